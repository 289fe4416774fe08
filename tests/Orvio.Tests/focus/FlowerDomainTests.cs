/*
 * Pins the day rules, daily counters and appointment parsing of a flower record. The rules compare
 * calendar dates on the app clock, so the tests move the harness's phone clock or sync a server
 * time and then ask the same record again. The counters live in TodayLimitManager under the
 * flower's id, not in the record.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class FlowerDomainTests : IDisposable
{
    // The harness's phone: 2026-12-27 09:00:00 in a zone of UTC+8; the app clock follows it until a server sync.
    private static readonly DateTime _today = new(2026, 12, 27);

    private readonly EngineHarness _harness = new();

    public FlowerDomainTests()
    {
        // The recording shell is installed after the harness, whose field initializer runs before
        // this body.
        RecordingShell.Install();
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Constructor_NewRecord_InNoPotMadeOnTheAppClockAndOtherwiseEmpty()
    {
        var sut = new FlowerDomain();

        Assert.Equal(-1, sut.Location);
        Assert.Equal(TimeTools.GetSystemTime(), sut.CreateTime);
        Assert.Equal((0, 0, 0, 0, 0), (sut.KeepDays, sut.LifeDay, sut.LoseDays, sut.ContinueMinutes, sut.HurtTimes));
        // The chain of ?? is null only if all four fields are null.
        Assert.Null(sut.Id ?? sut.Title ?? sut.Status ?? sut.FlowerType);
        Assert.Null(sut.LastKeepDateTime);
    }

    // Day offsets are days before today (negative: ahead); null: never kept. Ripe rows ignore every date.
    [Theory]
    [InlineData(0, 7, 0, 5, false, true, 0)]
    [InlineData(0, 7, 1, 5, true, false, 0)]
    [InlineData(0, 7, 3, 5, true, false, 2)]
    [InlineData(0, 7, -2, 5, false, true, 0)]
    [InlineData(0, 7, null, 4, true, false, 4)]
    [InlineData(0, 7, null, 0, true, false, 0)]
    [InlineData(0, 7, null, -2, true, false, -2)]
    [InlineData(6, 7, 3, 9, true, false, 2)]
    [InlineData(7, 7, null, 9, false, true, 0)]
    [InlineData(8, 7, 5, 9, false, true, 0)]
    [InlineData(0, 0, null, 30, false, true, 0)]
    public void DayRules_KeepStateAndDates_FollowTheAppClocksCalendarDate(
        int keepDays, int lifeDay, int? keptDaysAgo, int startDaysAgo, bool needWater, bool waterToday, int loseDaysAfterLastKeep)
    {
        // The late hours show that only dates count: a keep one day ago at 23:30 is 9.5 hours
        // before the phone's 09:00, yet water is needed again. Kept 3 days ago gives 2 lost days,
        // since neither the day of the keep nor today counts. A flower never kept counts from its
        // start date, even below zero: a start 2 days ahead gives -2.
        var sut = new FlowerDomain
        {
            KeepDays = keepDays,
            LifeDay = lifeDay,
            StartDate = _today.AddDays(-startDaysAgo).AddHours(23),
            LastKeepDateTime = keptDaysAgo is { } d ? _today.AddDays(-d).AddHours(23.5) : null,
        };

        Assert.Equal(keepDays >= lifeDay, sut.IsCanHarvest());
        Assert.Equal(needWater, sut.IsNeedWater());
        Assert.Equal(waterToday, sut.IsWaterToday());
        Assert.Equal(loseDaysAfterLastKeep, sut.GetLoseDaysAfterLastKeep());
        Assert.Equal(startDaysAgo, sut.GoThroughDays());
    }

    /// <summary>
    /// 09:00 plus 14.5 hours is 23:30, and 31 minutes more is 00:01. Yesterday's keep no longer
    /// covers today, but no full day has been missed, so the lost days stay 0.
    /// </summary>
    [Fact]
    public void DayRules_KeptLateInTheEvening_NeedWaterAgainFromMidnight()
    {
        _harness.PhoneClock.Advance(TimeSpan.FromHours(14.5));
        var sut = new FlowerDomain { LifeDay = 7, LastKeepDateTime = TimeTools.GetSystemTime() };
        Assert.False(sut.IsNeedWater());

        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(31));

        Assert.True(sut.IsNeedWater());
        Assert.False(sut.IsWaterToday());
        Assert.Equal(0, sut.GetLoseDaysAfterLastKeep());
    }

    [Fact]
    public void DayRules_AfterServerTimeSync_SwitchAtTheAppClocksMidnightNotThePhones()
    {
        // The server is ten seconds before midnight while the phone says 09:00.
        TimeTools.Sync(TimeTools.DateTime2Stamp(_today.AddDays(1).AddSeconds(-10)));
        var sut = new FlowerDomain { LifeDay = 7, LastKeepDateTime = TimeTools.GetSystemTime() };

        // After the sync a whole day on the phone does not move the app clock, which still stands
        // before midnight. The 11 seconds of harness time do move it, to one second past.
        _harness.PhoneClock.Advance(TimeSpan.FromDays(1));
        Assert.True(sut.IsWaterToday());

        _harness.RunFor(11);
        Assert.True(sut.IsNeedWater());
    }

    [Fact]
    public void FocusCounters_GardenFlower_CountTodayUnderItsId()
    {
        var sut = new FlowerDomain { Id = "flower-1" };

        sut.IncreaseFocusTimesToday();
        sut.IncreaseFocusTimesToday();
        sut.IncreaseAdsTimesToday();

        Assert.Equal(2, sut.GetFocusTimesToday());
        Assert.Equal(1, TodayLimitManager.Instance.GetTodaySubjectValueByKey("flower-1", SubjectSpaceKeyEnum.AdsTimesToday));
    }

    /// <summary>
    /// This target has a TodayFocusId and no Id, so there is no key to count under and today's
    /// record must stay empty.
    /// </summary>
    [Fact]
    public void FocusCounters_TransientTarget_AlwaysZeroAndNeverCounted()
    {
        var sut = new FlowerDomain { TodayFocusId = "item-1" };

        sut.IncreaseFocusTimesToday();
        sut.IncreaseAdsTimesToday();

        Assert.Equal(0, sut.GetFocusTimesToday());
        Assert.Empty(TodayLimitManager.Instance.GetToday().SubjectSpace);
    }

    /// <summary>
    /// Null, empty and unreadable times all fall back to 10:30, hour and minute together.
    /// </summary>
    [Theory]
    [InlineData(null, 10, 30)]
    [InlineData("", 10, 30)]
    [InlineData("07:05", 7, 5)]
    [InlineData("23:59", 23, 59)]
    [InlineData("7点半", 10, 30)]
    public void GetHourAndMinute_Appointment_ReadAsHourAndMinute(string? appointedTime, int hour, int minute)
    {
        var sut = new FlowerDomain { AppointedTime = appointedTime };

        Assert.Equal((hour, minute), (sut.GetHour(), sut.GetMinute()));
    }
}
