namespace Orvio.Shell;

/// <summary>
/// The permission banner: a message, one action button and a close mark, placed under a
/// caller's anchor. The button runs the caller's action and lets the banner go; the close mark
/// asks first and only a confirmed close removes the banner and runs the close action.
/// </summary>
public sealed class PermissionNotification : Behaviour
{
    public const string Open = "Open";
    public const string Close = "Close";

    public const string CloseTitle = "提示";
    public const string CloseMessage = "关闭后今日将不再提醒";
    public const string CloseSubmitText = "确认";

    /// <summary>How long the banner stays after its button was tapped, for its "Close" animation.</summary>
    public const double CloseSeconds = 1;

    private Action? _onCompleted;
    private Action? _onClose;
    private bool _done;

    public Label MessageLabel { get; internal set; } = null!;

    /// <summary>The action button's label; the button is the label's grandparent.</summary>
    public Label ActionText { get; internal set; } = null!;

    public Animator Animator { get; private set; } = null!;

    /// <summary>Fills the banner; without <paramref name="handleAction"/> it shows no action button.</summary>
    public void Launch(string? message, string? actionTextP, Action? handleAction, Action? closeAction)
    {
        _onCompleted = handleAction;
        _onClose = closeAction;
        var button = ActionText.Owner.Parent?.Parent;
        if (handleAction is not null)
        {
            ActionText.Text = actionTextP ?? string.Empty;
            button?.SetActive(true);
        }
        else
        {
            button?.SetActive(false);
        }

        MessageLabel.Text = message ?? string.Empty;
    }

    /// <summary>The action button: runs the action, then closes; the banner goes a second later. Once per banner.</summary>
    public void Handler()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        try
        {
            _onCompleted?.Invoke();
        }
        finally
        {
            Animator.SetTrigger(Close);
            SceneObject.Destroy(Owner, CloseSeconds);
        }
    }

    /// <summary>The close mark: asks whether to close; only the confirmation removes the banner and runs the close action.</summary>
    public void CloseNotification()
    {
        if (_done)
        {
            return;
        }

        MessagePopup.Show(MessageBoxRequest.Confirm(CloseTitle, CloseMessage, CloseSubmitText, ConfirmClose));
    }

    protected override void Awake() => Animator = Owner.GetComponent<Animator>() ?? Owner.AddComponent<Animator>();

    private void ConfirmClose()
    {
        // A second box confirmed, or the button tapped while the box was open: the banner has answered.
        if (_done)
        {
            return;
        }

        _done = true;
        SceneObject.Destroy(Owner);
        _onClose?.Invoke();
    }
}
