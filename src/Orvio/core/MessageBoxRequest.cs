namespace Orvio.Core;

/// <summary>What the core asks of a message box: the shell's message box shows it as given.</summary>
public sealed record MessageBoxRequest
{
    /// <summary>A question to confirm: its submit button, a cancel button, and a background tap that dismisses it.</summary>
    public static MessageBoxRequest Confirm(string? title, string? message, string? submitText, Action? onSubmit) => new()
    {
        Title = title,
        Message = message,
        SubmitText = submitText,
        OnSubmit = onSubmit,
        ShowCancelButton = true,
        CloseOnBackgroundTap = true,
    };

    /// <summary>A text to read, such as an answer or a task's explanation: left aligned, closed by its mark or a background tap.</summary>
    public static MessageBoxRequest Explanation(string? title, string? message) => new()
    {
        Title = title,
        Message = message,
        ShowCloseMark = true,
        LeftAlignedText = true,
        CloseOnBackgroundTap = true,
    };

    public string? Title { get; init; }

    public string? Message { get; init; }

    /// <summary>The submit button shows only when this is not blank.</summary>
    public string? SubmitText { get; init; }

    public Action? OnSubmit { get; init; }

    public string? CancelText { get; init; }

    public Action? OnCancel { get; init; }

    /// <summary>Seconds until the box submits by itself (0: never).</summary>
    public int AutoSubmitSeconds { get; init; }

    public bool ShowCloseMark { get; init; }

    public bool ShowCancelButton { get; init; }

    public bool LeftAlignedText { get; init; }

    public Sprite? Picture { get; init; }

    public bool CloseOnBackgroundTap { get; init; }

    /// <summary>Checked while counting down; true submits at once.</summary>
    public Func<bool>? EarlySubmitCheck { get; init; }

    /// <summary>The light ("white") style rather than the dark one.</summary>
    public bool White { get; init; }
}
