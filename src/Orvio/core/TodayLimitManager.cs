namespace Orvio.Core;

/// <summary>
/// The day counters: a list store holding today's record, made on first use. "Today" is the
/// app clock's calendar date (year, month and day), so a run that passes midnight starts a new
/// record at the first use after it; older records go at the next load.
/// </summary>
public sealed class TodayLimitManager : BaseDatasManager<TodayLimitManager, TodayLimitDomain>
{
    /// <summary>Today's record; a new one with fresh counters is appended (marking the store changed) when there is none.</summary>
    public TodayLimitDomain GetToday()
    {
        var now = TimeTools.GetSystemTime();
        if (BaseData is { } list)
        {
            foreach (var domain in list)
            {
                if (TimeTools.IsSameDay(domain.CreateTime, now))
                {
                    return domain;
                }
            }
        }

        var today = new TodayLimitDomain { CreateTime = now };
        Add(today);
        return today;
    }

    /// <summary>Today's counters of one target; an empty map is put in place for a target without one, leaving the changed mark alone.</summary>
    public Dictionary<SubjectSpaceKeyEnum, int> GetTodayBySubjectId(string subjectId)
    {
        ArgumentNullException.ThrowIfNull(subjectId);
        var space = GetToday().SubjectSpace;
        if (!space.TryGetValue(subjectId, out var counters) || counters is null)
        {
            counters = [];
            space[subjectId] = counters;
        }

        return counters;
    }

    /// <summary>Today's counter of one target under <paramref name="key"/>; 0 when it has none.</summary>
    public int GetTodaySubjectValueByKey(string subjectId, SubjectSpaceKeyEnum key) =>
        GetTodayBySubjectId(subjectId).GetValueOrDefault(key);

    /// <summary>Adds <paramref name="delta"/> to today's counter of one target (from 0 when absent) and marks the store changed.</summary>
    public void ChangeTodaySubjectValue(string subjectId, SubjectSpaceKeyEnum key, int delta)
    {
        var counters = GetTodayBySubjectId(subjectId);
        counters[key] = counters.GetValueOrDefault(key) + delta;
        MarkUpdated();
    }

    /// <summary>Runs <paramref name="update"/> on today's record and marks the store changed; the tick saves it.</summary>
    public void UpdateToday(Action<TodayLimitDomain> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        update(GetToday());
        MarkUpdated();
    }

    /// <summary>As <see cref="UpdateToday"/>, then saves at once: a video's count must survive a crash right after it.</summary>
    public void ForceUpdateToday(Action<TodayLimitDomain> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        update(GetToday());
        ForceUpdated();
    }

    /// <summary>Keeps only today's records.</summary>
    protected override void AfterInit()
    {
        var now = TimeTools.GetSystemTime();
        BaseData?.RemoveAll(domain => !TimeTools.IsSameDay(domain.CreateTime, now));
        MarkUpdated();
    }
}
