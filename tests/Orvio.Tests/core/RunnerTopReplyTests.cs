/*
 * Checks that RunnerTopReply tells a missing key from a key holding null, decoding each payload
 * through ReplyBed.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class RunnerTopReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// In the first row monthRank3 is present but null, giving true with no text; in the second
    /// totalRank3 is missing, giving false. A null payload sets all three flags to false.
    /// </summary>
    [Theory]
    [InlineData("""{"totalRank3":"甲、乙、丙","monthRank3":null}""", true, true, "甲、乙、丙", true, null)]
    [InlineData("""{"monthRank3":"丁"}""", true, false, null, true, "丁")]
    [InlineData("null", false, false, null, false, null)]
    public void Read_Texts_AKeyThereReplacesItsText(string records, bool any, bool hasTotal, string? total, bool hasMonth, string? month) =>
        Assert.Equal(new RunnerTopReply(any, hasTotal, total, hasMonth, month), _bed.Fits<RunnerTopReply>(records));

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"totalRank3":3}""", "totalRank3")]
    [InlineData("""[1]""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<RunnerTopReply>(records), StringComparison.Ordinal);
}
