namespace Orvio.Desktop;

/// <summary>
/// When the window's loop ticks next. A frame costs what it draws, and only changes are drawn,
/// so ticks are cheap; still, a window that shows nothing moving ticks slowly, a hidden one
/// slower, and motion gets the frames it asks for and no more.
/// </summary>
public static class FramePacer
{
    /// <summary>The quickest rhythm: 60 ticks a second.</summary>
    public static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>
    /// The slowest rhythm of a shown window, for behaviours that look around in Update (the
    /// stores' repeating tasks); timers and tweens get their own time, input wakes at once.
    /// </summary>
    public static readonly TimeSpan Idle = TimeSpan.FromMilliseconds(100);

    /// <summary>A hidden or minimised window only keeps the engine's time going: nothing is drawn.</summary>
    public static readonly TimeSpan Hidden = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// The time from the last tick to the next. <paramref name="engineWaitSeconds"/> is what the
    /// engine asked for (null: nothing scheduled); <paramref name="changedLastTick"/> keeps the
    /// full rate going for motion that moves in Update (a scroll gliding, a spinner).
    /// </summary>
    public static TimeSpan NextTickAfter(bool visible, double? engineWaitSeconds, bool changedLastTick)
    {
        if (!visible)
        {
            return Hidden;
        }

        if (changedLastTick || engineWaitSeconds is null)
        {
            return changedLastTick ? Frame : Idle;
        }

        var wait = TimeSpan.FromSeconds(engineWaitSeconds.Value);
        return wait < Frame ? Frame : wait > Idle ? Idle : wait;
    }
}
