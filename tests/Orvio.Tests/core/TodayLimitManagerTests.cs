/*
 * Checks the store that keeps one record of counters and allowances per calendar day. GetToday
 * finds the record for the app clock's date or appends a fresh one, and DataInit loads the saved
 * list and drops other days. Changes mark the store for a timed save, while ForceUpdateToday
 * writes at once. Tests seed the save file before fetching the manager, and destroy its owner when
 * they need a second one that loads again. Running the engine for 1.1 seconds lets the timed save
 * happen and clears the mark.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class TodayLimitManagerTests : IDisposable
{
    /// <summary>
    /// The store is saved under its type name, so seeding and reading the disk must use the same
    /// key.
    /// </summary>
    private const string Key = nameof(TodayLimitManager);

    // The harness's phone: 2026-12-27 09:00:00 in a zone of UTC+8.
    private static readonly DateTime _phoneStart = new(2026, 12, 27, 9, 0, 0);

    private readonly EngineHarness _harness = new();

    public TodayLimitManagerTests()
    {
        // Runs after the field initializers, so the harness's engine is already up.
        RecordingShell.Install();
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void GetToday_FirstUseOfTheDay_AppendsFreshRecordAndMarksStore()
    {
        var sut = CreateSut();
        sut.DataInit();
        // Clears any mark left by loading, so the one checked below can only come from GetToday.
        _harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);

        var today = sut.GetToday();

        Assert.True(sut.IsDataChange);
        Assert.Same(today, Assert.Single(sut.BaseData!));
        Assert.Same(today, sut.GetToday());
        Assert.Equal(TimeTools.GetSystemTime(), today.CreateTime);
        // Allowances start full and are counted down with use; the counters checked further on
        // start at 0.
        Assert.Equal((3, 3, 15), (today.PushPaper, today.PullPaper, today.PushQuestion));
        Assert.Equal(TodayLimitDomain.PushQuestionUpLimit, today.PushQuestion);
        Assert.Equal(
            [0, 0, 0, 0, 0, 0, 0],
            [today.FocusTimes, today.AdsTimes, today.MateBattleUpDayTimes, today.AdsPlayRedCarp, today.AdsPlayGreenCarp, today.FocusMinutes, today.RewardTopTipShowTimes]);
        Assert.False(today.FocusMinutes30 || today.FocusMinutes60 || today.FocusMinutes90 || today.FocusMinutes120);
        Assert.Null(today.LastAdsTime);
        Assert.Equal(0f, today.NoAdsTimes);
        Assert.Empty(today.SubjectSpace);
    }

    // "Today" is the whole calendar date of the app clock: the same day of another year or
    // month is another day.
    [Theory]
    [InlineData("2026-12-27T00:00:00", true)]
    [InlineData("2026-12-27T23:59:59", true)]
    [InlineData("2025-12-27T09:00:00", false)]
    [InlineData("2026-11-27T09:00:00", false)]
    [InlineData("2026-12-26T23:59:59", false)]
    [InlineData("2026-12-28T00:00:00", false)]
    public void DataInit_StoredRecord_KeptAndFoundOnlyOnTheSameDate(string createTime, bool isToday)
    {
        // The 2021 record is there to be dropped in every case, so the list changes and the store
        // is marked even when the first record is kept.
        Seed($$"""[{"createTime":"{{createTime}}","focusTimes":7},{"createTime":"2021-01-01T09:00:00","focusTimes":1}]""");
        var sut = CreateSut();

        sut.DataInit();

        Assert.Equal(isToday ? 1 : 0, sut.BaseData!.Count);
        Assert.True(sut.IsDataChange);
        // When nothing was kept, GetToday appends a fresh record with 0, so the list holds one
        // entry either way.
        Assert.Equal(isToday ? 7 : 0, sut.GetToday().FocusTimes);
        Assert.Single(sut.BaseData!);
    }

    [Fact]
    public void GetToday_PhoneClockPassesMidnight_StartsFreshRecordAndNextLoadDropsYesterday()
    {
        var sut = CreateSut();
        sut.DataInit();
        sut.UpdateToday(d => d.FocusTimes = 3);
        sut.ChangeTodaySubjectValue("flower-1", SubjectSpaceKeyEnum.FocusTimesToday, 2);
        var yesterday = sut.GetToday();

        _harness.PhoneClock.Advance(TimeSpan.FromHours(15)); // 2026-12-28 00:00:00
        var today = sut.GetToday();

        Assert.NotSame(yesterday, today);
        Assert.Equal(new DateTime(2026, 12, 28), today.CreateTime.Date);
        Assert.Equal(0, today.FocusTimes);
        // Counters per target live inside the day's record, so they start over with it.
        Assert.Equal(0, sut.GetTodaySubjectValueByKey("flower-1", SubjectSpaceKeyEnum.FocusTimesToday));
        // Yesterday's record stays in memory after midnight; it is dropped by the next DataInit.
        Assert.Equal([yesterday, today], sut.BaseData!);

        // With the owner gone, Instance gives a new manager, which loads what the old one saved.
        SceneObject.Destroy(sut.Owner);
        var next = CreateSut();
        next.DataInit();

        var kept = Assert.Single(next.BaseData!);
        Assert.Equal(today.CreateTime, kept.CreateTime);
    }

    [Fact]
    public void GetToday_AfterServerSync_FollowsTheAppClockNotThePhone()
    {
        var sut = CreateSut();
        sut.DataInit();
        var phoneDay = sut.GetToday();

        // The server says it is already 00:30 of the next day on the phone's zone.
        var server = new DateTimeOffset(2026, 12, 28, 0, 30, 0, TimeSpan.FromHours(8));
        _harness.Run(() => TimeTools.Sync(server.ToUnixTimeSeconds()));

        var today = sut.GetToday();

        // The phone is still on the 27th, so the new record can only come from the synced clock.
        Assert.Equal(_phoneStart.Date, TimeTools.GetPhoneTime().Date);
        Assert.NotSame(phoneDay, today);
        Assert.Equal(new DateTime(2026, 12, 28), today.CreateTime.Date);
    }

    [Fact]
    public void SubjectCounters_PerTargetAndKey_AddUpFromZeroAndOnlyChangesMarkStore()
    {
        var sut = CreateSut();
        sut.DataInit();
        sut.GetToday();
        _harness.RunFor(1.1);

        Assert.Equal(0, sut.GetTodaySubjectValueByKey("team-9", SubjectSpaceKeyEnum.AdsTimesToday));
        // Asking for an unknown target adds an empty entry for it, yet doesn't mark the store.
        Assert.Empty(sut.GetToday().SubjectSpace["team-9"]);
        Assert.False(sut.IsDataChange);

        sut.ChangeTodaySubjectValue("flower-1", SubjectSpaceKeyEnum.FocusTimesToday, 1);
        sut.ChangeTodaySubjectValue("flower-1", SubjectSpaceKeyEnum.FocusTimesToday, 1);
        sut.ChangeTodaySubjectValue("flower-1", SubjectSpaceKeyEnum.FocusMinutesToday, 25);
        sut.ChangeTodaySubjectValue("Round-2", SubjectSpaceKeyEnum.FocusTimesToday, 1);
        // There is no floor at zero: 1 and then -3 leave -2.
        sut.ChangeTodaySubjectValue("Round-2", SubjectSpaceKeyEnum.FocusTimesToday, -3);

        Assert.True(sut.IsDataChange);
        Assert.Equal(2, sut.GetTodaySubjectValueByKey("flower-1", SubjectSpaceKeyEnum.FocusTimesToday));
        Assert.Equal(25, sut.GetTodaySubjectValueByKey("flower-1", SubjectSpaceKeyEnum.FocusMinutesToday));
        Assert.Equal(0, sut.GetTodaySubjectValueByKey("flower-1", SubjectSpaceKeyEnum.AdsTimesToday));
        Assert.Equal(-2, sut.GetTodaySubjectValueByKey("Round-2", SubjectSpaceKeyEnum.FocusTimesToday));
    }

    [Fact]
    public void SaveAndLoad_SubjectKeys_WrittenAsCamelCaseNamesAndReadByNameOrNumber()
    {
        var sut = CreateSut();
        sut.DataInit();
        sut.ChangeTodaySubjectValue("Flower-1", SubjectSpaceKeyEnum.FocusMinutesToday, 25);
        _harness.RunFor(1.1);
        // Enum keys are written in camel case, but the target's id keeps its capital letter.
        Assert.Contains("\"subjectSpace\":{\"Flower-1\":{\"focusMinutesToday\":25}}", ReadDisk());

        // Removed before seeding, so that the old manager can't write over the seeded text.
        SceneObject.Destroy(sut.Owner);
        // Covers a key name in other casing, the number 1 for AdsTimesToday, and a null target,
        // which must read as 0.
        Seed("""[{"createTime":"2026-12-27T08:00:00","subjectSpace":{"Flower-1":{"FOCUSTIMESTODAY":2,"1":3},"gone":null}}]""");
        var loaded = CreateSut();
        loaded.DataInit();

        Assert.Equal(2, loaded.GetTodaySubjectValueByKey("Flower-1", SubjectSpaceKeyEnum.FocusTimesToday));
        Assert.Equal(3, loaded.GetTodaySubjectValueByKey("Flower-1", SubjectSpaceKeyEnum.AdsTimesToday));
        // Ids of targets are matched by exact case, unlike the key names.
        Assert.Equal(0, loaded.GetTodaySubjectValueByKey("flower-1", SubjectSpaceKeyEnum.FocusTimesToday));
        Assert.Equal(0, loaded.GetTodaySubjectValueByKey("gone", SubjectSpaceKeyEnum.FocusTimesToday));
    }

    [Fact]
    public void UpdateToday_MarksForTheTickWhileForceUpdateTodayWritesAtOnce()
    {
        var sut = CreateSut();
        sut.DataInit();
        _harness.RunFor(1.1);
        var adsTime = new DateTime(2026, 12, 27, 9, 0, 30);

        sut.UpdateToday(d => d.PushPaper--);
        Assert.True(sut.IsDataChange);
        // PushPaper went from 3 to 2 in memory, but no engine time has run, so the disk doesn't
        // have it yet.
        Assert.DoesNotContain("\"pushPaper\":2", ReadDisk());

        sut.ForceUpdateToday(d =>
        {
            d.AdsTimes++;
            d.LastAdsTime = adsTime;
        });

        Assert.False(sut.IsDataChange);
        // The forced write saves the whole record, so the waiting PushPaper change goes out with
        // the ads values.
        var saved = Assert.Single(JsonSerializer.Deserialize<List<TodayLimitDomain>>(ReadDisk()!, JsonSettings.IgnoreJsonSettings)!);
        Assert.Equal((2, 1, (DateTime?)adsTime), (saved.PushPaper, saved.AdsTimes, saved.LastAdsTime));
    }

    /// <summary>
    /// Checks that the write succeeded, so a failed seed can't pass for an empty store.
    /// </summary>
    private static void Seed(string value) => Assert.True(SaveStore.Instance.File.Save(Key, value).Succeeded);

    /// <summary>
    /// Opens the file anew by its path, to see what is on disk and not what the store holds in
    /// memory.
    /// </summary>
    private static string? ReadDisk() => new SaveFile(SaveStore.Instance.File.FilePath).Load(Key);

    private static TodayLimitManager CreateSut() => TodayLimitManager.Instance;
}
