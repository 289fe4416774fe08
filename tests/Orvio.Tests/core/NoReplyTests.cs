using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class NoReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("null")]
    [InlineData("""{"anything":[1,2]}""")]
    [InlineData("7")]
    public void Read_AnyPayload_IsAFit(string records) => Assert.Same(NoReply.Instance, _bed.Fits<NoReply>(records));

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"a":1""", "records")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<NoReply>(records), StringComparison.Ordinal);
}
