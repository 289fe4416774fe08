namespace Orvio.Player;

/// <summary>
/// The schedule reminders, kept on this device only and saved by the 1-second tick; a new one
/// goes in front. Answers which reminders are due today and which are announced ahead.
/// </summary>
public sealed class ClockManager : BaseDatasManager<ClockManager, ClockDomain>
{
    /// <summary>The reminders due today and not marked done, the latest alert time first (ties in stored order).</summary>
    public List<ClockDomain> FindTodayDone(DateTime referTime) => Find(referTime, static days => days == 0);

    /// <summary>The reminders announced ahead of their date and not marked done, in the same order.</summary>
    public List<ClockDomain> FindPreAlertThing(DateTime referTime) => Find(referTime, static days => days > 0);

    private List<ClockDomain> Find(DateTime referTime, Func<int, bool> wanted)
    {
        if (BaseData is null)
        {
            return [];
        }

        var refer = referTime == default ? TimeTools.GetSystemTime() : referTime;
        return [.. BaseData
            .Where(c => !c.IsSuppressTip(refer) && wanted(c.IsTimeUp(refer)))
            .OrderBy(c => c.Duration(refer))];
    }
}
