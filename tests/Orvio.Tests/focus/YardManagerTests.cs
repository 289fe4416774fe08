/*
 * Tests the garden's store: loading and saving flowers, keeping days, finding pots, counting and
 * grouping, and the exchanges with the server. The constructor builds the engine around an
 * in-process server stub and puts in an online probe and a user id, so requests can go out and be
 * answered without a network. Server calls are asynchronous and only advance while the harness
 * runs frames, hence the Plant, Copy and Sync helpers, which start a call and drive frames until
 * it ends. Many tests assign BaseData directly, which skips what Insert does to a flower. They
 * clear IsDataChange after setup to see whether the tested call marks the store.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Testing;
using Orvio.Tests.Core;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Focus;

public sealed class YardManagerTests : IDisposable
{
    private const string Key = nameof(YardManager);
    private const string SyncFailed = "生长中的花朵同步失败：";

    // The harness's phone: 2026-12-27 09:00:00 in a zone of UTC+8; the app clock follows it.
    private static readonly DateTime _today = new(2026, 12, 27);

    private readonly ApiStub _api = new();
    private readonly EngineHarness _harness;
    private readonly RecordingShell _shell;
    /// <summary>
    /// Counts garden refreshes. xUnit makes a new instance for each test, so the count starts at
    /// zero.
    /// </summary>
    private int _refreshes;

    /// <summary>
    /// The harness comes first, as the managers set up after it live in its engine.
    /// </summary>
    public YardManagerTests()
    {
        _harness = new EngineHarness(webHandler: _api);
        _shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        RequestIdentity.Instance.UserId = () => "1234567890123456";
        EventHandler.FlowerPageRefresh += () => _refreshes++;
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void DataInit_StoredGarden_LoadsEveryFlowerAndWritesItBackOnTheTick()
    {
        // Seeded before DataInit, which reads the store. The second flower leaves out most fields,
        // so loading must cope with missing ones.
        Seed("""
            [{"id":"f1","title":"早起读书","seriesCode":"s1","flowerType":"Habit","lifeDay":7,"appointedTime":"07:00","continueMinutes":25,
              "startDate":"2026-12-20T08:00:00","keepDays":5,"lastKeepDateTime":"2026-12-26T07:30:00","loseDays":1,"location":1,"status":"Normal"},
             {"id":"f0","title":"跑步","flowerType":"MicroTarget","location":0,"status":"Harvested"}]
            """);
        var sut = CreateSut();

        sut.DataInit();

        var first = sut.BaseData![0];
        Assert.Equal(["f1", "f0"], sut.BaseData.Select(f => f.Id));
        Assert.Equal(("早起读书", "s1", "Habit", 7, "07:00", 25), (first.Title, first.SeriesCode, first.FlowerType, first.LifeDay, first.AppointedTime, first.ContinueMinutes));
        Assert.Equal((5, 1, 1, "Normal"), (first.KeepDays, first.LoseDays, first.Location, first.Status));
        Assert.Equal((new DateTime(2026, 12, 20, 8, 0, 0), new DateTime(2026, 12, 26, 7, 30, 0)), (first.StartDate, first.LastKeepDateTime));
        Assert.Same(first, sut.FindFlowerAtLocation(1));

        // Runs just past one second, the time of a save tick; the cleared flag shows that the list
        // has been written back.
        _harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        var stored = JsonSerializer.Deserialize<List<FlowerDomain>>(SaveStore.Instance.File.Load(Key)!, JsonSettings.IgnoreJsonSettings)!;
        Assert.Equal(["f1", "f0"], stored.Select(f => f.Id));
        Assert.Equal(first.LastKeepDateTime, stored[0].LastKeepDateTime);
    }

    [Theory]
    [InlineData(null, "new")]
    [InlineData("", "new")]
    [InlineData("series-7", "series-7")]
    public void Insert_Series_BlankBecomesTheFlowersIdAndTheFlowerGoesFirst(string? seriesCode, string expected)
    {
        var sut = CreateSut();
        sut.Insert(Flower("old"));
        // Inserting the first flower marked the store; cleared so that the mark below belongs to
        // the second.
        sut.IsDataChange = false;

        sut.Insert(new FlowerDomain { Id = "new", SeriesCode = seriesCode });

        Assert.Equal(["new", "old"], sut.BaseData!.Select(f => f.Id));
        // A null or empty series code makes the flower the start of its own series, under its own
        // id; a given code such as series-7 is kept.
        Assert.Equal(expected, sut.BaseData![0].SeriesCode);
        Assert.True(sut.IsDataChange);
    }

    // lastKept: days before today, null never kept.
    [Theory]
    [InlineData(2, 7, 1, -1, 3, true)]
    [InlineData(6, 7, 1, -1, 7, true)]
    [InlineData(2, 7, null, -1, 3, true)]
    [InlineData(2, 7, 1, 5, 5, true)]
    [InlineData(2, 7, 0, -1, 2, false)]
    [InlineData(7, 7, 3, -1, 7, false)]
    public void UpdateKeepDateTime_KeepState_KeepsTheDayOnlyWhileTheFlowerWaitsForIt(
        int keepDays, int lifeDay, int? lastKept, int kpDays, int expectedKeepDays, bool kept)
    {
        var sut = CreateSut();
        // A value of 1 gives 26 December 08:00, and 0 gives this morning at 08:00, an hour before
        // the harness's clock.
        var before = lastKept is { } d ? _today.AddDays(-d).AddHours(8) : (DateTime?)null;
        var flower = Flower("f1", keepDays: keepDays, lifeDay: lifeDay, lastKeep: before);
        sut.Insert(flower);
        sut.IsDataChange = false;

        // With kpDays -1 the day count goes up by one, 2 to 3; with 5 it is set to that number. A
        // flower already kept today stays at 2, and one at 7 of 7 days is full grown and stays at
        // 7.
        sut.UpdateKeepDateTime(flower, kpDays);

        // The focus is counted in each case, even where the day is not kept.
        Assert.Equal(1, flower.GetFocusTimesToday());
        Assert.Equal(expectedKeepDays, flower.KeepDays);
        Assert.Equal(kept ? TimeTools.GetSystemTime() : before, flower.LastKeepDateTime);
        Assert.Equal(kept, sut.IsDataChange);
    }

    [Fact]
    public void UpdateKeepDateTime_TwiceOnOneDay_SecondCallOnlyCountsTheFocus()
    {
        var sut = CreateSut();
        var flower = Flower("f1", keepDays: 2);
        sut.Insert(flower);

        sut.UpdateKeepDateTime(flower, -1);
        var keptAt = flower.LastKeepDateTime;
        // From 09:00 to 12:00 on the same day, so the second call may neither add a day nor move
        // the time of the first.
        _harness.PhoneClock.Advance(TimeSpan.FromHours(3));
        sut.UpdateKeepDateTime(flower, -1);

        Assert.Equal((3, keptAt, 2), (flower.KeepDays, flower.LastKeepDateTime, flower.GetFocusTimesToday()));
    }

    [Fact]
    public void RemoveFlower_OneOfTwoFlowersWithoutId_RemovesOnlyThatRecordAndSavesAtOnce()
    {
        var sut = CreateSut();
        sut.DataInit();
        // Neither flower has an id. A removal that compared ids would match both, so the record
        // itself must be what is compared.
        var kept = new FlowerDomain { Title = "留下" };
        var removed = new FlowerDomain { Title = "移走" };
        sut.Insert(kept);
        sut.Insert(removed);

        sut.RemoveFlower(removed);

        Assert.Same(kept, Assert.Single(sut.BaseData!));
        // No frame has run since the removal, so the cleared flag and the stored text show that
        // the call saved by itself and did not wait for the tick.
        Assert.False(sut.IsDataChange);
        Assert.Contains("留下", SaveStore.Instance.File.Load(Key), StringComparison.Ordinal);
        Assert.DoesNotContain("移走", SaveStore.Instance.File.Load(Key), StringComparison.Ordinal);
    }

    // growing / resting: pots of growing flowers, and of harvested or abandoned ones.
    [Theory]
    [InlineData("010", "", "", 1, 1)]
    [InlineData("010", "", "", 0, 1)]
    [InlineData("010", "", "", 2, 1)]
    [InlineData("010", "1", "", 1, -1)]
    [InlineData("010", "1", "", 0, -1)]
    [InlineData("111", "1", "", 1, 0)]
    [InlineData("111", "01", "", 1, 2)]
    [InlineData("111", "012", "", 1, -1)]
    [InlineData("110", "", "0", 0, 0)]
    [InlineData("110", "1", "00", 2, 0)]
    [InlineData("000", "", "", 1, -1)]
    public void FindFreeLocation_MaskAndPots_AnswersThePreferredOrLowestFreeOpenPot(string mask, string growing, string resting, int lookIndex, int expected)
    {
        var sut = CreateSut();
        // One character per pot, from pot 0: '1' is open, '0' locked. With 010 a request for pot 0
        // or 2 falls back to pot 1.
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { FlowerPotLockMask = mask.ToCharArray() };
        foreach (var pot in growing)
        {
            // Turns the digit into its number: '2' - '0' is 2.
            sut.Insert(Flower("g" + pot, location: pot - '0'));
        }

        foreach (var (pot, i) in resting.Select((p, i) => (p, i)))
        {
            // Alternates the two resting states, so "00" puts a harvested and an abandoned flower
            // into pot 0. Neither takes up the pot: it is still the answer while pot 1 has a
            // growing flower and pot 2 is locked.
            sut.Insert(Flower("r" + i, location: pot - '0', status: i % 2 == 0 ? "Harvested" : "Abandoned"));
        }

        // The preferred pot wins if it is open and free, else the lowest that is: 111 with pots 0
        // and 1 growing gives 2. With no pot left the answer is -1.
        Assert.Equal(expected, sut.FindFreeLocation(lookIndex));
        // Looking for a pot must not change which pots are open.
        Assert.Equal(mask, new string(GlobalSettingsManager.Instance.BaseData!.FlowerPotLockMask));
    }

    [Fact]
    public void Queries_MixedGarden_ListOnlyGrowingFlowersInStoredOrder()
    {
        var sut = CreateSut();
        // Pots 0 and 1 each hold a growing flower and one that is not, so the lookups by pot have
        // something to pass over. The status is compared with its case: "normal" is not growing.
        sut.BaseData =
        [
            Flower("water", location: 0, minutes: 25, lastKeep: _today.AddDays(-1)),
            Flower("kept", location: 1, minutes: 0, lastKeep: _today.AddHours(7), daoRangeId: "team-1"),
            Flower("ripe", location: 2, minutes: 25, keepDays: 7),
            Flower("gone", location: 0, minutes: 25, status: "Abandoned", daoRangeId: "team-2"),
            Flower("lower", location: 1, minutes: 25, status: "normal"),
        ];

        Assert.Equal(["water", "kept", "ripe"], sut.FindNormalFlowers().Select(f => f.Id));
        // Leaves out kept, whose length is 0 minutes.
        Assert.Equal(["water", "ripe"], sut.FindNormalFlowersContinuity().Select(f => f.Id));
        // Leaves out kept, watered today at 07:00, and ripe, which has reached its 7 days.
        Assert.Equal(["water"], sut.FindNormalFlowersNeedWater().Select(f => f.Id));
        Assert.Equal(["water", "kept", "ripe"], new[] { 0, 1, 2 }.Select(pot => sut.FindFlowerAtLocation(pot)?.Id));
        Assert.Equal("kept", sut.FindByDaoRangeId("team-1")?.Id);
        // The flower of team-2 is abandoned, so it is not found.
        Assert.Null(sut.FindByDaoRangeId("team-2"));
        // Flowers without a team hold null themselves; asking for null must not match them.
        Assert.Null(sut.FindByDaoRangeId(null));
    }

    [Fact]
    public void FindNormalFlowersNeedProtect_ProtectionDates_GrowingFlowersNotProtectedOnTheReferenceDate()
    {
        var sut = CreateSut();
        sut.BaseData =
        [
            Flower("never"),
            Flower("yesterday", protect: _today.AddDays(-1).AddHours(23)),
            Flower("today", protect: _today.AddHours(0.5)),
            Flower("harvested", status: "Harvested"),
        ];

        // Without an argument the reference is today: 23:00 yesterday no longer protects, 00:30
        // today does.
        Assert.Equal(["never", "yesterday"], sut.FindNormalFlowersNeedProtect().Select(f => f.Id));
        Assert.Equal(["never", "yesterday", "today"], sut.FindNormalFlowersNeedProtect(_today.AddDays(1)).Select(f => f.Id));
        // The reference is 26 December 01:00. Protection at 23:00 that day covers it although the
        // hour is later, because only the dates count, and protection dated 27 December covers it
        // too.
        Assert.Equal(["never"], sut.FindNormalFlowersNeedProtect(_today.AddDays(-1).AddHours(1)).Select(f => f.Id));
    }

    /// <summary>
    /// A null condition does not filter. Of the seven flowers four are growing: h1, h2, m1 and o1.
    /// Four are habits: h1 to h4, as o1's type is written in lower case and does not match.
    /// </summary>
    [Theory]
    [InlineData(null, null, 7)]
    [InlineData(FlowerStatusEnum.Normal, null, 4)]
    [InlineData(FlowerStatusEnum.Harvested, null, 2)]
    [InlineData(null, FlowerTypeEnum.Habit, 4)]
    [InlineData(FlowerStatusEnum.Normal, FlowerTypeEnum.MicroTarget, 1)]
    [InlineData(FlowerStatusEnum.Abandoned, FlowerTypeEnum.MicroTarget, 0)]
    public void CountFlowerByCondition_Conditions_CountsMatchingFlowers(FlowerStatusEnum? status, FlowerTypeEnum? type, int expected) =>
        Assert.Equal(expected, CountingGarden().CountFlowerByCondition(status, type));

    [Fact]
    public void CountFlower_MixedGarden_CountsGrowingAndHarvestedPerType()
    {
        CountingGarden().CountFlower(out var habitRunning, out var habitComplete, out var targetRunning, out var targetComplete);

        // The abandoned h4 and the unknown type of o1 fall into none of the four counts, so these
        // add up to 5 of 7 flowers.
        Assert.Equal((2, 1, 1, 1), (habitRunning, habitComplete, targetRunning, targetComplete));
    }

    [Fact]
    public void FindFlowerGroupBySeriesCode_History_GroupsBySeriesInStatusThenNewestOrder()
    {
        var sut = CreateSut();
        sut.BaseData =
        [
            Flower("a2", series: "A", status: "Harvested", created: 5),
            Flower("b1", series: "B", status: "Abandoned", created: 4),
            Flower("a3", series: "A", status: "Normal", created: 1),
            Flower("c1", series: null, status: "harvested", created: 6),
            Flower("a1", series: "A", status: "Harvested", created: 3),
            Flower("m1", series: "M", status: "Normal", created: 9, type: "MicroTarget"),
            Flower("x1", series: "X", status: "Lost", created: 8),
        ];

        // Growing flowers come first, then harvested, then abandoned, and within a status the
        // newest. A group stands where its first flower does: a3 leads series A, after m1, which
        // is newer. Without a type, c1 (status in lower case, no series) and x1 (status Lost) are
        // left out.
        var all = sut.FindFlowerGroupBySeriesCode(null);
        // With a type given, c1 and x1 do appear, each as a group after the known statuses, and m1
        // drops out as a micro-target.
        var habits = sut.FindFlowerGroupBySeriesCode(FlowerTypeEnum.Habit);

        Assert.Equal(["m1", "a3 a2 a1", "b1"], all.Select(g => string.Join(' ', g.Select(f => f.Id))));
        Assert.Equal(["a3 a2 a1", "b1", "c1", "x1"], habits.Select(g => string.Join(' ', g.Select(f => f.Id))));
    }

    [Fact]
    public void SyncRemoteData_EmptyList_AbandonsEveryGrowingFlowerAndRefreshesTheGarden()
    {
        var sut = CreateSut();
        sut.BaseData = [Flower("f1"), Flower("f2", status: "Harvested"), Flower("f3")];
        sut.IsDataChange = false;
        Reply("[]");

        Assert.True(Sync(sut, isTips: true));

        // An empty list is a valid answer, not a failure: the server knows no growing flower, so
        // the local ones are abandoned. The harvested one is left as it is.
        Assert.Equal(["Abandoned", "Harvested", "Abandoned"], sut.BaseData.Select(f => f.Status));
        Assert.True(sut.IsDataChange);
        Assert.Equal(1, _refreshes);
        var call = Assert.Single(_api.Calls);
        Assert.Equal(("GET", YardManager.ListPath), (call.Method, call.Path));
    }

    [Fact]
    public void SyncRemoteData_ServerList_MergesKnownFlowersAbandonsMissingAndInsertsNewOnes()
    {
        var sut = CreateSut();
        // Nearly all of its values differ from the server's reply, so each field shows afterwards
        // which side it was taken from.
        var known = Flower("known", series: "old", keepDays: 2, location: 1, minutes: 25, title: "早起读书");
        var revived = Flower("revived", status: "Abandoned", location: 2);
        sut.BaseData = [known, Flower("missing", location: 0), revived];
        sut.IsDataChange = false;
        Reply("""
            [{"id":"known","title":"服务器标题","seriesCode":"S-1","daoRangeId":"team-1","flowerType":"MicroTarget","lifeDay":30,
              "continueMinutes":5,"keepDays":4,"loseDays":1,"hurtTimes":3,"location":0,"status":"Normal",
              "startDate":1798070400000,"lastKeepDateTime":1798243200000,"lastProtectDateTime":"2026-12-26T10:00:00"},
             {"id":"revived","keepDays":6,"status":"Normal","startDate":1798070400000},
             {"id":"fresh","title":"学英语","seriesCode":"S-9","flowerType":"Habit","lifeDay":7,"appointedTime":"21:30",
              "continueMinutes":15,"keepDays":1,"location":2,"status":"Normal","startDate":1798243200000}]
            """);

        Assert.True(Sync(sut));

        // The new flower goes to the front; the others keep their places, even the one that the
        // server no longer lists.
        Assert.Equal(["fresh", "known", "missing", "revived"], sut.BaseData.Select(f => f.Id));
        // Series, team, kept and lost days, status and the dates are taken from the server.
        Assert.Equal(("S-1", "team-1", 4, 1, "Normal"), (known.SeriesCode, known.DaoRangeId, known.KeepDays, known.LoseDays, known.Status));
        // Dates arrive in two forms. Milliseconds since 1970 are turned into the phone's zone, so
        // 1798070400000, midnight UTC on 24 December, reads 08:00 at UTC+8; text without an offset
        // is taken as it stands.
        Assert.Equal((new DateTime(2026, 12, 24, 8, 0, 0), new DateTime(2026, 12, 26, 8, 0, 0), new DateTime(2026, 12, 26, 10, 0, 0)), (known.StartDate, known.LastKeepDateTime, known.LastProtectDateTime));
        // These stay local although the reply carries other values for the title, the type, the
        // life span, the minutes, the hurt times and the pot.
        Assert.Equal(("早起读书", "Habit", 7, 25, 0, 1), (known.Title, known.FlowerType, known.LifeDay, known.ContinueMinutes, known.HurtTimes, known.Location));
        Assert.Equal("Abandoned", sut.FindById("missing")!.Status);
        // The server's Normal brings a locally abandoned flower back to growing, still in its old
        // pot.
        Assert.Equal(("Normal", 6, 2), (revived.Status, revived.KeepDays, revived.Location));
        var fresh = sut.BaseData[0];
        Assert.Equal(("学英语", "S-9", "21:30", 15, 2), (fresh.Title, fresh.SeriesCode, fresh.AppointedTime, fresh.ContinueMinutes, fresh.Location));
        // The revived flower also grows in pot 2; the lookup answers with the one that stands
        // first in the list.
        Assert.Same(fresh, sut.FindFlowerAtLocation(2));
        Assert.True(sut.IsDataChange);
        Assert.Equal(1, _refreshes);
    }

    [Fact]
    public void SyncRemoteData_FailedReply_AnswersFalseAndKeepsTheLocalGarden()
    {
        var sut = CreateSut();
        sut.BaseData = [Flower("f1")];
        sut.IsDataChange = false;
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(7003, "bad"));

        Assert.False(Sync(sut));

        Assert.Equal("Normal", Assert.Single(sut.BaseData).Status);
        Assert.False(sut.IsDataChange);
        Assert.Equal(0, _refreshes);
        // A reply with a failure code is an answer, not a breakdown, so the sync-failed entry must
        // not appear in the log.
        Assert.DoesNotContain(_harness.Errors, e => e.Contains(SyncFailed, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"id":"f9"}""")]
    [InlineData("""[{"id":"f9","status":"Normal"},{"id":"f1","startDate":"明天"}]""")]
    public void SyncRemoteData_UnreadableList_NamesTheReceivedDataAndKeepsTheLocalGarden(string records)
    {
        var sut = CreateSut();
        sut.BaseData = [Flower("f1")];
        sut.IsDataChange = false;
        Reply(records);

        // One reply is an object instead of a list; the other has a readable flower before one
        // with a bad date. That f9 is not inserted in the second case shows that the whole list is
        // read before any of it is applied.
        Assert.False(Sync(sut));

        Assert.Equal(("f1", "Normal"), (Assert.Single(sut.BaseData).Id, sut.BaseData[0].Status));
        Assert.False(sut.IsDataChange);
        Assert.Equal(0, _refreshes);
        // The error log of the toast carries the received text, recognised here by the id f9.
        Assert.Contains("f9", Assert.Single(_shell.Toasts).ErrorLog, StringComparison.Ordinal);
    }

    // Mask, growing flowers' pots, the pot asked for: the pot planted into, or the refusal toast.
    [Theory]
    [InlineData("010", "", -1, 1, null)]
    [InlineData("111", "1", -1, 0, null)]
    [InlineData("111", "0,1", 2, 2, null)]
    [InlineData("010", "1", -1, -1, YardManager.NoFreePotToast)]
    [InlineData("111", "0", 0, 0, "第1个花盆已经种过小花了，不可重复播种")]
    [InlineData("010", "", 0, 0, null)]
    public void CreateFlower_FreeAndTakenPots_PlantsWhereThereIsRoomOrRefusesWithItsToast(string mask, string taken, int asked, int pot, string? refusal)
    {
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { FlowerPotLockMask = mask.ToCharArray() };
        var sut = CreateSut();
        // RemoveEmptyEntries makes an empty string mean no flowers; without it int.Parse would be
        // given an empty text and throw.
        sut.BaseData = [.. taken.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => Flower("g" + p, location: int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)))];
        Reply("""{"id":"fnew","seriesCode":"snew","startDate":1798765200000,"lastProtectDateTime":1798765200000}""");
        var failed = 0;

        // Asking for -1 leaves the choice to the garden: 111 with pot 1 taken gives pot 0. A pot
        // asked for by number is refused if it is taken, but is used even where the mask has '0',
        // as with 010 and pot 0.
        var planted = Plant(sut, new FlowerDomain { Title = "新目标", Location = asked, Status = "Normal" }, onFailure: () => failed++);

        Assert.Equal(refusal is null, planted);
        if (refusal is null)
        {
            Assert.Equal(pot, sut.FindById("fnew")!.Location);
            // The chosen pot must also be in the request, so that server and garden agree on where
            // the flower stands.
            Assert.Equal(pot, JsonDocument.Parse(_api.Calls.Single(c => c.Path == GardenApi.AddPath).BodyText).RootElement.GetProperty("location").GetInt32());
        }
        else
        {
            // A refusal is settled before any request: an alert toast, one call of onFailure and
            // nothing sent to the server.
            Assert.Equal((NotificationLevel.Alert, refusal), (_shell.Toasts.Single().Level, _shell.Toasts.Single().Message));
            Assert.Equal(1, failed);
            Assert.DoesNotContain(_api.Calls, c => c.Path == GardenApi.AddPath);
        }
    }

    [Fact]
    public void CreateFlower_Success_StoresTheServersIdsAndDatesChargesTheCostAndTellsOfIt()
    {
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { FlowerPlantConsume = 7 };
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = "1234567890123456", Nickname = "青禾", TimeDews = 10 };
        var sut = CreateSut();
        sut.BaseData = [];
        // The reply names no series, so the flower's series becomes its new id, fnew.
        Reply("""{"id":"fnew","startDate":1798765200000,"lastProtectDateTime":1798765200000}""");
        var succeeded = 0;

        Assert.True(Plant(sut, new FlowerDomain { Title = "每天<b>读书</b>", FlowerType = "Habit", ContinueMinutes = 25, Status = "Normal" }, onSuccess: () => succeeded++));

        var flower = Assert.Single(sut.BaseData!);
        Assert.Equal(("fnew", "fnew", 1), (flower.Id, flower.SeriesCode, flower.Location));
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(1798765200000).LocalDateTime.Date, flower.StartDate.Date);
        Assert.NotNull(flower.LastProtectDateTime);
        // The cost comes from the settings: 10 less 7 leaves 3.
        Assert.Equal(3, PlayerManager.Instance.BaseData.TimeDews);
        Assert.Equal(1, succeeded);
        Assert.True(sut.IsDataChange);
        var toast = Assert.Single(_shell.Toasts);
        Assert.Equal(NotificationLevel.Success, toast.Level);
        // The title is the user's own text, and its tags must not act as markup in the toast or,
        // below, in the message line.
        Assert.DoesNotContain("<b>", toast.Message, StringComparison.Ordinal);
        var line = MessageManager.Instance.BaseData!.Select(m => m.Info ?? string.Empty).First();
        Assert.Contains("在时光花园缔下约定 - " + RichText.Escape("每天<b>读书</b>") + "，期待小花茁壮成长！", line, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>读书", line, StringComparison.Ordinal);
        var planted = Assert.Single(_harness.Services.FakeAttribution.EffectPoints);
        Assert.Equal((YardManager.AddFlowerEvent, "fnew"), (planted.Name, planted.Extras["fid"]));
        // The event carries a user value, but the plain user id must not be readable in it.
        Assert.DoesNotContain("1234567890123456", planted.Extras["userid"], StringComparison.Ordinal);
    }

    [Fact]
    public void CreateFlower_ServerRefusesOrAPlantingIsStillOut_ChangesNothing()
    {
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = "1234567890123456", TimeDews = 10 };
        var sut = CreateSut();
        sut.BaseData = [];
        // Holds back the server's answer until the test sets it, which keeps the first planting
        // under way while the second is tried.
        var gate = new TaskCompletionSource<HttpResponseMessage>();
        _api.Respond = (_, _) => gate.Task;

        var first = _harness.Start(() => sut.CreateFlower(new FlowerDomain { Title = "一", Status = "Normal" }));
        // A few frames let the first planting get as far as its request.
        _harness.Step(3);
        var second = _harness.Start(() => sut.CreateFlower(new FlowerDomain { Title = "二", Status = "Normal" }));
        _harness.Step(3);
        // The second call ends while the server is still silent, so it was turned away locally and
        // did not wait its turn.
        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(_harness.Await(second, "the second planting"));
        Assert.True(sut.IsPlanting(1));
        gate.SetResult(ApiStub.Envelope(7000, "时光晶石不足，无法播种"));
        _api.RunUntil(_harness, () => first.IsCompleted, "the planting's answer");

        Assert.False(_harness.Await(first, "the first planting"));
        Assert.Empty(sut.BaseData!);
        Assert.Equal(10, PlayerManager.Instance.BaseData.TimeDews);
        // A refused planting must release its pot as well, or the pot would stay blocked for the
        // next attempt.
        Assert.False(sut.IsPlanting(1));
        // Only the first planting reached the server.
        Assert.Single(_api.Calls, c => c.Path == GardenApi.AddPath);
    }

    [Fact]
    public void CopyFlower_HarvestedGoal_PlantsItsGoalAgainInItsOldPotKeepingTheSeries()
    {
        // Opens all three pots, so that the old pot 2 can be had again.
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { FlowerPotLockMask = "111".ToCharArray() };
        var sut = CreateSut();
        // Full of traces of its first life, seven kept days and a team, which the copy must not
        // take over.
        var old = Flower("old", status: "Harvested", location: 2, keepDays: 7, series: "s-old", daoRangeId: "d1", title: "学一首歌");
        old.AppointedTime = "07:05";
        sut.BaseData = [old, Flower("g0", location: 0)];
        Reply("""{"id":"again","seriesCode":"s-old"}""");

        Assert.True(Copy(sut, "old"));

        var sent = JsonDocument.Parse(_api.Calls.Single(c => c.Path == GardenApi.AddPath).BodyText).RootElement;
        Assert.Equal(("学一首歌", "s-old", "Habit", 7, "07:05", 25, 2, "Normal"), (sent.GetProperty("title").GetString(), sent.GetProperty("seriesCode").GetString(),
            sent.GetProperty("flowerType").GetString(), sent.GetProperty("lifeDay").GetInt32(), sent.GetProperty("appointedTime").GetString(),
            sent.GetProperty("continueMinutes").GetInt32(), sent.GetProperty("location").GetInt32(), sent.GetProperty("status").GetString()));
        // The team and the old id are absent from the request, not sent as null; the new id comes
        // from the server.
        Assert.False(sent.TryGetProperty("daoRangeId", out _));
        Assert.False(sent.TryGetProperty("id", out _));
        var again = sut.FindById("again")!;
        // The copy starts again at 0 days but stays in the series, so old and new can be grouped
        // together.
        Assert.Equal((0, "s-old", 2), (again.KeepDays, again.SeriesCode, again.Location));
    }

    [Theory]
    [InlineData("missing", YardManager.NoCopySourceToast)]
    [InlineData("old", YardManager.NoPotToCopyToast)]
    public void CopyFlower_UnknownGoalOrNoFreePot_IsRefusedWithItsToast(string id, string toast)
    {
        var sut = CreateSut();
        // The harvested goal no longer takes up pot 1, but g1 grows there, and no other pot is
        // free under the settings in force.
        sut.BaseData = [Flower("old", status: "Harvested", location: 1), Flower("g1", location: 1)];

        Assert.False(Copy(sut, id));

        Assert.Equal(toast, Assert.Single(_shell.Toasts).Message);
        // Both refusals come before any request.
        Assert.Empty(_api.Calls);
    }

    /// <summary>
    /// Starts the planting in the harness and drives frames until it ends. The task is complete
    /// when GetResult is called, so that call does not block, and an exception from the planting
    /// reaches the test unwrapped.
    /// </summary>
    private bool Plant(YardManager sut, FlowerDomain flower, Action? onSuccess = null, Action? onFailure = null)
    {
        var task = _harness.Start(() => sut.CreateFlower(flower, onSuccess, onFailure));
        _api.RunUntil(_harness, () => task.IsCompleted, "the planting's answer");
        return task.GetAwaiter().GetResult();
    }

    private bool Copy(YardManager sut, string id)
    {
        var task = _harness.Start(() => sut.CopyFlower(id));
        _api.RunUntil(_harness, () => task.IsCompleted, "the planting's answer");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// By default a growing seven-day habit of 25 minutes, in no pot, neither kept nor protected.
    /// The argument created is in days after 27 November 2026, so a higher number is a newer
    /// flower. The series stays null unless given, as only Insert fills it in.
    /// </summary>
    private static FlowerDomain Flower(
        string id,
        string? status = "Normal",
        int location = -1,
        int keepDays = 0,
        int lifeDay = 7,
        int minutes = 25,
        DateTime? lastKeep = null,
        DateTime? protect = null,
        string? daoRangeId = null,
        string? series = null,
        string type = "Habit",
        string? title = null,
        int created = 0) => new()
        {
            Id = id,
            Title = title ?? id,
            Status = status,
            Location = location,
            KeepDays = keepDays,
            LifeDay = lifeDay,
            ContinueMinutes = minutes,
            LastKeepDateTime = lastKeep,
            LastProtectDateTime = protect,
            DaoRangeId = daoRangeId,
            SeriesCode = series,
            FlowerType = type,
            StartDate = _today.AddDays(-3),
            CreateTime = _today.AddDays(-30 + created),
        };

    /// <summary>
    /// Asserts the save, so that a seed that was not written fails here and not later as an empty
    /// garden.
    /// </summary>
    private static void Seed(string value) => Assert.True(SaveStore.Instance.File.Save(Key, value).Succeeded);

    /// <summary>
    /// Gives the same successful answer to each request, whatever its path; a later call replaces
    /// it.
    /// </summary>
    private void Reply(string recordsJson) =>
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: recordsJson));

    /// <summary>
    /// Runs one sync to its end in the same way as Plant. The result is true if the server's list
    /// was applied, false if the reply failed or could not be read.
    /// </summary>
    private bool Sync(YardManager sut, bool isTips = false)
    {
        var task = _harness.Start(() => sut.SyncRemoteData(isTips));
        _api.RunUntil(_harness, () => task.IsCompleted, "the garden sync's answer");
        return task.GetAwaiter().GetResult();
    }

    // Habit: two growing, one harvested, one abandoned; micro-target: one growing, one harvested; one of no known type.
    private YardManager CountingGarden()
    {
        var sut = CreateSut();
        sut.BaseData =
        [
            Flower("h1"), Flower("h2"), Flower("h3", status: "Harvested"), Flower("h4", status: "Abandoned"),
            Flower("m1", type: "MicroTarget"), Flower("m2", status: "Harvested", type: "MicroTarget"),
            Flower("o1", type: "habit"),
        ];
        return sut;
    }

    /// <summary>
    /// Hands out the singleton, so two calls within a test give the same garden, not a second one.
    /// </summary>
    private static YardManager CreateSut() => YardManager.Instance;

    private sealed class OnlineProbe : INetworkProbe
    {
        public bool IsNetworkAvailable() => true;
    }
}
