/*
 * Checks how a reward record turns its "code,amount;" text into pairs and back, and how a server
 * record is deserialized. GetRewards is tested both as a static function on a text and as an
 * instance method on RewardContent, and AddReward must write text that the same reader accepts.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Player;
using Orvio.Testing;

namespace Orvio.Tests.Player;

public sealed class RewardWinningRecordDomainTests : IDisposable
{
    // Records take their creation time from the app clock, which needs an engine.
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    // Expected pairs written "code=amount|code=amount".
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("TimeDew,5;Bonus,1;", "TimeDew=5|Bonus=1")]
    [InlineData("TimeDew,5", "TimeDew=5")]
    [InlineData("TimeDew,5,1;Bonus,2;", "Bonus=2")]
    [InlineData("TimeDew;Bonus,2;", "Bonus=2")]
    [InlineData(";;TimeDew,1;;", "TimeDew=1")]
    [InlineData("TimeDew,-3;", "TimeDew=-3")]
    [InlineData("TimeDew, 7 ;", "TimeDew=7")]
    [InlineData("TimeDew,1;TimeDew,2;", "TimeDew=1|TimeDew=2")]
    [InlineData(" TimeDew,1;", " TimeDew=1")]
    [InlineData("StarDust,1;TimeDew,2;", "StarDust=1|TimeDew=2")]
    public void GetRewards_RewardString_GivesItsPairsInOrder(string? rewards, string expected)
    {
        // An entry counts when it has exactly two comma-separated parts, so "TimeDew,5,1" and a
        // bare "TimeDew" are dropped without an error. Codes keep their spaces and need not be
        // known, amounts may have spaces or a minus sign, and a repeated code stays as separate
        // pairs.
        var pairs = RewardWinningRecordDomain.GetRewards(rewards);

        Assert.Equal(expected, string.Join('|', pairs.Select(p => p.Key + "=" + p.Value)));
    }

    [Theory]
    [InlineData("TimeDew,;")]
    [InlineData("TimeDew,five;Bonus,1;")]
    [InlineData("Bonus,1;TimeDew,2.5;")]
    [InlineData("TimeDew,2147483648;")]
    public void GetRewards_AmountNotAWhole32BitNumber_FailsTheWholeRead(string rewards)
    {
        // One bad amount fails the whole text, even after a good pair. 2147483648 is one above
        // int.MaxValue, where int.Parse would throw OverflowException; Assert.Throws wants exactly
        // FormatException.
        Assert.Throws<FormatException>(() => RewardWinningRecordDomain.GetRewards(rewards));
        Assert.Throws<FormatException>(() => new RewardWinningRecordDomain { RewardContent = rewards }.GetRewards());
    }

    [Fact]
    public void AddReward_OnFreshRecord_WritesPairsThatReadBack()
    {
        var record = new RewardWinningRecordDomain();

        record.AddReward(RewardCodeEnum.TimeDew, 5);
        record.AddReward(RewardCodeEnum.Bonus, 1);

        // Pairs are appended in call order, and each ends with its own semicolon.
        Assert.Equal("TimeDew,5;Bonus,1;", record.RewardContent);
        Assert.Equal([new("TimeDew", 5), new("Bonus", 1)], record.GetRewards());
    }

    [Fact]
    public void Read_ServerRecord_TakesItsNamesAndTellsNormalFromClaimed()
    {
        var json = """{"id":"w1","bizCode":"PranaBox","winTime":1798333200000,"rewardContent":"TimeSeed,3;","status":"Normal"}""";

        var record = JsonSerializer.Deserialize<RewardWinningRecordDomain>(json, JsonSettings.Settings)!;

        Assert.Equal(("PranaBox", "TimeSeed,3;"), (record.BizCode, record.RewardContent));
        Assert.True(record.IsNormal());
        record.Status = "Claim";
        Assert.False(record.IsNormal());
        // The status is compared with case, so lower-case "normal" does not count as Normal.
        record.Status = "normal";
        Assert.False(record.IsNormal());
    }
}
