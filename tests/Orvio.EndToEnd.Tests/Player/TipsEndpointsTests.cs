/*
 * Covers two sides of the tips API: which tips a version stamp yields, and claiming the reward
 * attached to a guide step. The first tests read /user/tips and check revisions, covered locations
 * and the links between guide steps. The rest post to /core/tips/rewards through Claim and compare
 * the TimeDew balance before and after, read straight from the server's state by Dew. A repeated
 * claim is answered as a success without content, so the tests look at the records and not only at
 * the code.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Player;

public sealed class TipsEndpointsTests : RegisteredUserTests
{
    /// <summary>
    /// The guide step whose claim credits 5 TimeDew; the other ids used below are refused.
    /// </summary>
    private const string YardGuideReward = "tip024";

    public TipsEndpointsTests()
        : base(new DateTimeOffset(2026, 12, 28, 2, 0, 0, TimeSpan.Zero))
    {
    }

    // A missing stamp, or one this server never handed out, asks for everything; revision 1 is
    // sent only what revision 2 added; the latest is sent nothing.
    [Theory]
    [InlineData(null, "all")]
    [InlineData("x", "all")]
    [InlineData("99", "all")]
    [InlineData("1", "second")]
    [InlineData("2", "none")]
    public async Task Tips_Version_AnswersEverythingOrOnlyWhatChanged(string? version, string expected)
    {
        var reply = await Client.GetAsync("/user/tips", version is null ? null : new Dictionary<string, string> { ["version"] = version });

        // The reply names the latest revision whatever was asked, including when the list is
        // empty.
        Assert.Equal("2", reply.Records.GetProperty("version").GetString());
        var tips = reply.Records.GetProperty("tips").EnumerateArray().ToList();
        var locations = tips.Select(t => t.GetProperty("location").GetString()).ToHashSet();
        switch (expected)
        {
            case "all":
                Assert.Contains("NotificationTips", locations);
                Assert.Contains("GuidYardTips", locations);
                break;
            // A NotificationTips row belongs to the first revision and must be absent here, while
            // GuidYardTips came with the second.
            case "second":
                Assert.DoesNotContain("NotificationTips", locations);
                Assert.Contains("GuidYardTips", locations);
                break;
            default:
                Assert.Empty(tips);
                break;
        }
    }

    [Fact]
    public async Task Tips_Everything_CoversEveryGuideAndHelpLocationWithWellFormedSteps()
    {
        var reply = await Client.GetAsync("/user/tips");

        var tips = reply.Records.GetProperty("tips").EnumerateArray().ToList();
        var locations = tips.Select(t => t.GetProperty("location").GetString()!).ToHashSet();
        string[] guides = ["GuidHomeTips", "GuidYardTips", "GuidFocusTips", "GuidDaoTips", "GuidStoreTips", "GuidSecretTips", "GuidBodhiTips", "GuidFocusRouterTips", "GuidTreasureTips", "GuidMyDaoTips", "GuidMyChallengeTips", "GuidChallengeTips"];
        string[] help = ["DaoRangePageTip", "DaoRangeDetailTip", "YardPageTip", "FocusPageTip", "TimeStoreTip", "MyFriendsTip", "RunnerRoadTip", "ChallengePageTip", "ChallengeDetailTip", "PhoneStateTip", "TimeMateDetailTip", "TimeMateBattleTip"];
        Assert.All(guides.Concat(help), l => Assert.Contains(l, locations));

        // Every guide step's buttons lead to a step of its own guide or close it.
        foreach (var guide in tips.Where(t => t.GetProperty("location").GetString()!.StartsWith("Guid", StringComparison.Ordinal)).GroupBy(t => t.GetProperty("location").GetString()))
        {
            // Sequence numbers are matched within one guide only, as different guides may use the
            // same numbers.
            var steps = guide.Select(t => t.GetProperty("sequence").GetInt32()).ToHashSet();
            foreach (var step in guide)
            {
                var buttons = step.GetProperty("buttons").GetString()!;
                // Buttons are pairs split by ';', and the second field of a pair is the step it
                // leads to. In "a,2;b,0" the first needs a step with sequence 2 and the second
                // closes the guide, as does any number of 0 or less. A trailing ';' would leave an
                // empty pair and make the index throw.
                Assert.All(buttons.Split(';'), pair => Assert.True(int.Parse(pair.Split(',')[1], System.Globalization.CultureInfo.InvariantCulture) is var next && (next <= 0 || steps.Contains(next)), guide.Key + ": " + buttons));
            }
        }
    }

    [Fact]
    public async Task GuideRewards_ClaimedTwice_CreditsOnceAndTheSecondAnswersNothingWon()
    {
        var before = Dew();

        var first = await Claim(YardGuideReward);
        var second = await Claim(YardGuideReward);

        Assert.Equal((6000, "TimeDew,5;"), (first.Code, first.Records.GetProperty("rewardContent").GetString()));
        // The repeat still answers 6000, but its records are JSON null, which is how a caller
        // tells that nothing was won.
        Assert.Equal((6000, JsonValueKind.Null), (second.Code, second.Records.ValueKind));
        Assert.Equal(before + 5, Dew());
        // The credit is backed by one stored row per claimed guide, so the repeat must not add a
        // second.
        Assert.Equal(1, Host.State.WithTables(db => db.Set<GuideRewardRow>().Count(r => r.UserId == Client.UserId)));
    }

    [Fact]
    public async Task GuideRewards_SixClaimsAtOnceOfTheSameGuide_OneWins()
    {
        var before = Dew();

        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Claim(YardGuideReward)));

        Assert.All(replies, r => Assert.Equal(6000, r.Code));
        // All six replies share the code 6000, so the winner is recognised by having an object in
        // its records; the other five have none.
        Assert.Single(replies, r => r.Records.ValueKind == JsonValueKind.Object);
        Assert.Equal(before + 5, Dew());
    }

    // A step that is no guide step, or has no rewards, or names nothing, is refused and credits nothing.
    [Theory]
    [InlineData("tip001", 7000)]
    [InlineData("tip022", 7000)]
    [InlineData("tip999", 7000)]
    [InlineData("", 7003)]
    public async Task GuideRewards_NotARewardedGuideStep_IsRefused(string tipId, int code)
    {
        // Taken before the claim so that a refusal which still credited something would show up as
        // a difference.
        var before = Dew();

        var reply = await Claim(tipId);

        Assert.Equal(code, reply.Code);
        Assert.Equal(before, Dew());
    }

    private Task<ApiReply> Claim(string tipId) => Client.PostFormAsync("/core/tips/rewards", new Dictionary<string, string> { ["tipId"] = tipId });

    private int Dew() => Host.State.WithFeature<UserGameState, int>(Client.UserId!, g => g.TimeDew);
}
