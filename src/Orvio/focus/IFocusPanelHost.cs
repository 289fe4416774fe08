namespace Orvio.Focus;

/// <summary>
/// What the focus page's panels read and ask of the page that holds them: its target, the
/// minutes of the running focus phase, its log, and pausing and continuing its countdown. The
/// panels find it among their parents when they start.
/// </summary>
public interface IFocusPanelHost
{
    /// <summary>The focus target, or none (free timing).</summary>
    FlowerDomain? Flower { get; }

    /// <summary>The minutes of the current or last focus phase (the countdown's; 0 before the first).</summary>
    int LastWorkDuration { get; }

    /// <summary>When the countdown of the last focus phase was set up (app clock); the zero date before the first.</summary>
    DateTime LastWorkStartTime { get; }

    /// <summary>The session's state.</summary>
    FocusStatusEnum FocusStatus { get; }

    /// <summary>The page's focus and distraction counters that the draws send.</summary>
    int FocusTimes { get; }

    int UnFocusTimes { get; }

    /// <summary>The page's running log.</summary>
    FocusLogShow2Controller? FocusLogShow { get; }

    /// <summary>Pauses the countdown in a focus or rest phase; nothing in other states.</summary>
    void CountdownPause();

    /// <summary>Continues a paused countdown and shows the running controls.</summary>
    void CountdownContinue();
}
