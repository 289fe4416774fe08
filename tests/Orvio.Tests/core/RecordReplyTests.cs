/*
 * Checks how a payload holding one object, or null, is decoded into a RecordReply of
 * TimeMateDomain, with ReplyBed running the client's envelope decoding around it.
 */
using Orvio.Core;
using Orvio.Social;

namespace Orvio.Tests.Core;

public sealed class RecordReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("""{"id":"m1","level":3,"progress":"12"}""", "m1", 3)]
    public void Read_Record_IsTaken(string records, string id, int level)
    {
        // The progress arrives as the text "12" and must still come out as the number 12 compared
        // below.
        var mate = _bed.Fits<RecordReply<TimeMateDomain>>(records).Record!;

        Assert.Equal((id, level, 12), (mate.Id, mate.Level, mate.Progress));
        // A null payload counts as a fit without a record, so Fits must see success and no toast
        // here too.
        Assert.Null(_bed.Fits<RecordReply<TimeMateDomain>>("null").Record);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"id":"m1","level":"三级"}""", "level")]
    [InlineData("""{"id":"m1","level":99999999999}""", "level")]
    [InlineData("""{"id":7}""", "id")]
    [InlineData("""[{"id":"m1"}]""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<RecordReply<TimeMateDomain>>(records), StringComparison.Ordinal);
}
