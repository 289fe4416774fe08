/*
 * Checks on which days a ClockDomain plan falls due, for weekly, solar and lunar repeats, and how
 * ClockManager lists and saves such plans. Most tests build a plan with Clock, turn a date text
 * into midnight with At, and compare the answer with a table row. In those answers 0 means today,
 * a positive number the days left and -1 not due or no date. The harness supplies the phone's time
 * and the disk, which matter where a test passes no reference time, syncs the app clock or reads
 * the saved data.
 */
using System.Globalization;
using System.Text.Json;
using Orvio.Core;
using Orvio.Player;
using Orvio.Testing;

namespace Orvio.Tests.Player;

public sealed class ClockDomainTests : IDisposable
{
    // The harness's phone: Sunday 2026-12-27 09:00 (UTC+8).
    private readonly EngineHarness _harness = new();

    /// <summary>
    /// The harness is a field initializer, so it already exists when the shell is installed.
    /// </summary>
    public ClockDomainTests()
    {
        RecordingShell.Install();
    }

    public void Dispose() => _harness.Dispose();

    // Weekdays 0 Sunday … 6 Saturday. 2026-12-29 is a Tuesday, 2026-12-30 a Wednesday.
    [Theory]
    [InlineData("1、3、5", "2026-12-30", 0, 0)]
    [InlineData("1、3、5", "2026-12-29", -1, 1)]
    [InlineData("1、3、5", "2027-01-02", -1, 2)]
    [InlineData("0", "2026-12-27", 0, 0)]
    [InlineData("Every", "2026-12-29", 0, 0)]
    public void WeekPlan_Table_DueOnListedWeekdaysOnlyAndNeverAhead(string weekdays, string refer, int timeUp, int nextDays)
    {
        // AheadDays is 5 on purpose: Wednesday is one day after Tuesday the 29th, yet IsTimeUp
        // must still answer -1, because weekly plans are not announced ahead. NextTaskDateDays
        // does look forward and may cross the week's end: from Saturday 2027-01-02 the next listed
        // day is Monday the 4th, 2 days on.
        var clock = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, weekdays, null, aheadDays: 5);

        Assert.Equal(timeUp, clock.IsTimeUp(At(refer)));
        Assert.Equal(nextDays, clock.NextTaskDateDays(At(refer)));
    }

    // (months, days, repeat type, made on, reference) → days to the next date, −1 for none.
    [Theory]
    [InlineData("5", "10", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-05-20", 355)]
    [InlineData("Every", "10", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-12-20", 21)]
    [InlineData("3、5", "1、15", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-03-20", 42)]
    [InlineData("3、5", "1、15", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-03-15", 0)]
    [InlineData("Every", "Every", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-07-31", 0)]
    [InlineData("3", "1", ClockRepeatTypeEnum.CurrentYear, "2026-01-01", "2026-03-02", -1)]
    [InlineData("12", "25", ClockRepeatTypeEnum.CurrentYear, "2026-01-01", "2026-12-20", 5)]
    [InlineData("12", "25", ClockRepeatTypeEnum.CurrentYear, "2025-06-01", "2026-12-20", -1)]
    [InlineData("Every", "31", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-04-05", 56)]
    [InlineData("2", "29", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-03-01", 730)]
    [InlineData("2", "30", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-03-01", -1)]
    public void SolarPlan_Table_NextListedDate(string months, string days, ClockRepeatTypeEnum repeat, string made, string refer, int expected)
    {
        // Listed months and days combine freely: months 3 and 5 with days 1 and 15, seen from
        // March 20, give May 1, 42 days on. Months lacking the day are passed over, so the 31st
        // seen from April 5 is May 31, and February 29 seen from March 2026 is found in 2028, 730
        // days on. February 30 must end in -1 and not in an endless search. CurrentYear is bound
        // to the year of CreateTime, so a plan made in 2025 has no date left in 2026.
        var clock = Clock(repeat, ClockCalendarTypeEnum.Solar, months, days, createTime: At(made));

        Assert.Equal(expected, clock.NextTaskDateDaysOfWestCalendar(At(refer)));
        // The general method must choose the calendar from the plan and agree with the solar one
        // called directly.
        Assert.Equal(expected, clock.NextTaskDateDays(At(refer)));
    }

    // Lunar 2020 repeats its 4th month (leap position 5); lunar 2025 repeats its 6th (position 7).
    [Theory]
    [InlineData("4", "8", ClockRepeatTypeEnum.EveryYear, "2020-01-01", "2020-05-20", 10)] // the leap 4th month, 2020-05-30
    [InlineData("5", "8", ClockRepeatTypeEnum.EveryYear, "2020-01-01", "2020-05-20", 39)] // the 5th after the leap one, 2020-06-28
    [InlineData("8", "15", ClockRepeatTypeEnum.EveryYear, "2025-01-01", "2025-10-01", 5)] // 2025-10-06
    [InlineData("8", "15", ClockRepeatTypeEnum.EveryYear, "2025-01-01", "2025-10-10", 350)] // 2026 has no leap month: 2026-09-25
    [InlineData("Every", "30", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-03-17", 1)] // 1st month 30th, 2026-03-18
    [InlineData("Every", "30", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-03-19", 58)] // the 2nd month has 29 days: 3rd month 30th
    [InlineData("1", "1", ClockRepeatTypeEnum.EveryYear, "2026-01-01", "2026-02-17", 0)] // new year's day
    [InlineData("12", "25", ClockRepeatTypeEnum.CurrentYear, "2026-01-20", "2026-01-20", 23)] // 2026-02-12, still the lunar year 2025
    [InlineData("1", "15", ClockRepeatTypeEnum.CurrentYear, "2026-01-20", "2026-01-20", 42)] // 2026-03-03, the next lunar year
    [InlineData("12", "25", ClockRepeatTypeEnum.CurrentYear, "2026-12-20", "2026-12-20", -1)] // 2027-02-01, next solar year
    public void LunarPlan_Table_NextListedDateWithLeapMonths(string months, string days, ClockRepeatTypeEnum repeat, string made, string refer, int expected)
    {
        // Months are listed by number, not by position in the year. In lunar 2020 "4" also matches
        // the repeated 4th month, so from May 20 the 8th comes again on May 30, while "5" still
        // means the real 5th month although it sits at position 6. For CurrentYear it is the solar
        // year of the date found that counts: 2026-02-12 is accepted although it belongs to lunar
        // 2025.
        var clock = Clock(repeat, ClockCalendarTypeEnum.Chinese, months, days, createTime: At(made));

        // The direct call gets 21:00 and the general one midnight. Both must give the same number,
        // so the time of day may not shift the count of days.
        Assert.Equal(expected, clock.NextTaskDateDaysOfChinaCalendar(At(refer).AddHours(21)));
        Assert.Equal(expected, clock.NextTaskDateDays(At(refer)));
    }

    // A date 3 days away: announced from 3 days ahead with AheadDays 3, not with 2; 0 on the day.
    [Theory]
    [InlineData(3, "2026-12-22", 3)]
    [InlineData(2, "2026-12-22", -1)]
    [InlineData(0, "2026-12-25", 0)]
    [InlineData(0, "2026-12-24", -1)]
    public void IsTimeUp_LongTermPlan_AnnouncedWithinItsAheadDays(int aheadDays, string refer, int expected)
    {
        // The limit is inclusive: on the 22nd December 25 is 3 days away, so AheadDays 3 answers 3
        // and AheadDays 2 answers -1. With 0 the plan shows up on the day itself.
        var clock = Clock(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Solar, "12", "25", aheadDays);

        Assert.Equal(expected, clock.IsTimeUp(At(refer)));
    }

    [Theory]
    [InlineData(ClockStatusEnum.Suspend)]
    [InlineData(ClockStatusEnum.Stopped)]
    public void IsTimeUp_SwitchedOff_NeverDue(ClockStatusEnum status)
    {
        // Both plans repeat daily and would answer 0 on this date, so -1 can come from the status
        // alone.
        var week = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "Every", null);
        var yearly = Clock(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Solar, "Every", "Every");
        week.Status = yearly.Status = status;

        Assert.Equal((-1, -1), (week.IsTimeUp(At("2026-12-27")), yearly.IsTimeUp(At("2026-12-27"))));
    }

    // Done from today to three days on: suppressed until the end of the third day.
    [Theory]
    [InlineData("2026-12-27;2026-12-30", "2026-12-26T23:59:59", false)]
    [InlineData("2026-12-27;2026-12-30", "2026-12-27T00:00:00", true)]
    [InlineData("2026-12-27;2026-12-30", "2026-12-30T23:59:59", true)]
    [InlineData("2026-12-27;2026-12-30", "2026-12-31T00:00:00", false)]
    [InlineData(null, "2026-12-27T09:00:00", false)]
    [InlineData(" ", "2026-12-27T09:00:00", false)]
    [InlineData("2026-12-27", "2026-12-27T09:00:00", false)]
    [InlineData("27/12/2026;30/12/2026", "2026-12-27T09:00:00", false)]
    public void IsSuppressTip_DoneRange_CoversWholeDays(string? noTipFlag, string refer, bool expected)
    {
        // The flag is "first day;last day" in year-month-day form, and the last day counts up to
        // its final second. A missing or blank flag, a single date or another date order means not
        // suppressed, and must not throw.
        var clock = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "Every", null);
        clock.NoTipFlag = noTipFlag;

        Assert.Equal(expected, clock.IsSuppressTip(DateTime.Parse(refer, CultureInfo.InvariantCulture)));
    }

    // The app clock (synced to Wednesday 2026-12-30 14:00) judges; the phone still says Sunday.
    [Fact]
    public void ClockManager_NoReferenceTime_JudgesOnAppClockAndListsLatestAlertFirst()
    {
        // Sync takes Unix seconds, so the offset of 8 hours is needed to make this 14:00 in the
        // harness's time zone. App clock and phone are now three days apart, which shows which of
        // the two a method uses.
        _harness.Run(() => TimeTools.Sync(new DateTimeOffset(2026, 12, 30, 14, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeSeconds()));
        var sut = ClockManager.Instance;
        var morning = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "3", null, alertTime: "08:00");
        var evening = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "3", null, alertTime: "20:00");
        // Due on the phone's Sunday but not on the app clock's Wednesday; its appearance in a list
        // would mean the wrong clock was used.
        var sunday = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "0", null, alertTime: "21:00");
        var done = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "Every", null, alertTime: "22:00");
        // Due on Wednesday like the others, but marked done for that day, so it has to be missing
        // from today's list.
        done.NoTipFlag = "2026-12-30;2026-12-30";
        // From December 30, January 1 is 2 days away and January 2 is 3, both within the 5 days
        // ahead.
        var ahead = Clock(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Solar, "1", "1", aheadDays: 5, alertTime: "07:30");
        var later = Clock(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Solar, "1", "2", aheadDays: 5, alertTime: "23:30");
        // The earlier alert is put in first within each pair, so the expected lists cannot come
        // from insertion order.
        sut.BaseData = [morning, sunday, evening, done, ahead, later];

        // A default DateTime stands for no reference time. Today's list holds the due plans, the
        // other one those still ahead, and both sort by alert time downwards: 23:30 comes before
        // 07:30 although its date is nearer for the latter.
        Assert.Equal([evening, morning], sut.FindTodayDone(default));
        Assert.Equal([later, ahead], sut.FindPreAlertThing(default));
        // From 02:00 to the 08:00 alert is 6 hours, hence -360. The alert is placed on the phone's
        // date, the 27th; on the app clock's 30th the result would be -4680.
        Assert.Equal(-360, morning.Duration(new DateTime(2026, 12, 27, 2, 0, 0)));
    }

    [Fact]
    public void Duration_WholeMinutesFromTodaysAlertOnThePhoneDate_TruncatedTowardZero()
    {
        var clock = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "Every", null, alertTime: "08:30");

        Assert.Equal(30, clock.Duration(new DateTime(2026, 12, 27, 9, 0, 59)));
        // Half a minute before the alert gives 0 where rounding down would give -1, and the 61
        // seconds in the next line give -1, not -2. In the same way 30 minutes and 59 seconds
        // after it count as 30.
        Assert.Equal(0, clock.Duration(new DateTime(2026, 12, 27, 8, 29, 30)));
        Assert.Equal(-1, clock.Duration(new DateTime(2026, 12, 27, 8, 28, 59)));
        Assert.Equal((8, 30), (clock.GetHour(), clock.GetMinute()));
    }

    [Fact]
    public void SaveAndLoad_EnumsAsNames_ReadFromNamesInAnyCaseOrNumbers()
    {
        var sut = ClockManager.Instance;
        sut.DataInit();
        var clock = Clock(ClockRepeatTypeEnum.CurrentYear, ClockCalendarTypeEnum.Chinese, "4", "8");
        clock.Status = ClockStatusEnum.Suspend;
        clock.NoTipFlag = "2026-12-27;2026-12-28";
        sut.Insert(clock);
        sut.Insert(Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "1", null));
        // Lets 1.1 seconds of harness time pass before the disk is read, so that a save running
        // with a delay after the inserts is included.
        _harness.RunFor(1.1);

        var disk = PlayerTestBed.ReadDisk(nameof(ClockManager))!;
        // The text is matched as one piece, so it also fixes the property names, their order and
        // the absence of spaces; moving a property between these two in ClockDomain breaks the
        // test.
        Assert.Contains("\"calendarType\":\"Chinese\",\"repeatType\":\"CurrentYear\"", disk);
        Assert.Contains("\"status\":\"Suspend\"", disk);
        // The plan inserted last stands first in BaseData.
        Assert.Equal(ClockRepeatTypeEnum.Week, sut.BaseData![0].RepeatType);

        // Covers lower case, a number and upper case in one object. The number 1 must go on
        // meaning EveryYear, so renumbering the enum would change how such data is read.
        var read = JsonSerializer.Deserialize<List<ClockDomain>>(
            """[{"id":"x","calendarType":"solar","repeatType":1,"status":"STOPPED"}]""", JsonSettings.IgnoreJsonSettings)!;
        Assert.Equal((ClockCalendarTypeEnum.Solar, ClockRepeatTypeEnum.EveryYear, ClockStatusEnum.Stopped), (read[0].CalendarType, read[0].RepeatType, read[0].Status));
        // The display texts come from ToDescription and are separate from the enum names that are
        // saved.
        Assert.Equal(("每年", "当年"), (ClockRepeatTypeEnum.EveryYear.ToDescription(), ClockRepeatTypeEnum.CurrentYear.ToDescription()));
    }

    private static DateTime At(string date) => DateTime.Parse(date, CultureInfo.InvariantCulture);

    /// <summary>
    /// The meaning of first depends on the repeat type: weekdays for Week, otherwise months, with
    /// second holding the days of the month and null for weekly plans. Several values are joined
    /// with "、", and "Every" matches any.
    /// </summary>
    private static ClockDomain Clock(
        ClockRepeatTypeEnum repeat,
        ClockCalendarTypeEnum calendar,
        string first,
        string? second,
        int aheadDays = 0,
        string alertTime = "09:00",
        DateTime? createTime = null)
    {
        var clock = new ClockDomain
        {
            Id = Guid.NewGuid().ToString(),
            Title = "读书",
            RepeatType = repeat,
            CalendarType = calendar,
            RepeatFirstPoints = first,
            RepeatSecondPoints = second,
            AlertTime = alertTime,
            AheadDays = aheadDays,
            Status = ClockStatusEnum.Normal,
        };
        // Without a creation date the plan keeps the value ClockDomain starts with; the tables
        // with CurrentYear rows pass one, since their result depends on it.
        if (createTime is { } made)
        {
            clock.CreateTime = made;
        }

        return clock;
    }
}
