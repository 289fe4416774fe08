namespace Orvio.LocalServer.State;

/// <summary>
/// One user's focus records beside the record table: the last day each team and challenge round was kept by a focus, and the team start and stop
/// reports, newest last.
/// </summary>
public sealed class FocusRecordState
{
    /// <summary>Older runs and reports are forgotten.</summary>
    public const int MaxKept = 50;

    /// <summary>Team or round id to the server's local date ("yyyy-MM-dd") it was last kept.</summary>
    public Dictionary<string, string> KeptDays { get; set; } = new(StringComparer.Ordinal);

    public List<Report> Reports { get; set; } = [];

    /// <summary>Marks the team or round kept on <paramref name="day"/>; false when it was kept that day already.</summary>
    public bool KeepDay(string id, string day)
    {
        if (KeptDays.TryGetValue(id, out var kept) && string.Equals(kept, day, StringComparison.Ordinal))
        {
            return false;
        }

        KeptDays[id] = day;
        return true;
    }

    public void AddReport(Report report)
    {
        Reports.Add(report);
        if (Reports.Count > MaxKept)
        {
            Reports.RemoveAt(0);
        }
    }

    /// <summary>A member's start or stop of a focus phase for a team.</summary>
    public sealed class Report
    {
        public string DaoRangeId { get; set; } = string.Empty;

        public bool IsStart { get; set; }

        public DateTimeOffset Time { get; set; }
    }
}
