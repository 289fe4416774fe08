namespace Orvio.Social;

/// <summary>Today's day counters of teams and challenge rounds, which the focus page keys by their ids.</summary>
internal static class TargetCounters
{
    /// <summary>A focus on the team or round has already counted today.</summary>
    public static bool FocusedToday(string? id) =>
        id is not null && TodayLimitManager.Instance.GetTodaySubjectValueByKey(id, SubjectSpaceKeyEnum.FocusTimesToday) > 0;
}
