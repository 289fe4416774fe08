using System.ComponentModel;

namespace Orvio.Player;

/// <summary>How a reminder repeats; saved as the member name.</summary>
public enum ClockRepeatTypeEnum
{
    /// <summary>On chosen weekdays.</summary>
    Week = 0,

    /// <summary>On chosen months and days, every year.</summary>
    [Description("每年")]
    EveryYear = 1,

    /// <summary>On chosen months and days, in the year the reminder was made only.</summary>
    [Description("当年")]
    CurrentYear = 2,
}
