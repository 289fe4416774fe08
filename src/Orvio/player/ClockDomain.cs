using System.Globalization;
using System.Text.Json.Serialization;

namespace Orvio.Player;

/// <summary>
/// A schedule reminder, kept on this device only: something to do at an alert time, on chosen
/// weekdays, or on chosen months and days of the solar or lunar calendar every year or in the
/// year it was made only, then announced a number of days ahead. Its date rules are judged on
/// the app clock; a reference time of <c>default</c> means the app clock's now.
/// </summary>
public class ClockDomain : BaseDomain
{
    /// <summary>The points value meaning every weekday, month or day.</summary>
    public const string ValueEvery = "Every";

    public const string NoTipFlagSeparate = ";";

    /// <summary>The format of each date of <see cref="NoTipFlag"/>.</summary>
    public const string NoTipFlagDateFormat = "yyyy-MM-dd";

    public const string TimeSeparate = ":";

    /// <summary>The prefix of a system alarm's message.</summary>
    public const string AlarmPrefix = "栗舟-";

    // The searches look this many years ahead for a listed day that some years lack (29 February, a 30th lunar day).
    private const int SolarSearchYears = 8;
    private const int LunarSearchYears = 30;

    /// <summary>The Chinese lunisolar calendar all reminders share (read-only).</summary>
    public static readonly Calendar ChinaCalendar = Calendar.ReadOnly(new ChineseLunisolarCalendar());

    public string? Title { get; set; }

    /// <summary>The calendar of a long-term plan's months and days.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<ClockCalendarTypeEnum>))]
    public ClockCalendarTypeEnum CalendarType { get; set; }

    [JsonConverter(typeof(JsonStringEnumConverter<ClockRepeatTypeEnum>))]
    public ClockRepeatTypeEnum RepeatType { get; set; }

    /// <summary>Week plan: weekdays (0 Sunday … 6 Saturday) joined by "、"; long-term plan: months 1 to 12; or <see cref="ValueEvery"/>.</summary>
    public string? RepeatFirstPoints { get; set; }

    /// <summary>Long-term plan: days (1 to 31 solar, 1 to 30 lunar) joined by "、", or <see cref="ValueEvery"/>.</summary>
    public string? RepeatSecondPoints { get; set; }

    /// <summary>The days the reminder is already done: "yyyy-MM-dd;yyyy-MM-dd", from the start of the first to the end of the second.</summary>
    public string? NoTipFlag { get; set; }

    /// <summary>The time of day, "HH:mm".</summary>
    public string? AlertTime { get; set; }

    /// <summary>Long-term plan: days before its date that it is announced; 0 on the day only.</summary>
    public int AheadDays { get; set; }

    [JsonConverter(typeof(JsonStringEnumConverter<ClockStatusEnum>))]
    public ClockStatusEnum Status { get; set; }

    /// <summary>The hour of <see cref="AlertTime"/>; 0 when it cannot be read.</summary>
    public int GetHour() => TimePart(0);

    /// <summary>The minute of <see cref="AlertTime"/>; 0 when it cannot be read.</summary>
    public int GetMinute() => TimePart(1);

    /// <summary>Whether the reminder is marked done at that time.</summary>
    public bool IsSuppressTip(DateTime referTime)
    {
        if (string.IsNullOrWhiteSpace(NoTipFlag))
        {
            return false;
        }

        var parts = NoTipFlag.Split(NoTipFlagSeparate);
        if (parts.Length < 2 || !TryReadDate(parts[0], out var first) || !TryReadDate(parts[1], out var last))
        {
            return false;
        }

        var refer = Refer(referTime);
        return first <= refer && refer < last.AddDays(1);
    }

    /// <summary>Whole minutes (toward zero) from today's alert moment, on the phone's date, to <paramref name="origin"/>; negative before it.</summary>
    public int Duration(DateTime origin)
    {
        var alert = TimeTools.GetPhoneTime().Date.AddHours(GetHour()).AddMinutes(GetMinute());
        return (int)(origin - alert).TotalMinutes;
    }

    /// <summary>Days from the reference date to the plan's next date; −1 when it has none.</summary>
    public int NextTaskDateDays(DateTime referTime)
    {
        var refer = Refer(referTime);
        if (RepeatType == ClockRepeatTypeEnum.Week)
        {
            return NextWeekDays(refer);
        }

        return CalendarType == ClockCalendarTypeEnum.Chinese
            ? NextTaskDateDaysOfChinaCalendar(refer)
            : NextTaskDateDaysOfWestCalendar(refer);
    }

    /// <summary>
    /// The next listed solar date on or after the reference date, in days; −1 when there is none
    /// (in the year of making only, for a current-year plan). A listed day that a month lacks
    /// passes that month over.
    /// </summary>
    public int NextTaskDateDaysOfWestCalendar(DateTime referTime)
    {
        var refer = Refer(referTime).Date;
        var months = Points(RepeatFirstPoints, 12);
        var days = Points(RepeatSecondPoints, 31);
        for (var year = refer.Year; year <= refer.Year + SolarSearchYears; year++)
        {
            if (RepeatType == ClockRepeatTypeEnum.CurrentYear && year != CreateTime.Year)
            {
                if (year > CreateTime.Year)
                {
                    break;
                }

                continue;
            }

            for (var month = year == refer.Year ? refer.Month : 1; month <= 12; month++)
            {
                if (months is not null && Array.BinarySearch(months, month) < 0)
                {
                    continue;
                }

                var from = year == refer.Year && month == refer.Month ? refer.Day : 1;
                if (FirstDay(days, from, DateTime.DaysInMonth(year, month)) is { } day)
                {
                    return (new DateTime(year, month, day) - refer).Days;
                }
            }
        }

        return -1;
    }

    /// <summary>
    /// The next listed lunar date on or after the reference date, in days; −1 when there is none.
    /// A listed month brings its leap twin along in a year that has one. A current-year plan
    /// keeps to dates in the solar year the reminder was made in, as a solar plan does. A listed
    /// day that a month lacks passes that month over.
    /// </summary>
    public int NextTaskDateDaysOfChinaCalendar(DateTime referTime)
    {
        var refer = Refer(referTime);
        var calendar = ChinaCalendar;
        if (refer < calendar.MinSupportedDateTime || refer > calendar.MaxSupportedDateTime)
        {
            return -1;
        }

        var months = Points(RepeatFirstPoints, 12);
        var days = Points(RepeatSecondPoints, 30);
        var startYear = calendar.GetYear(refer);
        var startMonth = calendar.GetMonth(refer);
        var startDay = calendar.GetDayOfMonth(refer);
        var lastYear = Math.Min(startYear + LunarSearchYears, calendar.GetYear(calendar.MaxSupportedDateTime) - 1);
        for (var year = startYear; year <= lastYear; year++)
        {
            foreach (var month in LunarMonths(months, year))
            {
                if (year == startYear && month < startMonth)
                {
                    continue;
                }

                var from = year == startYear && month == startMonth ? startDay : 1;
                if (FirstDay(days, from, calendar.GetDaysInMonth(year, month)) is not { } day)
                {
                    continue;
                }

                var target = calendar.ToDateTime(year, month, day, refer.Hour, refer.Minute, refer.Second, refer.Millisecond);
                if (RepeatType == ClockRepeatTypeEnum.CurrentYear && target.Year != CreateTime.Year)
                {
                    if (target.Year > CreateTime.Year)
                    {
                        return -1;
                    }

                    continue;
                }

                return (target.Date - refer.Date).Days;
            }
        }

        return -1;
    }

    /// <summary>−1 when the reminder is not to be shown at that time; otherwise the days until its date, 0 meaning due today.</summary>
    public int IsTimeUp(DateTime referTime)
    {
        if (Status != ClockStatusEnum.Normal)
        {
            return -1;
        }

        var refer = Refer(referTime);
        if (RepeatType == ClockRepeatTypeEnum.Week)
        {
            var weekday = ((int)refer.DayOfWeek).ToString(CultureInfo.InvariantCulture);
            return RepeatFirstPoints == ValueEvery || (RepeatFirstPoints?.Split(MathUtils.Separate).Contains(weekday) ?? false) ? 0 : -1;
        }

        var days = NextTaskDateDays(refer);
        return days == -1 || days > AheadDays ? -1 : days;
    }

    public override string ToString() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}, {1}: {2}, {3}: {4}, {5}: {6}, {7}: {8}, {9}: {10}, {11}: {12}, {13}: {14}, {15}: {16}, {17}: {18}",
            base.ToString(),
            nameof(Title),
            Title,
            nameof(CalendarType),
            CalendarType,
            nameof(RepeatType),
            RepeatType,
            nameof(RepeatFirstPoints),
            RepeatFirstPoints,
            nameof(RepeatSecondPoints),
            RepeatSecondPoints,
            nameof(NoTipFlag),
            NoTipFlag,
            nameof(AlertTime),
            AlertTime,
            nameof(AheadDays),
            AheadDays,
            nameof(Status),
            Status);

    private static DateTime Refer(DateTime referTime) => referTime == default ? TimeTools.GetSystemTime() : referTime;

    private static bool TryReadDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text.Trim(), NoTipFlagDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The listed numbers from <paramref name="min"/> to <paramref name="max"/>, ascending; null for <see cref="ValueEvery"/>.</summary>
    private static int[]? Points(string? points, int max, int min = 1)
    {
        if (points == ValueEvery)
        {
            return null;
        }

        var numbers = new SortedSet<int>();
        foreach (var part in (points ?? string.Empty).Split(MathUtils.Separate))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && number >= min && number <= max)
            {
                numbers.Add(number);
            }
        }

        return [.. numbers];
    }

    /// <summary>The first listed day from <paramref name="from"/> that the month has.</summary>
    private static int? FirstDay(int[]? days, int from, int daysInMonth)
    {
        if (days is null)
        {
            return from <= daysInMonth ? from : null;
        }

        foreach (var day in days)
        {
            if (day >= from && day <= daysInMonth)
            {
                return day;
            }
        }

        return null;
    }

    /// <summary>
    /// The month positions of a lunar year that the listed months (1 to 12) stand for, ascending:
    /// in a year whose leap month has position L, months from L on move one later and month
    /// L − 1 brings L along.
    /// </summary>
    private static IEnumerable<int> LunarMonths(int[]? months, int year)
    {
        var leap = ChinaCalendar.GetLeapMonth(year);
        if (months is null)
        {
            return Enumerable.Range(1, ChinaCalendar.GetMonthsInYear(year));
        }

        if (leap == 0)
        {
            return months;
        }

        return months.SelectMany(m => m == leap - 1 ? [m, leap] : m >= leap ? new[] { m + 1 } : [m]);
    }

    private int NextWeekDays(DateTime refer)
    {
        if (RepeatFirstPoints == ValueEvery)
        {
            return 0;
        }

        var today = (int)refer.DayOfWeek;
        var weekdays = Points(RepeatFirstPoints, 6, min: 0);
        return weekdays is { Length: > 0 } ? weekdays.Min(w => (w - today + 7) % 7) : -1;
    }

    private int TimePart(int index)
    {
        var parts = (AlertTime ?? string.Empty).Split(TimeSeparate);
        return parts.Length > index && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }
}
