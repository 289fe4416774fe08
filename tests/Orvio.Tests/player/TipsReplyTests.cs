/*
 * Checks how TipsReply is read from JSON through ReplyBed, where Fits hands back the parsed reply
 * and DoesNotFit the text that names the fault.
 */
using Orvio.Core;
using Orvio.Player;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

public sealed class TipsReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Read_TipsAndVersion_AreTaken()
    {
        // The null entry is dropped without spoiling the rest, so a list of two gives a count of
        // 1.
        var tips = _bed.Fits<TipsReply>("""{"version":"9","tips":[{"id":"a","status":1},null]}""");

        Assert.Equal((1, true, "9"), (tips.Tips.Count, tips.HasVersion, tips.Version));
        // A body of JSON null still fits and yields a reply without a version.
        Assert.False(_bed.Fits<TipsReply>("null").HasVersion);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"version":"9","tips":{"id":"x"}}""", "expected a list")]
    [InlineData("""{"version":"9","tips":[{"id":"x","status":"on"}]}""", "status")]
    [InlineData("""{"version":9}""", "\"version\" is not a text")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<TipsReply>(records), StringComparison.Ordinal);
}
