namespace Orvio.Core;

/// <summary>
/// One day's counters and allowances. <see cref="BaseDomain.CreateTime"/> (app clock) says
/// which day it counts. The daily maxima the counters are compared with live in the settings.
/// </summary>
public class TodayLimitDomain : BaseDomain
{
    /// <summary>The feedback questions a day allows.</summary>
    public const int PushQuestionUpLimit = 15;

    private Dictionary<string, Dictionary<SubjectSpaceKeyEnum, int>> _subjectSpace = [];

    /// <summary>Time secrets the user may still write today.</summary>
    public int PushPaper { get; set; } = 3;

    /// <summary>Time secrets the user may still draw today.</summary>
    public int PullPaper { get; set; } = 3;

    /// <summary>Questions the user may still send to the feedback today.</summary>
    public int PushQuestion { get; set; } = PushQuestionUpLimit;

    /// <summary>Focus sessions completed today.</summary>
    public int FocusTimes { get; set; }

    /// <summary>Rewarded videos watched today for reward draws.</summary>
    public int AdsTimes { get; set; }

    /// <summary>Raises of the partner arena's daily challenge count used today.</summary>
    public int MateBattleUpDayTimes { get; set; }

    /// <summary>Red-carp compounds paid with a video today.</summary>
    public int AdsPlayRedCarp { get; set; }

    /// <summary>Green-carp compounds paid with a video today.</summary>
    public int AdsPlayGreenCarp { get; set; }

    /// <summary>Minutes focused today.</summary>
    public int FocusMinutes { get; set; }

    /// <summary>Today's 30-minute mark has been reported.</summary>
    public bool FocusMinutes30 { get; set; }

    public bool FocusMinutes60 { get; set; }

    public bool FocusMinutes90 { get; set; }

    public bool FocusMinutes120 { get; set; }

    /// <summary>Kept in the record only.</summary>
    public int RewardTopTipShowTimes { get; set; }

    /// <summary>App-clock time of the last rewarded video counted in <see cref="AdsTimes"/>; unset means no cool-off.</summary>
    public DateTime? LastAdsTime { get; set; }

    /// <summary>Kept in the record only.</summary>
    public float NoAdsTimes { get; set; }

    /// <summary>Per target id (a flower's id or the source id a team, round or today item carries), today's counters.</summary>
    /// <remarks>A stored null reads as an empty map, so lookups never meet a missing map.</remarks>
    public Dictionary<string, Dictionary<SubjectSpaceKeyEnum, int>> SubjectSpace
    {
        get => _subjectSpace;
        set => _subjectSpace = value ?? [];
    }
}
