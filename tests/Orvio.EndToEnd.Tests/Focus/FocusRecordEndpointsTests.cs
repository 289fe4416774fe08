/*
 * Checks through HTTP requests what the server credits when a focus session is recorded, and which
 * team reports it keeps. A test moves the adjustable clock, posts forms as the registered user,
 * then compares the reply with the state held by the host. Sessions go through PostRecord, which
 * dates the start back from the current clock, so a test that needs time to pass must advance the
 * clock before calling it. Flowers and teams have to be seeded before a test can read their ids.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Focus;

public sealed class FocusRecordEndpointsTests : RegisteredUserTests
{
    private const string Record = "/life/records/add/focus";
    private const string Report = "/core/dao/range/log/report";
    private const string Fishing = "/core/focus/fishing";

    /// <summary>
    /// At 01:00 UTC a 25-minute session that ends now still began on the same UTC date, and
    /// advancing by a whole day lands at the same hour of the next one.
    /// </summary>
    public FocusRecordEndpointsTests()
        : base(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
    {
    }

    private string UserId => Client.UserId!;

    [Fact]
    public async Task Record_AfterSomeCatches_CreditsOnlyTheMinutesNotAcknowledgedAndTheFinishingBonus()
    {
        // The catches and the final record share this id, which is how the server knows that
        // minutes 1 to 3 were already credited.
        var run = Guid.NewGuid().ToString("D");
        for (var minute = 1; minute <= 3; minute++)
        {
            // The clock moves before each catch, so the minute being claimed has really passed on
            // the server.
            Time.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal(6000, (await Client.PostFormAsync(Fishing, new Dictionary<string, string>
            {
                ["fishingId"] = run,
                ["nowMinute"] = minute.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["clientLastMinute"] = (minute - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["continueDuration"] = "5",
            })).Code);
        }

        Time.Advance(TimeSpan.FromMinutes(2));
        var reply = await PostRecord(run, 5, clientLastMinute: 3);

        var records = reply.Records;
        // Minutes 4 and 5 are still uncredited, and finishing adds 1, so addProgress is 3. The
        // partner's progress is 6: 3 from the catches, 2 made up here and 1 for finishing.
        Assert.Equal((2 + 1, 1, 6), (records.GetProperty("addProgress").GetInt32(), records.GetProperty("level").GetInt32(), records.GetProperty("progress").GetInt32()));
        Assert.Equal(5, CatchLedger.AcknowledgedMinute(Host.State, UserId, run));
        // The carp counts are compared with the stored totals instead of fixed numbers, so the
        // test holds whichever colours were caught.
        var (red, green) = Host.State.WithFeature<UserGameState, (int, int)>(UserId, g => (g.RedCarp, g.GreenCarp));
        Assert.Equal((red, green), (records.GetProperty("redCarp").GetInt32(), records.GetProperty("greenCarp").GetInt32()));
        Assert.Contains("补记2分钟的渔获", Lines(records)[1], StringComparison.Ordinal);

        // The partner grew by every minute of the run and the bonus, in the catches and here together.
        Assert.Contains(Lines(records), l => l.StartsWith("时光伙伴成长+6，当前1级 (6/", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Record_ThreeSessionsOnOneDayThenOneTheNextDay_KeepTwoDays()
    {
        // Each session has a fresh id, so the second and third are not repeats of a run; the day
        // count must stay at 1 because they fall on the same day.
        for (var i = 0; i < 3; i++)
        {
            await PostRecord(Guid.NewGuid().ToString("D"), 25, 25);
        }

        Assert.Equal(1, Host.State.WithFeature<UserGameState, int>(UserId, g => g.KeepDays));

        // The same run is posted twice on the second day. Together with the three sessions of the
        // day before, the total must be 2, not 3 or more.
        var repeated = Guid.NewGuid().ToString("D");
        Time.Advance(TimeSpan.FromDays(1));
        await PostRecord(repeated, 25, 25);
        await PostRecord(repeated, 25, 25);

        Assert.Equal(2, Host.State.WithFeature<UserGameState, int>(UserId, g => g.KeepDays));
    }

    [Fact]
    public async Task Record_OfAPhaseLongerThanTheTimeThatPassed_CreditsOnlyThatTimeAndNoFinishingBonus()
    {
        // The session claims 25 minutes, but the clock moves by just 2 in this test.
        Time.Advance(TimeSpan.FromMinutes(2));

        var records = (await PostRecord(Guid.NewGuid().ToString("D"), 25, clientLastMinute: 0)).Records;

        // An addProgress of 2 is the two elapsed minutes alone; a finishing bonus would make it 3.
        // The stored catch rows must agree, one for each credited minute.
        Assert.Equal(2, records.GetProperty("addProgress").GetInt32());
        Assert.Equal(2, Host.State.WithTables(db => db.CatchMinutes.Count(m => m.UserId == UserId)));
    }

    [Fact]
    public async Task Record_GardenFlowerAndTeam_KeepEachOnceADay()
    {
        var now = Time.GetLocalNow();
        // Seeding comes first because Flowers[0] is read straight from the state, with no list
        // request to create the garden. The id goes into the form below.
        var flowerId = Host.State.WithFeature<GardenState, string>(UserId, g =>
        {
            g.SeedOnce(UserId, now);
            return g.Flowers[0].Id;
        });
        var team = Host.State.WithShared<SocialCatalogue, (string Id, string? Title, int Vital)>(c =>
        {
            c.SeedOnce(now);
            return (c.Teams[0].Id, c.Teams[0].Title, c.Teams[0].VitalValue);
        });
        // Membership has to be set by hand: a record that names a team the user has not joined
        // keeps nothing for that team.
        Host.State.WithFeature<SocialState>(UserId, s => s.TeamIds.Add(team.Id));

        // The two sessions have different run ids but the same flower, team and round, so the
        // second is turned down for the day already kept and not as a repeated run.
        var first = Lines((await PostRecord(Guid.NewGuid().ToString("D"), 25, 25, flowerId, team.Id, "r1")).Records);
        var second = Lines((await PostRecord(Guid.NewGuid().ToString("D"), 25, 25, flowerId, team.Id, "r1")).Records);

        Assert.Contains("时光小花「早起读书」坚守第3天", first);
        Assert.Contains($"小队「{team.Title}」今日打卡成功，小队活力+1", first);
        Assert.Contains("时光小花「早起读书」今日已坚守，明日再来", second);
        Assert.Contains($"小队「{team.Title}」今日已打卡", second);
        // The seeded flower starts with 2 kept days, so one keep gives 3; a second keep on the
        // same day would show as 4.
        Assert.Equal(3, Host.State.WithFeature<GardenState, int>(UserId, g => g.Flowers[0].KeepDays));
        // Vitality is compared with the value read before the sessions, so the test does not
        // depend on the seeded number.
        Assert.Equal(team.Vital + 1, Host.State.WithShared<SocialCatalogue, int>(c => c.Teams[0].VitalValue));
    }

    [Fact]
    public async Task Record_TeamTheUserIsNotIn_KeepsNothingForIt()
    {
        var teamId = Host.State.WithShared<SocialCatalogue, string>(c =>
        {
            c.SeedOnce(Time.GetLocalNow());
            return c.Teams[0].Id;
        });

        // The team exists but was never added to the user's TeamIds. The session itself is still
        // recorded, with no line about a team in its messages.
        var lines = Lines((await PostRecord(Guid.NewGuid().ToString("D"), 25, 0, teamId: teamId)).Records);

        Assert.DoesNotContain(lines, l => l.StartsWith("小队", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one field of an otherwise acceptable form: an empty run id, a duration of 0
    /// or 181, a last minute past the duration or below 0, and a start time in another format.
    /// </summary>
    [Theory]
    [InlineData("", "25", "0", "2026-12-27T08:35:00")]
    [InlineData("run", "0", "0", "2026-12-27T08:35:00")]
    [InlineData("run", "181", "0", "2026-12-27T08:35:00")]
    [InlineData("run", "25", "26", "2026-12-27T08:35:00")]
    [InlineData("run", "25", "-1", "2026-12-27T08:35:00")]
    [InlineData("run", "25", "0", "27.12.2026 08:35")]
    public async Task Record_FieldMissingOrOutOfRange_IsABadRequest(string run, string duration, string lastMinute, string startTime)
    {
        var reply = await Client.PostFormAsync(Record, new Dictionary<string, string>
        {
            ["fishingId"] = run,
            ["clientLastMinute"] = lastMinute,
            ["startTime"] = startTime,
            ["continueDuration"] = duration,
        });

        Assert.Equal(7003, reply.Code);
    }

    /// <summary>
    /// Membership and form are judged separately: a well-formed report from a non-member is refused
    /// with 7000, while an unreadable isStart gives 7003 even for a member.
    /// </summary>
    [Theory]
    [InlineData(true, "True", 6000)]
    [InlineData(true, "False", 6000)]
    [InlineData(false, "True", 7000)]
    [InlineData(true, "yes", 7003)]
    public async Task Report_ByMembership_IsKeptOnlyForAMember(bool member, string isStart, int code)
    {
        var teamId = Host.State.WithShared<SocialCatalogue, string>(c =>
        {
            c.SeedOnce(Time.GetLocalNow());
            return c.Teams[0].Id;
        });
        if (member)
        {
            Host.State.WithFeature<SocialState>(UserId, s => s.TeamIds.Add(teamId));
        }

        var reply = await Client.PostFormAsync(Report, new Dictionary<string, string> { ["isStart"] = isStart, ["daoRangeId"] = teamId });

        Assert.Equal(code, reply.Code);
        // The stored reports are read back as well as the code, so a refused report that was kept
        // anyway would fail here. An accepted one must be stored once with its flag.
        var kept = Host.State.WithFeature<FocusRecordState, List<(string, bool)>>(UserId, r => [.. r.Reports.Select(x => (x.DaoRangeId, x.IsStart))]);
        Assert.Equal(code == 6000 ? [(teamId, isStart == "True")] : [], kept);
    }

    private static string[] Lines(JsonElement records) => [.. records.GetProperty("msg").EnumerateArray().Select(l => l.GetString()!)];

    /// <summary>
    /// Posts a session that ends at the current clock time: with a duration of 25 the start is sent
    /// as 25 minutes ago. A clientLastMinute equal to the duration says that all minutes were
    /// acknowledged, and 0 says that none were.
    /// </summary>
    private Task<ApiReply> PostRecord(string run, int duration, int clientLastMinute, string? flowerId = null, string? teamId = null, string? roundId = null)
    {
        var form = new Dictionary<string, string>
        {
            ["fishingId"] = run,
            ["clientLastMinute"] = clientLastMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["startTime"] = Time.GetLocalNow().AddMinutes(-duration).ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
            ["continueDuration"] = duration.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        // An optional id that is null is left out of the form, not sent as an empty field.
        if (flowerId is not null)
        {
            form["subjectId"] = flowerId;
        }

        if (teamId is not null)
        {
            form["daoRangeId"] = teamId;
        }

        if (roundId is not null)
        {
            form["challengeRoundId"] = roundId;
        }

        return Client.PostFormAsync(Record, form);
    }
}
