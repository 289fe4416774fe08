namespace Orvio.Player;

/// <summary>One task of the day. The server sets the tasks, counts their progress and decides when each is complete.</summary>
public class UserTaskDomain : BaseDomain
{
    public string? Title { get; set; }

    /// <summary>A second line under the name; may be empty.</summary>
    public string? SubTitle { get; set; }

    /// <summary>An explanation; blank for none.</summary>
    public string? TaskDesc { get; set; }

    /// <summary>The name of the bottom tab where the task is done.</summary>
    public string? PageType { get; set; }

    /// <summary>The name of a page of the catalogue opened over that tab; blank for none.</summary>
    public string? SubPageType { get; set; }

    public int Sequence { get; set; }

    /// <summary>The goal count.</summary>
    public int ReferValue { get; set; }

    /// <summary>The progress count.</summary>
    public int NowValue { get; set; }

    /// <summary>A reward string.</summary>
    public string? Rewards { get; set; }

    public bool HasComplete { get; set; }

    /// <summary>The reward has been collected.</summary>
    public bool HasReceive { get; set; }
}
