/*
 * Checks how the reply with the two carp counts is read: both are required, and ReplyBed returns
 * either the reply or its error text.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

public sealed class CarpCountReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A count may come as a number or as digits in a string, so "7" gives 7. A null count is
    /// treated like a missing one, and a value beyond the int range is refused.
    /// </summary>
    [Fact]
    public void Read_BothCounts_AreTaken() =>
        Assert.Equal(new CarpCountReply(4, 7), _bed.Fits<CarpCountReply>("""{"redCarp":4,"greenCarp":"7"}"""));

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"redCarp":4}""", "\"greenCarp\" is missing")]
    [InlineData("""{"redCarp":4,"greenCarp":null}""", "\"greenCarp\" is missing")]
    [InlineData("""{"redCarp":4,"greenCarp":"七"}""", "greenCarp")]
    [InlineData("""{"redCarp":-99999999999,"greenCarp":1}""", "redCarp")]
    [InlineData("""null""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<CarpCountReply>(records), StringComparison.Ordinal);
}
