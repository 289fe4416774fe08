/*
 * Exercises the catch, chest and fragment endpoints over HTTP against a local server whose clock
 * the tests move by hand. The base class supplies the server, a registered client and the clock.
 * Minutes are credited only as that clock advances, so tests expecting a catch call Time.Advance
 * before they post. Results are checked in the reply and often again in the server's state, which
 * the helpers at the end read or set directly. Accepted requests carry code 6000, refused ones
 * 7000 with a message or 7003 for a bad form.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Catch;

public sealed class FocusCatchEndpointsTests : RegisteredUserTests
{
    private const string Fishing = "/core/focus/fishing";
    private const string RedChest = "/core/focus/red/carp/compound";
    private const string GreenChest = "/core/focus/green/carp/compound";
    private const string Compound = "/core/bonus/compound";
    private const string RunId = "3f2b8c1e-7a4d-4e2b-9c6f-0d1e2f3a4b5c";

    /// <summary>
    /// A fixed starting instant keeps the results independent of when the tests run.
    /// </summary>
    public FocusCatchEndpointsTests()
        : base(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
    {
    }

    [Fact]
    public async Task Fishing_MinutesOfARun_AreEachAwardedOnceAndAGapIsCaughtUp()
    {
        // One second more than the first minute needs. With the four minutes added below, 301
        // seconds have passed, enough for minute 5.
        Time.Advance(TimeSpan.FromSeconds(61));
        var first = await Fish(RunId, 1, 0);
        var again = await Fish(RunId, 1, 0);
        Time.Advance(TimeSpan.FromMinutes(4));
        var jump = await Fish(RunId, 5, 1);

        Assert.Equal(1, first.GetProperty("addProgress").GetInt32());
        Assert.Equal("第1分钟：", first.GetProperty("msg").GetString()![..5]);
        // Repeating a minute is accepted but adds nothing, and the reply then has no message at
        // all.
        Assert.Equal((0, 0, 0), (again.GetProperty("addRedCarp").GetInt32(), again.GetProperty("addGreenCarp").GetInt32(), again.GetProperty("addProgress").GetInt32()));
        Assert.False(again.TryGetProperty("msg", out _));
        Assert.Equal(first.GetProperty("redCarp").GetInt32(), again.GetProperty("redCarp").GetInt32());
        // The claim for minute 5 follows minute 1, so minutes 2 to 5 are credited together: 5 - 1
        // = 4.
        Assert.Equal(4, jump.GetProperty("addProgress").GetInt32());
        Assert.StartsWith("第2-5分钟：", jump.GetProperty("msg").GetString(), StringComparison.Ordinal);
        Assert.Equal(first.GetProperty("redCarp").GetInt32() + jump.GetProperty("addRedCarp").GetInt32(), jump.GetProperty("redCarp").GetInt32());
        Assert.Equal((1, 5), (jump.GetProperty("level").GetInt32(), jump.GetProperty("progress").GetInt32()));
        Assert.Equal(5, CatchLedger.AcknowledgedMinute(Host.State, Client.UserId!, RunId));

        // The balances are fetched once more through another endpoint, to show that the catch was
        // stored and not merely reported.
        var data = (await Client.GetAsync("/core/user/game/data", new Dictionary<string, string> { ["dataType"] = "NotMonth" })).Records;
        Assert.Equal((jump.GetProperty("redCarp").GetInt32(), jump.GetProperty("greenCarp").GetInt32()), (data.GetProperty("redCarp").GetInt32(), data.GetProperty("greenCarp").GetInt32()));
    }

    [Fact]
    public async Task Fishing_ATwentyFiveMinutePhase_CatchesMostlyRedCarpTheSameOnEveryServer()
    {
        var caught = new List<(int Red, int Green)>();
        for (var minute = 1; minute <= 25; minute++)
        {
            Time.Advance(TimeSpan.FromMinutes(1));
            var reply = await Fish(RunId, minute, minute - 1);
            caught.Add((reply.GetProperty("addRedCarp").GetInt32(), reply.GetProperty("addGreenCarp").GetInt32()));
        }

        // A second server with its own state gets the same run in a single claim. Equal totals
        // show that the catch depends neither on the server nor on how the minutes are grouped
        // into requests.
        await using var other = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = Time });
        using var otherClient = new TestApiClient(other.BaseAddress, Time);
        await otherClient.RegisterAsync();
        // This user registered only after the first 25 minutes had passed, so another 25 must go
        // by before the whole phase can be credited.
        Time.Advance(TimeSpan.FromMinutes(25));
        var whole = (await otherClient.PostFormAsync(Fishing, FishingForm(RunId, 25, 0))).Records;

        var red = caught.Sum(c => c.Red);
        var green = caught.Sum(c => c.Green);
        // The ranges are wide because only the mixture matters here; the exact comparison is the
        // one with the second server.
        Assert.InRange(red, 15, 32);
        Assert.InRange(green, 1, 6);
        Assert.Contains(caught, c => c.Red == 0);
        Assert.Equal((red, green, 25), (whole.GetProperty("addRedCarp").GetInt32(), whole.GetProperty("addGreenCarp").GetInt32(), whole.GetProperty("addProgress").GetInt32()));
    }

    [Fact]
    public async Task Fishing_FreshRunsClaimingLongPhases_CreditOnlyTheTimeThatPassedOnTheServer()
    {
        Time.Advance(TimeSpan.FromMinutes(3));
        var credited = 0;
        for (var run = 0; run < 22; run++)
        {
            // Each new run claims 180 minutes though only three have passed since the test began.
            // The requests are all accepted, but the allowance is shared: the 22 runs together get
            // 3 minutes, not 3 each.
            var reply = await Client.PostFormAsync(Fishing, FishingForm("probe-" + run, 180, 0, duration: 180));
            Assert.Equal(6000, reply.Code);
            credited += reply.Records.GetProperty("addProgress").GetInt32();
        }

        Assert.Equal(3, credited);
        Assert.Equal(3, Host.State.WithTables(db => db.CatchMinutes.Count(m => m.UserId == Client.UserId)));
    }

    [Fact]
    public async Task Fishing_TheSameMinutesManyTimesAtOnce_AreCreditedOnce()
    {
        Time.Advance(TimeSpan.FromMinutes(3));

        // All twelve requests are started before any is awaited. Which of them gets the credit is
        // left open, so only the sum over the replies is checked.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Client.PostFormAsync(Fishing, FishingForm(RunId, 3, 0))));

        Assert.All(replies, r => Assert.Equal(6000, r.Code));
        Assert.Equal(3, replies.Sum(r => r.Records.GetProperty("addProgress").GetInt32()));
        var minutes = Host.State.WithTables(db => db.CatchMinutes.Where(m => m.UserId == Client.UserId).Select(m => m.RedCarp).ToList());
        Assert.Equal(3, minutes.Count);
        // The balance must equal the sum of the stored minutes, which would reveal a catch added
        // twice even if the rows were right.
        Assert.Equal(minutes.Sum(), Carp().Red);
    }

    [Fact]
    public async Task Fishing_AMinuteBeforeItsTime_IsNotCreditedUntilTheClockGetsThere()
    {
        Time.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(1, (await Fish(RunId, 1, 0)).GetProperty("addProgress").GetInt32());

        // At 61 seconds neither minute 2 nor minute 3 is due, so nothing is credited. Two minutes
        // later the clock stands at 181 seconds and the same request brings both.
        var early = await Fish(RunId, 3, 1);
        Time.Advance(TimeSpan.FromMinutes(2));
        var onTime = await Fish(RunId, 3, 1);

        Assert.Equal(0, early.GetProperty("addProgress").GetInt32());
        Assert.Equal(2, onTime.GetProperty("addProgress").GetInt32());
    }

    [Fact]
    public async Task Fishing_ARunIdAfterManyNewerRuns_IsStillRemembered()
    {
        Time.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(1, (await Fish(RunId, 1, 0)).GetProperty("addProgress").GetInt32());
        for (var run = 0; run < 30; run++)
        {
            Time.Advance(TimeSpan.FromMinutes(2));
            await Fish("newer-" + run, 1, 0);
        }

        // Enough time passes for another minute to be credited, so the zero below must come from
        // the run being remembered and not from a lack of time.
        Time.Advance(TimeSpan.FromMinutes(2));
        var again = await Fish(RunId, 1, 0);

        Assert.Equal(0, again.GetProperty("addProgress").GetInt32());
        Assert.Equal(1, CatchLedger.AcknowledgedMinute(Host.State, Client.UserId!, RunId));
    }

    /// <summary>
    /// The numbers sit just outside what is allowed: minute 0, minute 26 of 25, a last minute equal
    /// to the current one or negative, and a length of 181 where 180 is accepted elsewhere. The
    /// last case is well formed, but its length differs from the run's.
    /// </summary>
    [Theory]
    [InlineData("", "1", "0", "25")]
    [InlineData(RunId, "0", "0", "25")]
    [InlineData(RunId, "26", "0", "25")]
    [InlineData(RunId, "3", "3", "25")]
    [InlineData(RunId, "3", "-1", "25")]
    [InlineData(RunId, "1", "0", "181")]
    [InlineData(RunId, "1", "0", "abc")]
    [InlineData(RunId, "2", "1", "30")]
    public async Task Fishing_FormOutOfRangeOrAnotherLengthForTheRun_IsRefusedAndAwardsNothing(string runId, string minute, string last, string duration)
    {
        // This accepted request ties the run to 25 minutes, which the case with 30 relies on.
        await Fish(RunId, 1, 0);
        var before = await GameData();

        var reply = await Client.PostFormAsync(Fishing, new Dictionary<string, string>
        {
            ["fishingId"] = runId,
            ["nowMinute"] = minute,
            ["clientLastMinute"] = last,
            ["continueDuration"] = duration,
        });

        Assert.Equal(7003, reply.Code);
        Assert.Equal(before, await GameData());
    }

    /// <summary>
    /// Each case is one carp short: 9 of the 10 red or 14 of the 15 green.
    /// </summary>
    [Theory]
    [InlineData(false, 9)]
    [InlineData(true, 14)]
    public async Task Chest_TooFewCarp_IsRefusedWithAReadableMessage(bool green, int carp)
    {
        SetBalances(red: carp, green: carp);

        var reply = await Client.PostFormAsync(green ? GreenChest : RedChest, new Dictionary<string, string> { ["flag"] = "False", ["isAdvance"] = "False" });

        Assert.Equal(7000, reply.Code);
        Assert.Equal(green ? "绿鲤不足15尾，宝箱尚不能开启" : "红鲤不足10尾，宝箱尚不能开启", reply.Msg);
        Assert.Equal((carp, carp), Carp());
    }

    [Fact]
    public async Task Chest_PlainRed_SpendsTheThresholdAndCreditsWhatItHolds()
    {
        // Two more than the chest costs, so the remainder of 2 shows that the threshold is spent
        // and not the whole balance.
        SetBalances(red: 12, green: 0);
        var dewBefore = Game(g => g.TimeDew);

        var reply = await Client.PostFormAsync(RedChest, new Dictionary<string, string> { ["flowerId"] = "f1", ["flag"] = "False", ["isAdvance"] = "False" });

        Assert.Equal(6000, reply.Code);
        var record = reply.Records;
        Assert.Equal(("PranaBox", "Claim"), (record.GetProperty("bizCode").GetString(), record.GetProperty("status").GetString()));
        Assert.Equal(JsonValueKind.Number, record.GetProperty("winTime").ValueKind);
        var rewards = WonRecords.Rewards(record);
        Assert.InRange(rewards["TimeDew"], 2, 4);
        Assert.False(rewards.ContainsKey("Bonus"));
        Assert.Equal((2, 0), Carp());
        Assert.Equal(dewBefore + rewards["TimeDew"], Game(g => g.TimeDew));
    }

    [Fact]
    public async Task Chest_FineWithAFreshTransaction_IsFineOnceAndTheSameTransactionIsRefusedWithNothingSpent()
    {
        // Thirty green carp would pay for two chests, so the second request can't fail for want of
        // carp. The 15 left over show that only the first was paid for.
        SetBalances(red: 0, green: 30);
        var form = new Dictionary<string, string>
        {
            ["ecpm"] = "2500.9",
            ["ritId"] = "rv-slot-3",
            ["adnName"] = "pangle",
            ["transId"] = "tx-2026-77",
            ["flag"] = "True",
            ["isAdvance"] = "True",
        };

        var fine = await Client.PostFormAsync(GreenChest, form);
        var replay = await Client.PostFormAsync(GreenChest, form);

        Assert.Equal(6000, fine.Code);
        Assert.InRange(WonRecords.Rewards(fine.Records)["BonusFragment"], 2, 3);
        Assert.Equal((7000, "这段视频的奖励已经领取过了"), (replay.Code, replay.Msg));
        Assert.Equal((0, 15), Carp());
        Assert.Equal(1, Host.State.WithFeature<CatchState, int>(Client.UserId!, c => c.GreenAdChests));
    }

    [Fact]
    public async Task Chest_FineBeyondTheDaysAllowanceOrWithoutAFinishedVideo_OpensAsAPlainChest()
    {
        // Exactly seven chests at ten carp each: five fine ones, the sixth, and the one without a
        // finished video. Ending at zero shows that the last two were paid for as well.
        SetBalances(red: 70, green: 0);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(6000, (await Client.PostFormAsync(RedChest, AdForm("tx-" + i, finished: true))).Code);
        }

        // The transaction is new, so the day's allowance of five is what makes this chest plain.
        var sixth = WonRecords.Rewards((await Client.PostFormAsync(RedChest, AdForm("tx-5", finished: true))).Records);
        var skipped = WonRecords.Rewards((await Client.PostFormAsync(RedChest, AdForm(null, finished: false))).Records);

        Assert.InRange(sixth["TimeDew"], 2, 4);
        Assert.InRange(skipped["TimeDew"], 2, 4);
        Assert.Equal((5, 0), (Host.State.WithFeature<CatchState, int>(Client.UserId!, c => c.RedAdChests), Carp().Red));
    }

    [Fact]
    public async Task Compound_SpendsSixFragmentsForAJadeTallyAndRefusesWhenShort()
    {
        // Eight fragments cover one tally and leave 2, too few for the second request.
        SetBalances(red: 0, green: 0, fragments: 8);
        var bonusBefore = Game(g => g.Bonus);

        var made = await Client.GetAsync(Compound);
        var refused = await Client.GetAsync(Compound);

        Assert.Equal(1, WonRecords.Rewards(made.Records)["Bonus"]);
        Assert.Equal((7000, "玉符碎片不足6枚，尚不能合成"), (refused.Code, refused.Msg));
        Assert.Equal((2, bonusBefore + 1), (Game(g => g.BonusFragment), Game(g => g.Bonus)));
    }

    private static Dictionary<string, string> FishingForm(string runId, int minute, int last, int duration = 25) => new()
    {
        ["fishingId"] = runId,
        ["nowMinute"] = minute.ToString(),
        ["clientLastMinute"] = last.ToString(),
        ["continueDuration"] = duration.ToString(),
    };

    /// <summary>
    /// Without a transaction the key is left out entirely instead of being sent empty.
    /// </summary>
    private static Dictionary<string, string> AdForm(string? transId, bool finished)
    {
        var form = new Dictionary<string, string> { ["ecpm"] = "900", ["ritId"] = "rv-slot-3", ["adnName"] = "pangle", ["flag"] = finished ? "True" : "False", ["isAdvance"] = "True" };
        if (transId is not null)
        {
            form["transId"] = transId;
        }

        return form;
    }

    /// <summary>
    /// Insists on an accepted reply, so tests that expect a refusal post the form themselves.
    /// </summary>
    private async Task<JsonElement> Fish(string runId, int minute, int last)
    {
        var reply = await Client.PostFormAsync(Fishing, FishingForm(runId, minute, last));
        Assert.Equal(6000, reply.Code);
        return reply.Records;
    }

    /// <summary>
    /// The raw JSON lets a test compare two moments and notice a change in any field of the reply.
    /// </summary>
    private async Task<string> GameData() =>
        (await Client.GetAsync("/core/user/game/data", new Dictionary<string, string> { ["dataType"] = "NotMonth" })).Records.GetRawText();

    /// <summary>
    /// Overwrites all three balances; leaving out the fragments sets them to zero.
    /// </summary>
    private void SetBalances(int red, int green, int fragments = 0) =>
        Host.State.WithFeature<UserGameState>(Client.UserId!, g => (g.RedCarp, g.GreenCarp, g.BonusFragment) = (red, green, fragments));

    /// <summary>
    /// Reads the server's state directly, so the check doesn't depend on what an endpoint reports.
    /// </summary>
    private (int Red, int Green) Carp() => Host.State.WithFeature<UserGameState, (int, int)>(Client.UserId!, g => (g.RedCarp, g.GreenCarp));

    private int Game(Func<UserGameState, int> read) => Host.State.WithFeature(Client.UserId!, read);
}
