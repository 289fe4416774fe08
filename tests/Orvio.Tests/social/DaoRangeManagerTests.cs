/*
 * Checks the manager of the user's own teams: loading from storage, reloading from the server,
 * sorting, and dropping replies that come too late. Tests seed storage first and then call
 * DataInit, which fills BaseData; SyncDaoRanges replaces that list only when the reply holds a
 * list. Saving happens on a timed tick, so tests that look at storage run the harness for just
 * over a second first.
 */
using Orvio.Core;
using Orvio.Social;
using Orvio.Tests.Core;

namespace Orvio.Tests.Social;

public sealed class DaoRangeManagerTests : IDisposable
{
    private const string Key = nameof(DaoRangeManager);
    private const string My = DaoRangeManager.MyPath;

    private readonly SocialTestBed _bed = new();

    public DaoRangeManagerTests()
    {
        // xUnit builds a new instance for each test, so each begins with default settings. The
        // ordering test then puts in its own action counts.
        GlobalSettingsManager.Instance.MarkUpdated(new GlobalSettings());
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_StoredTeams_LoadsThemAndWritesThemBackOnTheTick()
    {
        // Stored dates are ISO text, while the server reply in the next test sends milliseconds;
        // both have to be readable as CreateTime.
        _bed.Seed(Key, """
            [{"id":"d1","createTime":"2026-10-01T08:00:00","managerId":"7000000000000001","manager":"晨光","code":"DRCD8M3Q","title":"晨读小队",
              "continueMinutes":30,"participantCount":28,"vitalValue":1260,"level":3,"levelStr":"三级小队","levelShortStr":"Lv3","allowOpen":true,"hasOpen":true}]
            """);
        var sut = CreateSut();

        sut.DataInit();

        var team = Assert.Single(sut.BaseData!);
        Assert.Equal(("d1", "DRCD8M3Q", "晨读小队", "晨光", 30, 28, 1260), (team.Id, team.Code, team.Title, team.Manager, team.ContinueMinutes, team.ParticipantCount, team.VitalValue));
        Assert.Equal((3, "三级小队", "Lv3", true, true, new DateTime(2026, 10, 1, 8, 0, 0)), (team.Level, team.LevelStr, team.LevelShortStr, team.AllowOpen, team.HasOpen, team.CreateTime));
        // Runs past the save tick. The change flag must be down afterwards and the stored list
        // must still hold the team.
        _bed.Harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        Assert.Equal(["DRCD8M3Q"], _bed.Saved<List<DaoRangeDomain>>(Key).Select(t => t.Code));
    }

    [Fact]
    public void SyncDaoRanges_FullTeamFromTheServer_ReadsEveryKeyAndSavesTheList()
    {
        var sut = Loaded();
        _bed.Answer(My, 6000, """
            {"data":[{"id":"d1","createTime":1790000000000,"updateTime":1798250000000,"managerId":"7000000000000002","manager":"番茄君",
              "code":"DRF7K2PW","title":"番茄工作法互助组","brief":"25分钟专注","continueMinutes":25,"participantCount":46,"vitalValue":3580,
              "level":4,"levelStr":"四级小队","levelShortStr":"Lv4","allowOpen":true,"hasOpen":false,"status":"Normal"}]}
            """);

        var answer = _bed.Finish(() => sut.SyncDaoRanges(isTips: false));

        var team = Assert.Single(sut.BaseData!);
        // The caller gets the manager's own list, not a copy, so changing the answer would change
        // the manager's data.
        Assert.Same(sut.BaseData, answer);
        Assert.Equal(("d1", "7000000000000002", "番茄君", "DRF7K2PW", "番茄工作法互助组", "25分钟专注"), (team.Id, team.ManagerId, team.Manager, team.Code, team.Title, team.Brief));
        Assert.Equal((25, 46, 3580, 4, "四级小队", "Lv4"), (team.ContinueMinutes, team.ParticipantCount, team.VitalValue, team.Level, team.LevelStr, team.LevelShortStr));
        Assert.Equal((true, false, "Normal"), (team.AllowOpen, team.HasOpen, team.Status));
        // The expected value comes from the same conversion helper, which keeps the test
        // independent of the machine's time zone.
        Assert.Equal(TimeTools.MilliStampToDateTime(1790000000000), team.CreateTime);
        _bed.Harness.RunFor(1.1);
        Assert.Equal(["d1"], _bed.Saved<List<DaoRangeDomain>>(Key).Select(t => t.Id));
    }

    [Theory]
    [InlineData(6000, """{"data":[]}""", new string[0], true)]
    [InlineData(6000, """{"data":null}""", new[] { "d0" }, false)]
    [InlineData(6000, """{"page":0}""", new[] { "d0" }, false)]
    [InlineData(7001, "null", new[] { "d0" }, false)]
    [InlineData(6000, """{"data":{"id":"d9"}}""", new[] { "d0" }, false)]
    public void SyncDaoRanges_Reply_ReplacesOnlyWithData(int code, string records, string[] expectedIds, bool answered)
    {
        // The stored d0 shows whether the list was replaced. An empty array is a real answer and
        // clears it; null data, a missing data key, another code or an object in place of the
        // array keep d0 and return null.
        var sut = Loaded("""{"id":"d0"}""");
        _bed.Answer(My, code, records);

        var answer = _bed.Finish(() => sut.SyncDaoRanges(isTips: false));

        Assert.Equal(expectedIds, sut.BaseData!.Select(t => t.Id));
        Assert.Equal(answered, answer is not null);
    }

    // A team is "id@createTime#actions"; the app clock reads 2026-12-27 09:00.
    [Theory]
    [InlineData(new[] { "a@2026-12-01T08:00:00#1", "b@2026-12-20T08:00:00#1", "c@2026-11-01T08:00:00#1" }, new[] { "b", "a", "c" })]
    [InlineData(new[] { "a@2026-12-20T08:00:00#0", "b@2026-12-01T08:00:00#3", "c@2026-12-10T08:00:00#1" }, new[] { "b", "c", "a" })]
    [InlineData(new[] { "old@2026-12-01T08:00:00#100000", "early@2026-12-27T00:10:00#0", "late@2026-12-27T08:59:00#0" }, new[] { "late", "early", "old" })]
    [InlineData(new[] { "lastYear@2025-12-27T08:00:00#2", "busy@2026-12-01T08:00:00#5", "today@2026-12-27T07:00:00#0" }, new[] { "today", "busy", "lastYear" })]
    public void SyncDaoRanges_Teams_TodaysNewestFirstThenByActionsThenNewest(string[] teams, string[] expectedOrder)
    {
        // Splitting on both marks turns "a@2026-12-01T08:00:00#1" into id, time and count; the
        // time itself contains neither mark.
        var records = teams.Select(t => t.Split('@', '#')).ToList();
        // The sort takes a team's action count from UserTipsShowTimes by team id. In the third row
        // "old" has 100000 actions and still comes last, because the others were created today. In
        // the fourth, "lastYear" shares today's day and month but not its year, so it is ranked by
        // its 2 actions, behind 5.
        GlobalSettingsManager.Instance.MarkUpdated(new GlobalSettings
        {
            UserTipsShowTimes = records.ToDictionary(r => r[0], r => int.Parse(r[2], System.Globalization.CultureInfo.InvariantCulture)),
        });
        var sut = Loaded();
        _bed.Answer(My, 6000, """{"data":[""" + string.Join(",", records.Select(r => $$"""{"id":"{{r[0]}}","createTime":"{{r[1]}}"}""")) + "]}");

        _bed.Finish(() => sut.SyncDaoRanges(isTips: false));

        Assert.Equal(expectedOrder, sut.BaseData!.Select(t => t.Id));
    }

    [Fact]
    public async Task SyncDaoRanges_OlderReplyArrivesAfterANewerReload_IsDropped()
    {
        var sut = Loaded("""{"id":"d0"}""");
        // Holds back the first reply until the test releases it, so that the second reload can
        // finish before it.
        var older = new TaskCompletionSource<HttpResponseMessage>();
        var replies = new Queue<Task<HttpResponseMessage>>([older.Task, Task.FromResult(ApiStub.Envelope(6000, recordsJson: """{"data":[{"id":"new"}]}"""))]);
        _bed.Answer(My, _ => replies.Dequeue());
        var first = _bed.Harness.Start(() => sut.SyncDaoRanges(isTips: false));
        // The first request must be out before the second starts. The queue hands out replies in
        // call order, and otherwise the held one could go to the newer reload.
        _bed.Api.RunUntil(_bed.Harness, () => _bed.CallsTo(My).Count == 1, "the first reload to go out");

        _bed.Finish(() => sut.SyncDaoRanges(isTips: false));
        older.SetResult(ApiStub.Envelope(6000, recordsJson: """{"data":[{"id":"old"}]}"""));
        _bed.Api.RunUntil(_bed.Harness, () => first.IsCompleted, "the older reply");

        // The late caller gets null, the same answer as for a failed reload, and the newer list
        // stays in place.
        Assert.Null(await first);
        Assert.Equal(["new"], sut.BaseData!.Select(t => t.Id));
    }

    private DaoRangeManager Loaded(params string[] teamsJson)
    {
        // Storage is written before DataInit reads it. With no arguments this stores an empty
        // array, giving a loaded but empty list.
        _bed.Seed(Key, "[" + string.Join(",", teamsJson) + "]");
        var sut = CreateSut();
        sut.DataInit();
        return sut;
    }

    private static DaoRangeManager CreateSut() => DaoRangeManager.Instance;
}
