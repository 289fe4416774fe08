/*
 * Checks how a won-reward reply is read through ReplyBed, where Fits returns the parsed reply and
 * DoesNotFit the message about the fault. A record wrapped in an array is refused even though the
 * record itself would fit.
 */
using Orvio.Core;
using Orvio.Player;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

public sealed class WonRewardReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Read_Record_KeepsItsRewardStringAsSent()
    {
        // "Bonus,x;" has no numeric amount, yet the reply is accepted: the reward string is
        // carried along as text and not parsed here.
        var won = _bed.Fits<WonRewardReply>("""{"id":"w1","bizCode":"PranaBox","winTime":1798333200000,"rewardContent":"TimeDew,2;Bonus,x;","status":"Normal"}""").Record!;

        Assert.Equal(("w1", "PranaBox", "TimeDew,2;Bonus,x;", "Normal"), (won.Id, won.BizCode, won.RewardContent, won.Status));
        // A null payload is a fit, with no record in it.
        Assert.Null(_bed.Fits<WonRewardReply>("null").Record);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"rewardContent":5}""", "rewardContent")]
    [InlineData("""{"winTime":"明天"}""", "winTime")]
    [InlineData("""{"id":["w1"]}""", "id")]
    [InlineData("""[{"rewardContent":"TimeDew,2;"}]""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<WonRewardReply>(records), StringComparison.Ordinal);
}
