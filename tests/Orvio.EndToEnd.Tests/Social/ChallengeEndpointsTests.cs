/*
 * Takes challenges through their life over HTTP: listing, joining for a deposit, daily focus,
 * claims, quitting, editing and dissolving, and the members' board. Balances and board rows are
 * written straight into the server's state, and days pass by advancing the test clock, which the
 * server shares. Joining, editing and dissolving take the challenge's id, whereas focus, claims
 * and quitting take the id of the round, which OwnRoundId reads after joining. Code 6000 is
 * success, 7000 a refusal by the rules and 7003 a bad request.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Social;

public sealed class ChallengeEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero))
{
    // Seeded: a 7-day challenge of 30 minutes a day and a deposit of 5, starting tomorrow.
    private const string WeekCode = "CHB9S3YK";
    /// <summary>
    /// The same challenge as WeekCode, by the id that join and history expect.
    /// </summary>
    private const string WeekChallenge = "c2024000000000003";

    /// <summary>
    /// Kept in the order in which the server writes the members, because the comparison of the two
    /// sequences checks order as well as names.
    /// </summary>
    private static readonly string[] _roundKeys =
    [
        "id", "createTime", "updateTime", "managerId", "challengeId", "challengeRoundId", "roundNo", "code", "title", "brief",
        "continueMinutes", "waitDays", "fightDays", "delayDays", "repeatTimes", "admissionFee", "participants", "winners", "jackpot",
        "progress", "preReward", "startDate", "endDate", "allowOpen", "hasOpen", "userStatus", "status",
    ];

    private string UserId => Client.UserId!;

    [Fact]
    public async Task PublicPage_SeededChallenges_ArePagedWithNextUntilTheLastPage()
    {
        // Pages count from 0. Three challenges at two per page leave one for the second page,
        // which must then report no next.
        var first = await Page(0, 2);
        var second = await Page(1, 2);

        Assert.Equal((0, 2, true), (first.GetProperty("page").GetInt32(), first.GetProperty("size").GetInt32(), first.GetProperty("next").GetBoolean()));
        Assert.False(second.GetProperty("next").GetBoolean());
        var rounds = first.GetProperty("data").EnumerateArray().Concat(second.GetProperty("data").EnumerateArray()).ToList();
        // Both pages together must give the three codes in order, so a row repeated or skipped at
        // the page border would show.
        Assert.Equal(["CHE2R7TA", "CHM6P4LD", WeekCode], rounds.Select(r => r.GetProperty("code").GetString()));
        Assert.All(rounds, r => Assert.Equal("WaitStart", r.GetProperty("status").GetString()));

        // A round the user is not in has no user status.
        Assert.Equal(_roundKeys.Where(k => k != "userStatus"), rounds[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(("2", 12), (rounds[1].GetProperty("roundNo").GetString(), rounds[1].GetProperty("participants").GetInt32()));
    }

    /// <summary>
    /// Covers an empty page, a size of 0, a negative page and a size of 51. The last row starts
    /// with a valid digit, so it must be refused as a whole and not read as page 0.
    /// </summary>
    [Theory]
    [InlineData("", "10")]
    [InlineData("0", "0")]
    [InlineData("-1", "10")]
    [InlineData("0", "51")]
    [InlineData("0; DROP TABLE challenge_series", "10")]
    public async Task PublicPage_BadPageOrSize_IsRefused(string page, string size)
    {
        var reply = await Client.GetAsync("/core/challenge/public/page", new Dictionary<string, string> { ["page"] = page, ["size"] = size });

        Assert.Equal(7003, reply.Code);
    }

    [Fact]
    public async Task Join_TakesTheDepositOnceAndAnswersTheRoundAsTheUsers()
    {
        // The deposit of 5 takes the free tally first and then 4 of the 20, which leaves 16 and 0.
        Balance(bonus: 20, free: 1);

        var first = await Post("/core/challenge/join", WeekChallenge);
        var second = await Post("/core/challenge/join", WeekChallenge);
        var mine = Assert.Single((await Client.GetAsync("/core/challenge/my")).Records.GetProperty("data").EnumerateArray());

        Assert.Equal((6000, 7000), (first.Code, second.Code));
        Assert.Equal(ChallengeEndpoints.AlreadyJoined, second.Msg);
        // Still a single deposit after two attempts: the refused second join took nothing.
        Assert.Equal((16, 0), Balances());
        // Six seeded members and the user make 7, and 7 deposits of 5 make the jackpot of 35.
        Assert.Equal(("WaitStart", 7, 35), (mine.GetProperty("userStatus").GetString(), mine.GetProperty("participants").GetInt32(), mine.GetProperty("jackpot").GetInt32()));
        var byCode = await Client.GetAsync("/core/challenge/code", new Dictionary<string, string> { ["code"] = WeekCode });
        Assert.True(byCode.Records.GetProperty("hasJoin").GetBoolean());
    }

    [Fact]
    public async Task Join_TooFewTalliesOrUnknownChallenge_IsRefusedAndChargesNothing()
    {
        // Together 4 tallies, one short of the deposit. The free one must not be taken before the
        // total is known to suffice.
        Balance(bonus: 3, free: 1);

        var poor = await Post("/core/challenge/join", WeekChallenge);
        var unknown = await Post("/core/challenge/join", "c-no-such");

        Assert.Equal((7000, ChallengeEndpoints.ShortOfBonus), (poor.Code, poor.Msg));
        Assert.Equal((7000, ChallengeEndpoints.NoSuchChallenge), (unknown.Code, unknown.Msg));
        Assert.Equal((3, 1), Balances());
    }

    [Fact]
    public async Task Round_KeptEveryDayOnTheServersClock_ThenBothClaimsOnceEach()
    {
        // Just enough for the deposit, so the final balance consists of what the claims paid.
        Balance(bonus: 5, free: 0);
        await Post("/core/challenge/join", WeekChallenge);
        var roundId = await OwnRoundId();

        // Before the first day a focus keeps nothing.
        Assert.DoesNotContain(await Focus(roundId, 30), l => l.StartsWith("挑战", StringComparison.Ordinal));
        // The round starts the day after joining, so the clock moves on before the focuses of day
        // 1.
        for (var day = 1; day <= 7; day++)
        {
            Time.Advance(TimeSpan.FromDays(1));
            // Three focuses on one day: 25 minutes fall short of the 30, 30 minutes keep the day,
            // and 45 more don't raise the count again.
            Assert.Contains("本次专注不足30分钟，挑战今日尚未打卡", await Focus(roundId, 25));
            Assert.Contains("挑战打卡成功，已坚持" + day + "天", await Focus(roundId, 30));
            Assert.Contains("挑战今日已打卡，已坚持" + day + "天", await Focus(roundId, 45));
            Assert.Equal("Progress", (await Own()).GetProperty("userStatus").GetString());
        }

        // Now the seventh day is over and the claims open. The deposit comes back through reward1
        // and has to be claimed before the winnings, so the first call to reward is refused.
        Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal("Complete", (await Own()).GetProperty("userStatus").GetString());
        var early = await Post("/core/challenge/reward", roundId);
        var principal = await Post("/core/challenge/reward1", roundId);
        var again = await Post("/core/challenge/reward1", roundId);
        // The status follows the claims: Complete before the first, WaitReward between them and
        // Finish after both.
        Assert.Equal("WaitReward", (await Own()).GetProperty("userStatus").GetString());
        var reward = await Post("/core/challenge/reward", roundId);
        var twice = await Post("/core/challenge/reward", roundId);

        Assert.Equal((7000, ChallengeEndpoints.ClaimTooEarly), (early.Code, early.Msg));
        Assert.Equal(new Dictionary<string, int> { ["Bonus"] = 5 }, WonRecords.Rewards(principal.Records));
        Assert.Equal((7000, ChallengeEndpoints.AlreadyClaimed), (again.Code, again.Msg));
        // The six seeded members never focused: their deposits are the one winner's share.
        Assert.Equal(new Dictionary<string, int> { ["Bonus"] = 30, ["TimeDew"] = 7 }, WonRecords.Rewards(reward.Records));
        Assert.Equal((7000, ChallengeEndpoints.AlreadyClaimed), (twice.Code, twice.Msg));
        Assert.Equal("Finish", (await Own()).GetProperty("userStatus").GetString());
        // From 0 after the deposit, 5 came back and 30 were won; the refused repeats added
        // nothing.
        Assert.Equal((35, 0), Balances());
    }

    [Fact]
    public async Task Round_ADayMissed_FailsAndNeitherClaimPays()
    {
        Balance(bonus: 5, free: 0);
        await Post("/core/challenge/join", WeekChallenge);
        var roundId = await OwnRoundId();
        Time.Advance(TimeSpan.FromDays(1));
        // Day 1 is kept, so the failure below comes from the later gap and not from a round that
        // was never begun.
        await Focus(roundId, 30);

        // Goes from day 1 to day 3, which leaves day 2 without a focus.
        Time.Advance(TimeSpan.FromDays(2));

        Assert.Equal("Failure", (await Own()).GetProperty("userStatus").GetString());
        // Moves past the round's end, so the refusal can't be put down to claiming too early.
        Time.Advance(TimeSpan.FromDays(7));
        Assert.Equal(7000, (await Post("/core/challenge/reward1", roundId)).Code);
        Assert.Equal((0, 0), Balances());
    }

    [Fact]
    public async Task History_AfterTheFirstDay_ListsTheNewOpenRoundFirst()
    {
        Balance(bonus: 5, free: 0);
        await Post("/core/challenge/join", WeekChallenge);
        // On its first day the joined round turns to Challenging, and the next round is already
        // open for joining with nobody in it.
        Time.Advance(TimeSpan.FromDays(1));

        var history = (await Client.GetAsync("/core/challenge/history", new Dictionary<string, string> { ["id"] = WeekChallenge })).Records.EnumerateArray().ToList();

        Assert.Equal([("2", "WaitStart", 0), ("1", "Challenging", 7)], history.Select(h => (h.GetProperty("roundNo").GetString(), h.GetProperty("status").GetString(), h.GetProperty("participants").GetInt32())));
    }

    [Fact]
    public async Task Quit_LeavesTheRoundAndKeepsTheDepositInThePool()
    {
        Balance(bonus: 5, free: 0);
        await Post("/core/challenge/join", WeekChallenge);
        var roundId = await OwnRoundId();

        // The second call finds the user no longer in the round and is refused.
        var quit = await Post("/core/challenge/quit", roundId);
        var again = await Post("/core/challenge/quit", roundId);
        var round = (await Page(0, 10)).GetProperty("data").EnumerateArray().Single(r => r.GetProperty("code").GetString() == WeekCode);

        Assert.Equal((6000, 7000), (quit.Code, again.Code));
        Assert.Empty((await Client.GetAsync("/core/challenge/my")).Records.GetProperty("data").EnumerateArray());
        // The member count falls from 7 back to 6, while the jackpot keeps all 7 deposits: 35.
        Assert.Equal((6, 35), (round.GetProperty("participants").GetInt32(), round.GetProperty("jackpot").GetInt32()));
        Assert.Equal((0, 0), Balances());
    }

    [Fact]
    public async Task Create_JoinsTheCreatorWithTheFeeAndOnlyTheManagerEditsOrDissolves()
    {
        // Covers the fee of 5 from Body. The balance is back at 10 in the end because dissolving
        // the challenge returns it.
        Balance(bonus: 10, free: 0);

        // The outer spaces are to be trimmed, while the brackets and the exclamation mark inside
        // stay.
        var created = await PostJson("/core/challenge/create", Body(title: "  早起(打卡)!  "));
        var own = await Own();
        var challengeId = own.GetProperty("challengeId").GetString()!;
        // A second account on the same server and clock, which knows the challenge's id but
        // doesn't manage it.
        var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        var foreignEdit = await PostJson("/core/challenge/update", Body(id: challengeId, title: "抢走"), other);
        var edit = await PostJson("/core/challenge/update", Body(id: challengeId, title: "早起打卡", minutes: 45));
        var edited = await Own();
        var foreignDestroy = await other.PostFormAsync("/core/challenge/destroy", new Dictionary<string, string> { ["id"] = challengeId });
        // Comes last, as the edits and the foreign attempt need the challenge to be there.
        var destroy = await Post("/core/challenge/destroy", challengeId);

        Assert.Equal(6000, created.Code);
        Assert.Equal(("早起(打卡)!", UserId, "WaitStart"), (own.GetProperty("title").GetString(), own.GetProperty("managerId").GetString(), own.GetProperty("userStatus").GetString()));
        Assert.Equal((7000, ChallengeEndpoints.NotManager), (foreignEdit.Code, foreignEdit.Msg));
        Assert.Equal((6000, "早起打卡", 45), (edit.Code, edited.GetProperty("title").GetString(), edited.GetProperty("continueMinutes").GetInt32()));
        Assert.Equal((7000, 6000), (foreignDestroy.Code, destroy.Code));
        Assert.Equal((10, 0), Balances());
        other.Dispose();
    }

    /// <summary>
    /// In order: a blank title, 91 minutes, 4 delay days on 7 fight days, no fight days, waitDays
    /// missing, and minutes given as text along with a negative fee.
    /// </summary>
    [Theory]
    [InlineData("""{"title":"   ","continueMinutes":30,"waitDays":0,"fightDays":7,"delayDays":0,"admissionFee":5}""")]
    [InlineData("""{"title":"a","continueMinutes":91,"waitDays":0,"fightDays":7,"delayDays":0,"admissionFee":5}""")]
    [InlineData("""{"title":"a","continueMinutes":30,"waitDays":0,"fightDays":7,"delayDays":4,"admissionFee":5}""")]
    [InlineData("""{"title":"a","continueMinutes":30,"waitDays":0,"fightDays":0,"delayDays":0,"admissionFee":5}""")]
    [InlineData("""{"title":"a","continueMinutes":30,"fightDays":7,"delayDays":0,"admissionFee":5}""")]
    [InlineData("""{"title":"a","continueMinutes":"30","waitDays":0,"fightDays":7,"delayDays":0,"admissionFee":-1}""")]
    public async Task Create_OutOfRangeValues_AreRefusedAndChargeNothing(string json)
    {
        // Twice the usual fee, so a refusal can't come from a short balance.
        Balance(bonus: 10, free: 0);

        var reply = await PostJson("/core/challenge/create", json);

        Assert.Equal(7000, reply.Code);
        Assert.Equal((10, 0), Balances());
    }

    [Fact]
    public async Task MembersBoard_RanksByMinutesThenByWhoGotThereFirst()
    {
        var now = Time.GetUtcNow();
        // The board's key is "members:" and the round's id. Rows go in out of order, and the two
        // at 60 minutes differ in time: the one reached first must rank higher, though it is added
        // second.
        Boards.Add(Host.State, "members:r-test", "u-late", "后来者", 60, 2, now.AddMinutes(5));
        Boards.Add(Host.State, "members:r-test", "u-early", "先到者", 60, 3, now);
        Boards.Add(Host.State, "members:r-test", "u-top", "领先者", 90, 1, now.AddMinutes(9));
        Boards.Add(Host.State, "members:r-test", UserId, "我", 30, 1, now);

        var board = (await Client.GetAsync("/core/dao/range/member/rank50", new Dictionary<string, string> { ["id"] = "r-test" })).Records;

        // The number given after the minutes comes back as extendAttr1, and the score is the
        // minutes with their unit as text.
        Assert.Equal(
            [("领先者", 1, "90分钟", "1"), ("先到者", 2, "60分钟", "3"), ("后来者", 3, "60分钟", "2"), ("我", 4, "30分钟", "1")],
            board.GetProperty("data").EnumerateArray().Select(r => (r.GetProperty("name").GetString(), r.GetProperty("rank").GetInt32(), r.GetProperty("score").GetString(), r.GetProperty("extendAttr1").GetString())));
        Assert.Equal(("30分钟", 4), (board.GetProperty("myScore").GetString(), board.GetProperty("myRank").GetInt32()));
    }

    [Fact]
    public async Task MembersBoard_PlayerBelowTheTop_GetsTheRankCountedInTheDatabase()
    {
        var now = Time.GetUtcNow();
        // Scores run from 1000 down to 941, so the top 50 ends at 951.
        for (var i = 0; i < 60; i++)
        {
            Boards.Add(Host.State, "members:r-big", "u" + i.ToString("00", CultureInfo.InvariantCulture), "岚客" + i, 1000 - i, 1, now);
        }

        // 55 players have more than 945, and the one with exactly 945 got there a second earlier,
        // which puts the user at 57, outside the listed rows.
        Boards.Add(Host.State, "members:r-big", UserId, "我", 945, 1, now.AddSeconds(1));

        var board = (await Client.GetAsync("/core/dao/range/member/rank50", new Dictionary<string, string> { ["id"] = "r-big" })).Records;

        Assert.Equal(50, board.GetProperty("data").GetArrayLength());
        Assert.Equal(57, board.GetProperty("myRank").GetInt32());
    }

    /// <summary>
    /// The defaults make a valid challenge; a test overrides just what it is about. The id stays
    /// null for creating and is set for an update.
    /// </summary>
    private static string Body(string? id = null, string title = "早起", int minutes = 30) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["id"] = id,
            ["createTime"] = "2026-12-27T09:00:00",
            ["title"] = title,
            ["brief"] = "每天早起",
            ["continueMinutes"] = minutes,
            ["waitDays"] = 0,
            ["fightDays"] = 7,
            ["delayDays"] = 1,
            ["admissionFee"] = 5,
            ["allowOpen"] = true,
        });

    /// <summary>
    /// Sets both purses directly: a deposit draws on BonusFree as well as on Bonus, so tests fix
    /// the two together.
    /// </summary>
    private void Balance(int bonus, int free) => Host.State.WithFeature<UserGameState>(UserId, g =>
    {
        g.Bonus = bonus;
        g.BonusFree = free;
    });

    private (int Bonus, int Free) Balances() => Host.State.WithFeature<UserGameState, (int, int)>(UserId, g => (g.Bonus, g.BonusFree));

    private async Task<JsonElement> Page(int page, int size) =>
        (await Client.GetAsync("/core/challenge/public/page", new Dictionary<string, string>
        {
            ["page"] = page.ToString(CultureInfo.InvariantCulture),
            ["size"] = size.ToString(CultureInfo.InvariantCulture),
        })).Records;

    private Task<ApiReply> Post(string path, string id) => Client.PostFormAsync(path, new Dictionary<string, string> { ["id"] = id });

    /// <summary>
    /// No form is passed, since the Edit tweak replaces the content with the JSON text. Without a
    /// client of its own the call goes out as the test's user.
    /// </summary>
    private Task<ApiReply> PostJson(string path, string json, TestApiClient? client = null) =>
        (client ?? Client).PostFormAsync(path, null, new RequestTweaks { Edit = r => r.Content = new StringContent(json, Encoding.UTF8, "application/json") });

    /// <summary>
    /// Needs a joined round, since First throws on an empty list. Tests using it hold one round at
    /// a time, so the first is the right one.
    /// </summary>
    private async Task<JsonElement> Own() => (await Client.GetAsync("/core/challenge/my")).Records.GetProperty("data").EnumerateArray().First();

    private async Task<string> OwnRoundId() => (await Own()).GetProperty("id").GetString()!;

    /// <summary>
    /// Records a focus that ends at the clock's current time, by setting its start back by its
    /// length. A new fishingId per call keeps several focuses on one day apart. The returned lines
    /// are the server's messages, where the tests look for the word on the day's check-in.
    /// </summary>
    private async Task<List<string>> Focus(string roundId, int minutes)
    {
        var reply = await Client.PostFormAsync("/life/records/add/focus", new Dictionary<string, string>
        {
            ["fishingId"] = Guid.NewGuid().ToString("D"),
            ["clientLastMinute"] = "0",
            ["startTime"] = Time.GetLocalNow().AddMinutes(-minutes).ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            ["continueDuration"] = minutes.ToString(CultureInfo.InvariantCulture),
            ["challengeRoundId"] = roundId,
        });
        Assert.Equal(6000, reply.Code);
        return [.. reply.Records.GetProperty("msg").EnumerateArray().Select(l => l.GetString()!)];
    }
}
