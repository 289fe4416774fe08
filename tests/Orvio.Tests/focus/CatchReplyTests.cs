/*
 * Checks how the reply to a catch is read into a message and a set of gains, with ReplyBed giving
 * either the reply or the text of its parse error.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

public sealed class CatchReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Absent and empty differ: a gain that isn't sent stays null, while an empty string counts as
    /// 0. Digits in a string are read as a number, and a message of blanks becomes null.
    /// </summary>
    [Theory]
    [InlineData("""{"msg":"钓到一尾红鲤","redCarp":"4","addRedCarp":1,"greenCarp":"","level":2,"progress":30}""", "钓到一尾红鲤", 4, 1, 0, 2, 30)]
    [InlineData("""{"msg":"  ","redCarp":5}""", null, 5, null, null, null, null)]
    public void Read_Catch_TakesTheLineAndTheGains(string records, string? message, int? red, int? addRed, int? green, int? level, int? progress)
    {
        var caught = _bed.Fits<CatchReply>(records);

        Assert.Equal(message, caught.Message);
        Assert.Equal((red, addRed, green, level, progress), (caught.Gains.RedCarp, caught.Gains.AddRedCarp, caught.Gains.GreenCarp, caught.Gains.Level, caught.Gains.Progress));
        // A null payload still fits and gives the shared empty gains, whereas an array is refused.
        Assert.Equal(CatchGains.None, _bed.Fits<CatchReply>("null").Gains);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"redCarp":true}""", "redCarp")]
    [InlineData("""{"addRedCarp":"三"}""", "addRedCarp")]
    [InlineData("""{"greenCarp":12345678901}""", "greenCarp")]
    [InlineData("""{"msg":5}""", "msg")]
    [InlineData("""[1]""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<CatchReply>(records), StringComparison.Ordinal);
}
