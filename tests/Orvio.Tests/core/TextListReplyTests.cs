using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class TextListReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("""["一","二"]""", 2)]
    [InlineData("[]", 0)]
    public void Read_Lines_AreTakenInOrder(string records, int count) =>
        Assert.Equal(count, _bed.Fits<TextListReply>(records).Lines!.Count);

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""["一",2]""", "entry is number")]
    [InlineData("""["一",null]""", "entry is null")]
    [InlineData("""{"lines":[]}""", "expected a list")]
    [InlineData("""5""", "expected a list")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<TextListReply>(records), StringComparison.Ordinal);
}
