namespace Orvio.Focus;

/// <summary>
/// The focus page's running log: catch results, reward summaries and session lines appended
/// one by one, the newest kept in view. Lines are markup; writers escape outside values in them.
/// </summary>
public sealed class FocusLogShow2Controller : Behaviour
{
    /// <summary>Frames between appending a line and scrolling to it, so that the layout has taken it in.</summary>
    public const int ScrollFrames = 3;

    /// <summary>The pause after each written line of <see cref="AddMessages"/>.</summary>
    public const double LinePauseMs = 1000;

    public Label Message { get; set; } = null!;

    /// <summary>The log's scroll view; vertical position 0 shows the newest line.</summary>
    public ScrollView Scrollbar { get; set; } = null!;

    /// <summary>
    /// Appends one line; the task completes once it is scrolled into view (at once, changing
    /// nothing, for a blank item). It never pauses beyond that, and is cancelled with the panel.
    /// </summary>
    public Task AddMessage(string? item)
    {
        if (string.IsNullOrWhiteSpace(item))
        {
            return Task.CompletedTask;
        }

        Message.Text += item + "\n";
        return ScrollToNewest();
    }

    /// <summary>
    /// Appends the lines one at a time: each written line is followed by a pause of one second
    /// (a blank one adds an empty line and no pause). The task completes after the last pause.
    /// </summary>
    public async Task AddMessages(IReadOnlyList<string?>? messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }

        foreach (var item in messages)
        {
            Message.Text += item + "\n";
            ScrollToNewest().Forget();
            if (!string.IsNullOrWhiteSpace(item))
            {
                await Delay(LinePauseMs);
            }
        }
    }

    private async Task ScrollToNewest()
    {
        await Engine.Timers.Frames(ScrollFrames, DestroyToken);
        Scrollbar.VerticalNormalized = 0f;
    }
}
