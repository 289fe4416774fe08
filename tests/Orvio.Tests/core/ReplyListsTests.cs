using System.Text.Json;
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class ReplyListsTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // An untyped call reads its lists in one pass into lists of their final size; what they hold
    // must be what the serializer's own list reader makes of the same body, nulls and nesting included.
    [Theory]
    [InlineData("""[{"name":"a","n":1},null,{"name":"b","n":"2","items":[null,{"name":"c"}]}]""")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""[{"name":"a","items":[]},{"items":null}]""")]
    [InlineData("""[{"NAME":"a","N":"7","Items":[{"name":"深"}]}]""")]
    public void ResponseResolveJson_List_HoldsWhatTheSerializerMakes(string records)
    {
        var body = """{"code":6000,"msg":"ok","records":""" + records + "}";

        var reply = _bed.Loose<List<Box?>>(body);

        Assert.True(reply.Success, reply.ErrorMsg);
        Assert.Equal(SerializerReads(body), Json(reply.Result));
    }

    [Fact]
    public void ResponseResolveJson_LongList_IsSizedOnceAndInOrder()
    {
        var records = "[" + string.Join(",", Enumerable.Range(0, 200).Select(i => i % 9 == 0 ? "null" : $$"""{"name":"b{{i}}","n":{{i}}}""")) + "]";
        var body = """{"code":6000,"msg":"ok","records":""" + records + "}";

        var list = _bed.Loose<List<Box?>>(body).Result!;

        Assert.Equal(SerializerReads(body), Json(list));
        Assert.Equal((200, 200), (list.Count, list.Capacity));
    }

    // A list that is no list, or an entry that does not fit, is the parse error with its one toast.
    [Theory]
    [InlineData("""{"name":"a"}""")]
    [InlineData("\"a\"")]
    [InlineData("""[{"name":"a"},5]""")]
    [InlineData("""[{"name":"a","n":"七"}]""")]
    [InlineData("""[{"name":"a","items":{"name":"b"}}]""")]
    [InlineData("""[{"name":"a"},""")]
    public void ResponseResolveJson_ListThatDoesNotFit_IsAParseError(string records)
    {
        var body = """{"code":6000,"msg":"ok","records":""" + records + "}";
        Assert.ThrowsAny<JsonException>(() => SerializerReads(body));

        var reply = _bed.Loose<List<Box?>>(body);

        Assert.Equal((false, ResponseErrorEnum.RespParseError), (reply.Success, reply.ErrorType));
        Assert.Equal(ReplyBed.ParseErrorToast, Assert.Single(_bed.Shell.Toasts).Message);
    }

    private static string SerializerReads(string body) =>
        Json(JsonSerializer.Deserialize<BaseResult<List<Box?>>>(body, JsonSettings.Settings)!.Records);

    private static string Json(List<Box?>? list) => JsonSerializer.Serialize(list, JsonSettings.Settings);

    public sealed class Box
    {
        public string? Name { get; set; }

        public int N { get; set; }

        public List<Box?>? Items { get; set; }
    }
}
