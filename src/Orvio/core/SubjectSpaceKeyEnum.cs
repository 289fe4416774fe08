namespace Orvio.Core;

/// <summary>The per-target counters of a day. In JSON a dictionary key, written as its camelCase member name.</summary>
public enum SubjectSpaceKeyEnum
{
    /// <summary>Focus sessions on the target today.</summary>
    FocusTimesToday = 0,

    /// <summary>Rewarded videos watched for the target today.</summary>
    AdsTimesToday = 1,

    /// <summary>Minutes focused on the target today.</summary>
    FocusMinutesToday = 2,
}
