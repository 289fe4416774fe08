namespace Orvio.Player;

/// <summary>The calendar of a long-term reminder's months and days; saved as the member name.</summary>
public enum ClockCalendarTypeEnum
{
    /// <summary>The Chinese lunar calendar.</summary>
    Chinese = 0,

    Solar = 1,
}
