/*
 * Checks the app clock and the date conversions of TimeTools. Its members are static but work on
 * the current engine, so the harness decides the phone's clock and zone, and a new harness brings
 * back the unsynced state. Before a sync the app clock is the phone's clock; after one it starts
 * from the server's time and runs on engine time. Tests that need another zone replace the harness
 * first and call TimeTools afterwards.
 */
using System.Globalization;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class TimeToolsTests : IDisposable
{
    // The harness's phone: 2026-12-27 09:00:00 in a zone of UTC+8.
    private static readonly DateTime _phoneStart = new(2026, 12, 27, 9, 0, 0);

    /// <summary>
    /// Not readonly, since several tests swap it for a new engine or zone; Dispose ends whichever
    /// is current.
    /// </summary>
    private EngineHarness _harness = new();

    [Fact]
    public void GetSystemTime_BeforeAnySync_IsThePhonesLocalTime()
    {
        Assert.False(TimeTools.IsSynced);
        Assert.Equal(_phoneStart, TimeTools.GetSystemTime());

        _harness.RunFor(90);
        _harness.PhoneClock.Advance(TimeSpan.FromHours(1));

        Assert.Equal(TimeTools.GetPhoneTime(), TimeTools.GetSystemTime());
        // DateTime equality ignores Kind, so Kind needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, TimeTools.GetSystemTime().Kind);
    }

    [Fact]
    public void GetSystemTime_AfterSync_RunsOnEngineTimeAndIgnoresThePhoneClock()
    {
        var server = new DateTimeOffset(2026, 12, 27, 2, 0, 0, TimeSpan.Zero); // 10:00 on the phone's zone
        _harness.Run(() => TimeTools.Sync(server.ToUnixTimeSeconds()));

        _harness.RunFor(10);
        // Three hours on the phone must not show up in any of the values below.
        _harness.PhoneClock.Advance(TimeSpan.FromHours(3));

        Assert.True(TimeTools.IsSynced);
        AssertClose(new DateTime(2026, 12, 27, 10, 0, 10), TimeTools.GetSystemTime());
        Assert.InRange(TimeTools.GetSecondStamp() - server.ToUnixTimeSeconds(), 10, 11);
        // Ten seconds are 10,000 ms; up to 20 ms more are allowed for the engine's frames.
        Assert.InRange(TimeTools.GetMilliStamp() - (server.ToUnixTimeMilliseconds() + 10_000), 0, 20);
    }

    [Fact]
    public void Sync_NewEngine_StartsUnsyncedAgain()
    {
        // Stamp 0 is a valid server time: the clock counts as synced even then.
        _harness.Run(() => TimeTools.Sync(0));
        Assert.True(TimeTools.IsSynced);

        _harness.Dispose();
        _harness = new EngineHarness();

        Assert.False(TimeTools.IsSynced);
        Assert.Equal(_phoneStart, TimeTools.GetSystemTime());
    }

    /// <summary>
    /// On UTC+8 the epoch falls at 08:00 local, so that wall time gives 0. At 08:00:01.999 the
    /// seconds are cut to 1, not rounded to 2, while the milliseconds keep 1999.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T08:00:00", 0, 0)]
    [InlineData("1970-01-01T08:00:01.999", 1, 1999)]
    // Before the epoch the stamps are cut toward zero.
    [InlineData("1970-01-01T07:59:59.500", 0, -500)]
    [InlineData("2026-12-27T09:00:00", 1798333200, 1798333200000)]
    public void DateTime2Stamp_PhoneLocalWallTime_CountsFromTheEpoch(string local, long seconds, long milliseconds)
    {
        var t = DateTime.Parse(local, CultureInfo.InvariantCulture);

        Assert.Equal(seconds, TimeTools.DateTime2Stamp(t));
        Assert.Equal(milliseconds, TimeTools.DateTime2MilliStamp(t));
        // The way back is checked from milliseconds only, as the seconds have lost the fraction.
        Assert.Equal(t, TimeTools.MilliStampToDateTime(milliseconds));
    }

    /// <summary>
    /// Noon UTC is 13:00 in January (UTC+1) and 14:00 in July (UTC+2), so one fixed offset for the
    /// zone would fail one of the cases.
    /// </summary>
    [Theory]
    [InlineData("2026-01-15T12:00:00Z", "2026-01-15T13:00:00")]
    [InlineData("2026-07-15T12:00:00Z", "2026-07-15T14:00:00")]
    public void MilliStampToDateTime_ZoneWithSummerTime_UsesTheRulesOfThatInstant(string utc, string expectedLocal)
    {
        UseSummerTimeZone();
        // The Z is kept as offset zero here, while the expected text has no offset and is read as
        // plain wall time.
        var instant = DateTimeOffset.Parse(utc, CultureInfo.InvariantCulture);
        var local = DateTime.Parse(expectedLocal, CultureInfo.InvariantCulture);

        Assert.Equal(local, TimeTools.MilliStampToDateTime(instant.ToUnixTimeMilliseconds()));
        Assert.Equal(instant.ToUnixTimeSeconds(), TimeTools.DateTime2Stamp(local));
    }

    /// <summary>
    /// Each part of the day begins on a full hour and runs to the last minute before the next, so
    /// the cases sit on those edges. 12:59 still counts as 上午; 中午 covers the hour from 13:00.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "凌晨")]
    [InlineData(4, 59, "凌晨")]
    [InlineData(5, 0, "清晨")]
    [InlineData(7, 59, "清晨")]
    [InlineData(8, 0, "上午")]
    [InlineData(12, 59, "上午")]
    [InlineData(13, 0, "中午")]
    [InlineData(14, 0, "下午")]
    [InlineData(18, 59, "下午")]
    [InlineData(19, 0, "傍晚")]
    [InlineData(20, 59, "傍晚")]
    [InlineData(21, 0, "夜晚")]
    [InlineData(22, 59, "夜晚")]
    [InlineData(23, 30, "深夜")]
    public void GetTimeDesc_ByHour_NamesThePartOfTheDay(int hour, int minute, string expected) =>
        Assert.Equal(expected, TimeTools.GetTimeDesc(new DateTime(2026, 12, 27, hour, minute, 0)));

    /// <summary>
    /// The parts compared include the year: December 2025 and December 2026 are different months.
    /// The last day of December and the first of January lie one day apart and still share neither
    /// month nor day.
    /// </summary>
    [Theory]
    [InlineData("2026-12-01", "2026-12-31", true, false)]
    [InlineData("2026-12-27T00:00:00", "2026-12-27T23:59:59", true, true)]
    [InlineData("2026-12-31", "2027-01-01", false, false)]
    [InlineData("2025-12-27", "2026-12-27", false, false)]
    public void IsSimilarMonthAndIsSameDay_CompareCalendarParts(string a, string b, bool sameMonth, bool sameDay)
    {
        var first = DateTime.Parse(a, CultureInfo.InvariantCulture);
        var second = DateTime.Parse(b, CultureInfo.InvariantCulture);

        Assert.Equal(sameMonth, TimeTools.IsSimilarMonth(first, second));
        Assert.Equal(sameDay, TimeTools.IsSameDay(first, second));
    }

    /// <summary>
    /// Text without an offset is taken as wall time on the phone's zone; text with one is
    /// converted. 02:30+01:00 is 01:30 UTC and so 09:30 on UTC+8. Blanks around the text are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("2026-12-27T09:30:00", "2026-12-27T09:30:00")]
    [InlineData("2026-12-27 09:30:00", "2026-12-27T09:30:00")]
    [InlineData(" 2026-12-27 ", "2026-12-27T00:00:00")]
    [InlineData("2026-12-27T01:30:00Z", "2026-12-27T09:30:00")]
    [InlineData("2026-12-27T02:30:00+01:00", "2026-12-27T09:30:00")]
    [InlineData("2026-12-27T09:30:00.250+08:00", "2026-12-27T09:30:00.250")]
    [InlineData("", null)]
    [InlineData("soon", null)]
    [InlineData("27.12.2026", null)]
    public void TryParseDateTime_UnderAnyCulture_ReadsInvariantTextsIntoThePhonesZone(string text, string? expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // German settings would accept 27.12.2026, so the refusal of that text shows that the
        // current culture plays no part.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var parsed = TimeTools.TryParseDateTime(text, out var value);

            Assert.Equal(expected is not null, parsed);
            if (expected is not null)
            {
                Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), value);
                Assert.Equal(DateTimeKind.Unspecified, value.Kind);
            }
        }
        finally
        {
            // Put back even when a check fails, or later code in this context would run under
            // German settings.
            CultureInfo.CurrentCulture = previous;
        }
    }

    public void Dispose() => _harness.Dispose();

    private static void AssertClose(DateTime expected, DateTime actual) =>
        Assert.InRange((actual - expected).TotalSeconds, -0.05, 0.05);

    // Converted dates are kept per zone hour; across a clock change, also one at half past an hour
    // in a zone a half hour off UTC, every minute must convert as the zone's rules convert it, and
    // a zone put in place meanwhile must be the one used.
    [Theory]
    [InlineData(false, "2026-03-29T00:00:00Z", "2026-10-25T00:00:00Z")]
    [InlineData(true, "2026-04-04T14:00:00Z", "2026-10-03T14:00:00Z")]
    public void MilliStampToDateTime_AroundClockChanges_MatchesTheZonesRulesEveryMinute(bool halfHour, string springFrom, string autumnFrom)
    {
        if (halfHour)
        {
            UseHalfHourSummerTimeZone();
        }
        else
        {
            UseSummerTimeZone();
        }

        // Read after the swap above, so it is the zone TimeTools converts with.
        var zone = GameEngine.Current.PhoneClock.LocalTimeZone;
        foreach (var from in new[] { springFrom, autumnFrom })
        {
            var start = DateTimeOffset.Parse(from, CultureInfo.InvariantCulture);
            // Six hours from each start contain the clock change: at 01:00 UTC in the whole-hour
            // zone, at 16:30 UTC in the half-hour one, 150 minutes after 14:00.
            for (var minute = 0; minute < 6 * 60; minute++)
            {
                // The seconds vary with the minute, so the instants don't all fall on full
                // minutes.
                var instant = start.AddMinutes(minute).AddSeconds(minute % 60);
                var expected = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(instant.UtcDateTime, zone), DateTimeKind.Unspecified);

                Assert.Equal(expected, TimeTools.MilliStampToDateTime(instant.ToUnixTimeMilliseconds()));
            }
        }

        // This instant was already converted in the loop, so a result kept from the old zone would
        // show up after the swap.
        var sameInstant = DateTimeOffset.Parse(springFrom, CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
        var before = TimeTools.MilliStampToDateTime(sameInstant);
        _harness.Dispose();
        _harness = new EngineHarness();
        // The new harness is back on UTC+8. In the first case 00:00 UTC read 01:00 before and must
        // read 08:00 now.
        Assert.Equal(TimeTools.Date1970Root.AddMilliseconds(sameInstant).AddHours(8), TimeTools.MilliStampToDateTime(sameInstant));
        Assert.NotEqual(before, TimeTools.MilliStampToDateTime(sameInstant));
    }

    // UTC+9:30, with summer time of UTC+10:30 from the first Sunday of October to the first Sunday
    // of April, changing at 02:00 and 03:00 local: at half past an hour in UTC.
    private void UseHalfHourSummerTimeZone() => UseZoneWithSummerTime("Test+9:30", new TimeSpan(9, 30, 0), (10, 1), (4, 1));

    // UTC+1 in winter, UTC+2 from the last Sunday of March to the last Sunday of October.
    private void UseSummerTimeZone() => UseZoneWithSummerTime("Test+1/+2", TimeSpan.FromHours(1), (3, 5), (10, 5));

    // An hour of summer time from the Sunday of week `starts.Week` of month `starts.Month` at 02:00
    // to that of `ends` at 03:00, every year.
    private void UseZoneWithSummerTime(string name, TimeSpan offset, (int Month, int Week) starts, (int Month, int Week) ends)
    {
        // Week 5 means the last such Sunday of the month. Rule bounds must be dates without a time
        // of day, hence MaxValue.Date. The start is given in standard time and the end in summer
        // time, so both changes fall on the same UTC hour.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date,
            DateTime.MaxValue.Date,
            TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), starts.Month, starts.Week, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), ends.Month, ends.Week, DayOfWeek.Sunday));
        var zone = TimeZoneInfo.CreateCustomTimeZone(name, offset, name, name + " standard", name + " summer", [rule]);
        // Replaces the engine, so anything a test synced or fetched before this call belongs to
        // the old one.
        _harness.Dispose();
        _harness = new EngineHarness(zone: zone);
    }
}
