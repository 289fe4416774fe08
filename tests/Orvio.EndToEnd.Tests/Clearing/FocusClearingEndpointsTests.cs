/*
 * Posts focus-bag forms to a local server and checks the reply code, its message and the balances
 * the server holds afterwards. The normal endpoint names a phase by start time and length, while
 * the rare one spends a video transaction and needs a recorded phase. Both take their moment from
 * the test clock, so advancing it decides whether a phase is finished, stale or on a new day. The
 * helpers build the forms, record phases through the server's own endpoint and read balances
 * directly from its state.
 */
using System.Globalization;
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Clearing;

public sealed class FocusClearingEndpointsTests : RegisteredUserTests
{
    private const string Normal = "/core/focus/clearing/normal";
    private const string Rare = "/core/focus/clearing/rare";

    /// <summary>
    /// xUnit builds a new instance for each test case, so a clock advanced by one test does not
    /// carry over into another, and the start times computed from it are repeatable.
    /// </summary>
    public FocusClearingEndpointsTests()
        : base(new DateTimeOffset(2026, 12, 27, 10, 0, 0, TimeSpan.Zero))
    {
    }

    [Fact]
    public async Task Normal_FinishedPhase_CreditsTheBagOnceAndTheSamePhaseIsRefused()
    {
        var before = Balances();

        var reply = await Client.PostFormAsync(Normal, NormalForm(minutesAgo: 30, minutes: 25, flowerId: "f1"));
        // The clock has not moved, so this form carries the same startTime. It leaves out
        // flowerId, which shows that the phase is recognised without it.
        var again = await Client.PostFormAsync(Normal, NormalForm(minutesAgo: 30, minutes: 25));

        Assert.Equal(6000, reply.Code);
        var record = reply.Records;
        Assert.Equal(("FocusClearing", "Claim"), (record.GetProperty("bizCode").GetString(), record.GetProperty("status").GetString()));
        Assert.Equal(JsonValueKind.Number, record.GetProperty("winTime").ValueKind);
        var rewards = WonRecords.Rewards(record);
        // The upper bounds depend on the server's draw, so only ranges can be checked. TimeDew is
        // read by key and must be in the bag; the other rewards may be missing and then count as 0
        // below.
        Assert.InRange(rewards.Count, 1, 4);
        Assert.InRange(rewards["TimeDew"], 3, 5);
        // Both posts have already run, so the exact sums below also show that the refused one
        // added nothing.
        var after = Balances();
        Assert.Equal(before.Dew + rewards["TimeDew"], after.Dew);
        Assert.Equal(before.Fragments + rewards.GetValueOrDefault("BonusFragment"), after.Fragments);
        Assert.Equal(before.Wishes + rewards.GetValueOrDefault("TimeWish"), after.Wishes);

        Assert.Equal((7000, "这轮专注的福袋已经开启过了"), (again.Code, again.Msg));
        Assert.Equal(after, Balances());
    }

    /// <summary>
    /// Each case breaks one rule. A 25-minute phase begun 10 minutes ago still has 15 to go; one
    /// begun 26 hours ago ended 25 h 35 min ago. A length of 181 begun 200 minutes ago did finish,
    /// so its length is what gets refused. A null message means only the code is compared.
    /// </summary>
    [Theory]
    [InlineData(10, 25, 7000, "这轮专注尚未完成，福袋还未成形")]
    [InlineData(60 * 26, 25, 7000, "这轮专注的福袋早已散去")]
    [InlineData(30, 0, 7003, null)]
    [InlineData(200, 181, 7003, null)]
    public async Task Normal_PhaseNotFinishedStaleOrOutOfRange_IsRefusedAndCreditsNothing(int minutesAgo, int minutes, int code, string? message)
    {
        var before = Balances();

        var reply = await Client.PostFormAsync(Normal, NormalForm(minutesAgo, minutes));

        Assert.Equal(code, reply.Code);
        if (message is not null)
        {
            Assert.Equal(message, reply.Msg);
        }

        Assert.Equal(before, Balances());
    }

    /// <summary>
    /// The duration is valid throughout, leaving the start time as the cause of the refusal. The
    /// second value is a real date and time, but has a space where the format wants a T.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2026-12-27 09:30:00")]
    [InlineData("abc")]
    public async Task Normal_StartTimeNotInTheFormat_IsABadRequest(string startTime)
    {
        var reply = await Client.PostFormAsync(Normal, new Dictionary<string, string> { ["startTime"] = startTime, ["continueDuration"] = "25" });

        Assert.Equal(7003, reply.Code);
    }

    [Fact]
    public async Task Normal_DailyLimit_RefusesTheThirteenthBagUntilTheNextDay()
    {
        // Starts lie 30, 31, 32 and so on minutes back, making them distinct phases to the server.
        // The extra one at 100 stays distinct only while NormalPerDay is at most 70; beyond that
        // the loop would have used it already.
        for (var phase = 0; phase < ClearingState.NormalPerDay; phase++)
        {
            Assert.Equal(6000, (await Client.PostFormAsync(Normal, NormalForm(minutesAgo: 30 + phase, minutes: 25))).Code);
        }

        var refused = await Client.PostFormAsync(Normal, NormalForm(minutesAgo: 100, minutes: 25));
        Time.Advance(TimeSpan.FromDays(1));
        var nextDay = await Client.PostFormAsync(Normal, NormalForm(minutesAgo: 30, minutes: 25));

        Assert.Equal((7000, "今日的福袋已经开完了，明日再来"), (refused.Code, refused.Msg));
        Assert.Equal(6000, nextDay.Code);
    }

    [Fact]
    public async Task Rare_WatchedVideo_OpensOnceAndItsTransactionIsRefusedAfterwards()
    {
        // Two phases leave a bag available after the first opening, so the replay is refused for
        // its transaction and not for want of a phase.
        await FinishPhases(2);
        var before = Balances();

        var reply = await Client.PostFormAsync(Rare, RareForm("tx-rare-1", played: true));
        var replay = await Client.PostFormAsync(Rare, RareForm("tx-rare-1", played: true));

        Assert.Equal(6000, reply.Code);
        Assert.Equal("FocusClearingRare", reply.Records.GetProperty("bizCode").GetString());
        var rewards = WonRecords.Rewards(reply.Records);
        Assert.InRange(rewards["TimeDew"], 6, 10);
        Assert.InRange(rewards["BonusFragment"], 1, 2);
        Assert.Equal(before.Dew + rewards["TimeDew"], Balances().Dew);
        Assert.Equal((7000, "这段视频的奖励已经领取过了"), (replay.Code, replay.Msg));
        Assert.Equal(before.Dew + rewards["TimeDew"], Balances().Dew);
    }

    [Theory]
    [InlineData(null, true, "没有收到视频的凭据，大福袋未能开启")]
    [InlineData("tx-skipped", false, "视频未能完整播放，大福袋没有装填成功")]
    public async Task Rare_NoTransactionOrSkippedVideo_IsRefusedAndASkippedVideoCannotBeClaimedAgain(string? transId, bool played, string message)
    {
        await FinishPhases(2);
        var before = Balances();

        var reply = await Client.PostFormAsync(Rare, RareForm(transId, played));

        Assert.Equal((7000, message), (reply.Code, reply.Msg));
        Assert.Equal(before, Balances());
        if (transId is not null)
        {
            // The same transaction now claims a full viewing and is still refused: reporting the
            // skipped video used it up.
            Assert.Equal(7000, (await Client.PostFormAsync(Rare, RareForm(transId, played: true))).Code);
        }
    }

    [Fact]
    public async Task Rare_DailyLimit_RefusesWithoutSpendingTheVideosTransaction()
    {
        // One phase more than the limit keeps a bag open, so the refusal below comes from the
        // daily count.
        await FinishPhases(ClearingState.RarePerDay + 1);
        for (var video = 0; video < ClearingState.RarePerDay; video++)
        {
            Assert.Equal(6000, (await Client.PostFormAsync(Rare, RareForm("tx-day-" + video, played: true))).Code);
        }

        var refused = await Client.PostFormAsync(Rare, RareForm("tx-late", played: true));
        Time.Advance(TimeSpan.FromDays(1));
        // Gives the new day a phase of its own, so the result does not hang on whether yesterday's
        // spare one still counts. Success with tx-late then proves that the earlier refusal left
        // it unspent.
        await FinishPhases(1);
        var nextDay = await Client.PostFormAsync(Rare, RareForm("tx-late", played: true));

        Assert.Equal((7000, "今日的大福袋已经开完了，明日再来"), (refused.Code, refused.Msg));
        Assert.Equal(6000, nextDay.Code);
    }

    [Fact]
    public async Task Bags_EverySeventhDraw_HoldsARewardNewerThanTheClientsAndCreditsTheRest()
    {
        // The draws all fall on one day, so this test needs RarePerDay to be no smaller than
        // NewRewardEvery.
        await FinishPhases(ClearingState.NewRewardEvery);
        var bags = new List<Dictionary<string, int>>();
        for (var draw = 0; draw < ClearingState.NewRewardEvery; draw++)
        {
            var before = Balances();
            var reply = await Client.PostFormAsync(Rare, RareForm("tx-new-" + draw, played: true));
            var rewards = WonRecords.Rewards(reply.Records);
            bags.Add(rewards);
            // Checked inside the loop so that the bag with the unfamiliar reward is also shown to
            // credit its dew.
            Assert.Equal(before.Dew + rewards["TimeDew"], Balances().Dew);
        }

        // FindIndex counts from zero: with a period of 7 the new reward belongs at index 6. The
        // next check rules out a second one.
        Assert.Equal(ClearingState.NewRewardEvery - 1, bags.FindIndex(b => b.ContainsKey(ClearingState.NewRewardCode)));
        Assert.Single(bags, b => b.ContainsKey(ClearingState.NewRewardCode));
    }

    /// <summary>
    /// Each refused transaction is sent again once a phase has been recorded, and its success shows
    /// it was kept. The second video fails in between because the first one took the only phase.
    /// </summary>
    [Fact]
    public async Task Rare_OneBagPerRecordedPhase_RefusesOthersWithoutSpendingTheVideo()
    {
        var none = await Client.PostFormAsync(Rare, RareForm("tx-early", played: true));
        await FinishPhases(1);
        var first = await Client.PostFormAsync(Rare, RareForm("tx-early", played: true));
        var second = await Client.PostFormAsync(Rare, RareForm("tx-second", played: true));
        await FinishPhases(1);
        var afterAnother = await Client.PostFormAsync(Rare, RareForm("tx-second", played: true));

        Assert.Equal((7000, "完成一轮专注后才能开启大福袋"), (none.Code, none.Msg));
        Assert.Equal(6000, first.Code);
        Assert.Equal((7000, "完成一轮专注后才能开启大福袋"), (second.Code, second.Msg));
        Assert.Equal(6000, afterAnother.Code);
    }

    // Focus phases the server recorded: each brings one big bag.
    private async Task FinishPhases(int count)
    {
        for (var phase = 0; phase < count; phase++)
        {
            // The start is taken before the clock moves one minute, so a phase of length 1 ends
            // exactly now. Callers should expect the clock to be count minutes later on return.
            var start = Time.GetLocalNow().DateTime;
            Time.Advance(TimeSpan.FromMinutes(1));
            var reply = await Client.PostFormAsync("/life/records/add/focus", new Dictionary<string, string>
            {
                ["fishingId"] = Guid.NewGuid().ToString("D"),
                ["clientLastMinute"] = "0",
                ["startTime"] = start.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
                ["continueDuration"] = "1",
            });
            Assert.Equal(6000, reply.Code);
        }
    }

    private Dictionary<string, string> NormalForm(int minutesAgo, int minutes, string? flowerId = null)
    {
        // Computed at the time of the call: at 10:00, 30 minutes ago gives 09:30:00. Two calls
        // name the same phase only if the clock stands still between them.
        var start = Time.GetLocalNow().DateTime.AddMinutes(-minutesAgo);
        var form = new Dictionary<string, string>
        {
            ["startTime"] = start.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            ["continueDuration"] = minutes.ToString(CultureInfo.InvariantCulture),
            ["focusTimes"] = "0",
            ["unFocusTimes"] = "0",
        };
        if (flowerId is not null)
        {
            form["flowerId"] = flowerId;
        }

        return form;
    }

    private static Dictionary<string, string> RareForm(string? transId, bool played)
    {
        var form = new Dictionary<string, string>
        {
            ["ecpm"] = "2500.9",
            ["ritId"] = "rv-slot-3",
            ["adnName"] = "pangle",
            ["flag"] = played ? "True" : "False",
        };
        // A null id leaves the field out altogether, which is the missing-credential case, not an
        // empty value.
        if (transId is not null)
        {
            form["transId"] = transId;
        }

        return form;
    }

    /// <summary>
    /// Tuples compare by value, so one Assert.Equal on two results covers all four balances.
    /// </summary>
    private (int Dew, int Fragments, int Wishes, int Bonus) Balances() =>
        Host.State.WithFeature<UserGameState, (int, int, int, int)>(Client.UserId!, g => (g.TimeDew, g.BonusFragment, g.TimeWish, g.Bonus));
}
