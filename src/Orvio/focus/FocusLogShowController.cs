using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The older, popup form of the focus log: the same lines, scrolled to the newest, and two
/// buttons that close the popup. A batch of lines waits after each written line until the popup
/// is tapped or a second has passed; once tapped, the rest of the lines follow without waiting.
/// </summary>
public sealed class FocusLogShowController : Behaviour
{
    /// <summary>Frames between appending a line and scrolling to it, so that the layout has taken it in.</summary>
    public const int ScrollFrames = FocusLogLines.ScrollFrames;

    /// <summary>The longest wait after a written line of <see cref="AddMessages"/> while the popup is not tapped.</summary>
    public const double LinePauseMs = FocusLogShow2Controller.LinePauseMs;

    /// <summary>The wait between a button's close and its action.</summary>
    public const double ButtonActionDelaySeconds = FocusLogShow2Controller.ButtonActionDelayMs / 1000;

    private readonly UiEvent _onSubmit = new();
    private readonly UiEvent _onCancel = new();

    public Label Message { get; set; } = null!;

    /// <summary>The log's scroll view; vertical position 0 shows the newest line.</summary>
    public ScrollView Scrollbar { get; set; } = null!;

    public Button SubmitButton { get; set; } = null!;

    public Label SubmitButtonText { get; set; } = null!;

    public Button CancelButton { get; set; } = null!;

    public Label CancelButtonText { get; set; } = null!;

    public Popup Popup { get; set; } = null!;

    /// <summary>The popup has been tapped; later lines no longer wait.</summary>
    public bool IsTapped { get; private set; }

    /// <summary>Bound to a tap anywhere on the popup.</summary>
    public void Tap() => IsTapped = true;

    /// <summary>Appends one line; the task completes once it is scrolled into view (at once for a blank item, changing nothing).</summary>
    public Task AddMessage(string? item) => FocusLogLines.Add(this, Message, Scrollbar, item);

    /// <summary>
    /// Appends the lines one at a time; after a written line it waits until the popup is tapped
    /// or a second has passed (a blank one adds an empty line and no wait).
    /// </summary>
    public Task AddMessages(IReadOnlyList<string?>? messages) =>
        FocusLogLines.AddEach(this, Message, Scrollbar, messages, WaitForTapOrPause);

    /// <summary>Hides both buttons and hands the text and the scroll view to <paramref name="showMessageAction"/>.</summary>
    public void SetMessage(Action<Label, ScrollView> showMessageAction)
    {
        ArgumentNullException.ThrowIfNull(showMessageAction);
        SubmitButton.Owner.SetActive(false);
        CancelButton.Owner.SetActive(false);
        showMessageAction(Message, Scrollbar);
    }

    /// <summary>Adds the actions to those already bound and shows the buttons whose texts are not blank.</summary>
    public void SetButton(string? pSubmitButtonText, Action? pOnSubmit, string? pCancelButtonText, Action? pOnCancel)
    {
        if (pOnSubmit is not null)
        {
            _onSubmit.AddListener(pOnSubmit);
        }

        if (pOnCancel is not null)
        {
            _onCancel.AddListener(pOnCancel);
        }

        FocusLogLines.ShowButton(SubmitButton, SubmitButtonText, pSubmitButtonText);
        FocusLogLines.ShowButton(CancelButton, CancelButtonText, pCancelButtonText);
    }

    /// <summary>Closes the popup and runs the submit actions 200 ms later.</summary>
    public void Submit() => Popup.CloseWithAnswer(_onSubmit.Invoke, ButtonActionDelaySeconds);

    /// <summary>Closes the popup and runs the cancel actions 200 ms later.</summary>
    public void Cancel() => Popup.CloseWithAnswer(_onCancel.Invoke, ButtonActionDelaySeconds);

    /// <summary>Drops the last line.</summary>
    public void RemoveEndLine() => FocusLogLines.RemoveEndLine(Message);

    private Task WaitForTapOrPause()
    {
        if (IsTapped)
        {
            return Task.CompletedTask;
        }

        var until = Engine.RealTimeSinceStartup + (LinePauseMs / 1000);
        return WaitUntil(() => IsTapped || Engine.RealTimeSinceStartup > until);
    }
}
