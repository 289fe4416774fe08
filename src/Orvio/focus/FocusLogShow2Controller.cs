namespace Orvio.Focus;

/// <summary>
/// The focus page's running log: catch results, reward summaries and session lines appended
/// one by one, the newest kept in view. Lines are markup; writers escape outside values in them.
/// Under the text it can show two inline buttons or a thin progress bar (while a record is
/// sent); the text then gives up the footer's height to them.
/// </summary>
public sealed class FocusLogShow2Controller : Behaviour
{
    /// <summary>Frames between appending a line and scrolling to it, so that the layout has taken it in.</summary>
    public const int ScrollFrames = FocusLogLines.ScrollFrames;

    /// <summary>The pause after each written line of <see cref="AddMessages"/>.</summary>
    public const double LinePauseMs = 1000;

    /// <summary>The wait between a button tap and its action, so the tap is seen first.</summary>
    public const double ButtonActionDelayMs = 200;

    private Action? _onSubmit;
    private Action? _onCancel;
    private bool _shrunk;

    public Label Message { get; set; } = null!;

    /// <summary>The log's scroll view; vertical position 0 shows the newest line.</summary>
    public ScrollView Scrollbar { get; set; } = null!;

    /// <summary>The row under the text that holds the buttons and the progress bar (none: the panel has neither).</summary>
    public SceneObject? Footer { get; set; }

    /// <summary>What the text gives up while the footer shows.</summary>
    public float FooterHeight { get; set; }

    public Button? SubmitButton { get; set; }

    public Label? SubmitButtonText { get; set; }

    public Button? CancelButton { get; set; }

    public Label? CancelButtonText { get; set; }

    /// <summary>The progress bar and its fill.</summary>
    public SceneObject? ProcessObj { get; set; }

    public Image? SlicedImage { get; set; }

    /// <summary>Seconds for the progress bar to fill completely.</summary>
    public float AllProcess { get; private set; } = 15f;

    /// <summary>The progress holds at <see cref="NowProcess"/> / <see cref="AllProcess"/> until this is raised.</summary>
    public float NowProcess { get; private set; } = 3f;

    public bool IsProcess { get; private set; }

    public bool IsShrunk => _shrunk;

    /// <summary>
    /// Appends one line; the task completes once it is scrolled into view (at once, changing
    /// nothing, for a blank item). It never pauses beyond that, and is cancelled with the panel.
    /// </summary>
    public Task AddMessage(string? item) => FocusLogLines.Add(this, Message, Scrollbar, item);

    /// <summary>
    /// Appends the lines one at a time: each written line is followed by a pause of one second
    /// (a blank one adds an empty line and no pause). The task completes after the last pause.
    /// </summary>
    public Task AddMessages(IReadOnlyList<string?>? messages) =>
        FocusLogLines.AddEach(this, Message, Scrollbar, messages, () => Delay(LinePauseMs));

    /// <summary>Hides both buttons and hands the text and the scroll view to <paramref name="showMessageAction"/>.</summary>
    public void SetMessage(Action<Label, ScrollView> showMessageAction)
    {
        ArgumentNullException.ThrowIfNull(showMessageAction);
        HideButtons();
        if (ProcessObj is null || !IsProcess)
        {
            Shrink(false);
        }

        showMessageAction(Message, Scrollbar);
    }

    /// <summary>Shows the inline buttons whose texts are not blank, with these actions instead of the earlier ones.</summary>
    public void SetButton(string? pSubmitButtonText, Action? pOnSubmit, string? pCancelButtonText, Action? pOnCancel)
    {
        ProcessObj?.SetActive(false);
        _onSubmit = pOnSubmit;
        _onCancel = pOnCancel;
        Shrink(true);
        ScrollToNewest().Forget();
        FocusLogLines.ShowButton(SubmitButton, SubmitButtonText, pSubmitButtonText);
        FocusLogLines.ShowButton(CancelButton, CancelButtonText, pCancelButtonText);
    }

    public void Submit() => Press(_onSubmit);

    public void Cancel() => Press(_onCancel);

    /// <summary>Where the progress holds (<paramref name="nowProcessV"/> seconds) and its whole length (0 keeps the length).</summary>
    public void SetProcessConfig(float nowProcessV, float allProcessV)
    {
        NowProcess = nowProcessV;
        if (allProcessV != 0)
        {
            AllProcess = allProcessV;
        }
    }

    /// <summary>Runs the progress bar from empty, one step a frame; it holds at the hold mark until that is raised, and hides when full.</summary>
    public void StartProcess() => RunProcess().Forget();

    public void StopProcess()
    {
        if (IsDestroyed)
        {
            return;
        }

        ProcessObj?.SetActive(false);
        IsProcess = false;
        Shrink(false);
    }

    /// <summary>Drops the last line.</summary>
    public void RemoveEndLine() => FocusLogLines.RemoveEndLine(Message);

    private async Task RunProcess()
    {
        Shrink(true);
        var ratio = 0f;
        var speed = AllProcess > 0 ? 1f / AllProcess : 1f;
        SetFill(0f);
        ProcessObj?.SetActive(true);
        IsProcess = true;
        try
        {
            while (ratio < 1f)
            {
                await NextFrame();
                if (!IsProcess)
                {
                    return;
                }

                ratio = Math.Min(1f, ratio + (Engine.DeltaTime * speed));
                SetFill(ratio);
                if (AllProcess > NowProcess && ratio > NowProcess / AllProcess)
                {
                    await WaitUntil(() => ratio < NowProcess / AllProcess || !IsProcess);
                    if (!IsProcess)
                    {
                        return;
                    }
                }
            }

            ProcessObj?.SetActive(false);
            IsProcess = false;
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
            // The panel went away with the page; nothing is left to show.
        }
    }

    private void SetFill(float ratio)
    {
        if (SlicedImage is not null)
        {
            SlicedImage.FillAmount = ratio;
        }
    }

    private void Press(Action? action)
    {
        HideButtons();
        Shrink(false);
        if (action is not null)
        {
            RunLater(action).Forget();
        }
    }

    private async Task RunLater(Action action)
    {
        try
        {
            await Delay(ButtonActionDelayMs);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        action();
    }

    private void HideButtons()
    {
        SubmitButton?.Owner.SetActive(false);
        CancelButton?.Owner.SetActive(false);
    }

    // The text gives the footer its height once, however often buttons or the progress ask for it.
    private void Shrink(bool shrink)
    {
        if (Footer is null || shrink == _shrunk)
        {
            return;
        }

        _shrunk = shrink;
        Footer.SetActive(shrink);
        if (Owner.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredHeight += shrink ? -FooterHeight : FooterHeight;
        }
    }

    private Task ScrollToNewest() => FocusLogLines.ScrollToNewest(this, Scrollbar);
}
