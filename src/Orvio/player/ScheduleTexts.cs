/*
 * Turns a reminder's stored repeat fields into the Chinese phrase on its row.
 * ScheduleItemController.DataInit picks WeekRepeat or LongTimeRepeat by the repeat type and
 * appends Gap and the alert time. Safe escapes titles for the row and the delete question, reading
 * null as empty.
 */
using Orvio.Engine;

namespace Orvio.Player;

/// <summary>How a reminder's repeat reads on the schedule page's rows.</summary>
public static class ScheduleTexts
{
    public const string LongTimePrefix = "时光提醒 - ";
    public const string WeekPrefix = "循环闹钟 - ";
    public const string SolarWord = "公历  ";
    public const string LunarWord = "农历  ";
    public const string EveryYearWord = "每年  ";
    public const string CurrentYearWord = "今年  ";
    public const string EveryMonthWord = "每月";
    /// <summary>
    /// The leading spaces separate it from the month text, which is joined to it without a gap.
    /// </summary>
    public const string EveryDayWord = "  每天";
    public const string WeekEveryWord = "每天";
    public const string Gap = "  ";

    /// <summary>"时光提醒 - 农历  每年  八月十五" for a long-term plan (without its time).</summary>
    public static string LongTimeRepeat(ClockDomain clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var solar = clock.CalendarType == ClockCalendarTypeEnum.Solar;
        // Solar points are shown as stored, so "8" becomes "8月"; lunar ones go through MathUtils
        // to become Chinese words. "Every" is tested first, so that marker never reaches the
        // conversion.
        var months = clock.RepeatFirstPoints == ClockDomain.ValueEvery
            ? EveryMonthWord
            : solar ? clock.RepeatFirstPoints + "月" : MathUtils.NumbersToMonthCn(clock.RepeatFirstPoints);
        var days = clock.RepeatSecondPoints == ClockDomain.ValueEvery
            ? EveryDayWord
            : solar ? clock.RepeatSecondPoints + "日" : MathUtils.NumbersToDayCn(clock.RepeatSecondPoints);
        // With solar, every year, "8" and "15" this gives "时光提醒 - 公历  每年  8月15日". Any repeat type
        // other than EveryYear reads as this year.
        return LongTimePrefix + (solar ? SolarWord : LunarWord)
            + (clock.RepeatType == ClockRepeatTypeEnum.EveryYear ? EveryYearWord : CurrentYearWord)
            + months + days;
    }

    /// <summary>"循环闹钟 - 每天" or the weekday words.</summary>
    public static string WeekRepeat(ClockDomain clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return WeekPrefix + (clock.RepeatFirstPoints == ClockDomain.ValueEvery ? WeekEveryWord : MathUtils.NumbersToWeek(clock.RepeatFirstPoints));
    }

    /// <summary>A user's title made safe for rich text.</summary>
    public static string Safe(string? text) => RichText.Escape(text ?? string.Empty);
}
