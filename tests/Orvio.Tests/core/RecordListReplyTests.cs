/*
 * Checks through a shared test bed that a reply holding a list keeps its order without null
 * entries, and that a payload of the wrong shape becomes a parse error that names the fault.
 */
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Tests.Core;

public sealed class RecordListReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("""[{"id":"t1"},null,{"id":"t2"}]""", new[] { "t1", "t2" })]
    [InlineData("[]", new string[0])]
    public void Read_List_IsTakenWithoutNullEntries(string records, string[] ids)
    {
        Assert.Equal(ids, _bed.Fits<RecordListReply<UserTaskDomain>>(records).Records!.Select(t => t.Id));
        // A JSON null gives a null list, which stays distinct from the empty list that "[]" gives.
        Assert.Null(_bed.Fits<RecordListReply<UserTaskDomain>>("null").Records);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""[{"id":"t1","sequence":"一"}]""", "sequence")]
    [InlineData("""[{"id":"t1"},5]""", "UserTaskDomain")]
    [InlineData("""{"id":"t1"}""", "expected a list")]
    [InlineData("\"t1\"", "expected a list")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<RecordListReply<UserTaskDomain>>(records), StringComparison.Ordinal);
}
