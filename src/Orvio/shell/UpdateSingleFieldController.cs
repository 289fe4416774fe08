namespace Orvio.Shell;

/// <summary>
/// The single-input dialog: a title, a subtitle, one text field and one button. Its button
/// trims the entry and, when the dialog was opened with a current value, refuses an empty or
/// unchanged entry itself; otherwise it hands the entry to the caller's end action with a
/// result callback, and stays single-flight until that callback runs (true also closes the dialog).
/// </summary>
public sealed class UpdateSingleFieldController : PopupBehaviour
{
    public const string BlankTip = "您还未填写信息";
    public const string UnchangedTip = "好像没有什么变化，如需关闭可点击右上角";
    public const float TipSeconds = 3f;

    private Action<string, Action<bool>>? _endAction;

    /// <summary>The field; callers may set its content type and length limit after opening.</summary>
    public InputField Input { get; set; } = null!;

    public Label TitleText { get; set; } = null!;

    public Label SubTitleText { get; set; } = null!;

    public Label ButtonText { get; set; } = null!;

    /// <summary>The hint shown while the field is empty.</summary>
    public Label TipText { get; set; } = null!;

    /// <summary>The current value the dialog was opened with; null when there was none.</summary>
    public string? UpdateTextOriginal { get; private set; }

    /// <summary>
    /// Fills the dialog. Blank texts keep the template's; a blank current value leaves the field
    /// empty and lets the button pass any entry, blank included, to <paramref name="endActionP"/>.
    /// </summary>
    public void DataInit(string? updateTextOriginalP, string? titleP, string? subTitleP, Action<string, Action<bool>>? endActionP, string? btnText, string? tipText)
    {
        if (!string.IsNullOrWhiteSpace(updateTextOriginalP))
        {
            UpdateTextOriginal = updateTextOriginalP;
            Input.Text = updateTextOriginalP;
        }

        SetIfGiven(TitleText, titleP);
        SetIfGiven(SubTitleText, subTitleP);
        SetIfGiven(ButtonText, btnText);
        SetIfGiven(TipText, tipText);
        _endAction = endActionP;
    }

    /// <summary>The button.</summary>
    public void UpdateText() => LockUtils.RunLockUserRelease(Submit, this);

    // The popup makes its background when it opens, after this object woke up.
    protected override void Start() => Popup?.RegisterClickBgAction();

    private static void SetIfGiven(Label label, string? text)
    {
        if (!string.IsNullOrWhiteSpace(text))
        {
            label.Text = text;
        }
    }

    private void Submit(UiEvent release)
    {
        var text = Input.Text.Trim();
        if (UpdateTextOriginal is not null)
        {
            if (text.Length == 0)
            {
                Refuse(release, NotificationLevel.Alert, BlankTip);
                return;
            }

            if (text == UpdateTextOriginal)
            {
                Refuse(release, NotificationLevel.Warning, UnchangedTip);
                return;
            }
        }

        if (_endAction is not { } endAction)
        {
            release.Invoke();
            return;
        }

        var answered = false;
        endAction(text, ok =>
        {
            if (answered)
            {
                return;
            }

            answered = true;
            release.Invoke();
            if (ok && !IsDestroyed)
            {
                Popup?.Close();
            }
        });
    }

    private static void Refuse(UiEvent release, NotificationLevel level, string tip)
    {
        AppShell.Instance.Shell.Toast(level, tip, durationSeconds: TipSeconds);
        release.Invoke();
    }
}
