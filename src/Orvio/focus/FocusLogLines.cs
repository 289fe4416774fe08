namespace Orvio.Focus;

/// <summary>
/// What the two forms of the focus log (the page's panel and the popup) do alike with their text:
/// every line ends with a break, the newest is scrolled into view once the layout has taken it
/// in, and an inline button shows only with a caption.
/// </summary>
public static class FocusLogLines
{
    /// <summary>Frames between appending a line and scrolling to it, so that the layout has taken it in.</summary>
    public const int ScrollFrames = 3;

    /// <summary>Appends one line; completes once it is in view (at once, changing nothing, for a blank item).</summary>
    public static Task Add(Behaviour owner, Label message, ScrollView scroll, string? item)
    {
        if (string.IsNullOrWhiteSpace(item))
        {
            return Task.CompletedTask;
        }

        message.Text += item + "\n";
        return ScrollToNewest(owner, scroll);
    }

    /// <summary>
    /// Appends the lines one at a time, each scrolled into view; after each written line
    /// <paramref name="pause"/> is awaited (a blank one adds an empty line and no pause).
    /// </summary>
    public static async Task AddEach(Behaviour owner, Label message, ScrollView scroll, IReadOnlyList<string?>? messages, Func<Task> pause)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }

        foreach (var item in messages)
        {
            message.Text += item + "\n";
            ScrollToNewest(owner, scroll).Forget();
            if (!string.IsNullOrWhiteSpace(item))
            {
                await pause();
            }
        }
    }

    /// <summary>Drops the last line.</summary>
    public static void RemoveEndLine(Label message)
    {
        var text = OrvioUtils.PreClearString(message.Text + "\n") ?? string.Empty;
        if (text.Length > 0)
        {
            text = text[..^1];
        }

        var lastBreak = text.LastIndexOf('\n');
        message.Text = lastBreak < 0 ? string.Empty : text[..(lastBreak + 1)];
    }

    /// <summary>Shows <paramref name="button"/> with <paramref name="text"/>; a blank caption leaves it as it is.</summary>
    public static void ShowButton(Button? button, Label? label, string? text)
    {
        if (button is null || string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        if (label is not null)
        {
            label.Text = text;
        }

        button.Owner.SetActive(true);
    }

    public static async Task ScrollToNewest(Behaviour owner, ScrollView scroll)
    {
        await owner.Engine.Timers.Frames(ScrollFrames, owner.DestroyToken);
        scroll.VerticalNormalized = 0f;
    }
}
