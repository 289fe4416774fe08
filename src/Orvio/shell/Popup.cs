using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Orvio.Shell;

/// <summary>
/// The component on every popup's root: a dimmed background right under the popup that fades
/// in and out, closing by a background tap once registered, closing by the back key for popups
/// opened with the quick-close flag (counted in <see cref="GlobalTempSpace"/> while open), the
/// "Close" animation and the destruction of popup and background <see cref="DestroyTime"/> later.
/// A press of the back key goes to the topmost such popup only (see <see cref="PopupBackKeyRouter"/>).
/// </summary>
public sealed class Popup : Behaviour
{
    public const string BackgroundName = "PopupBackground";
    public const string OpenState = "Open";
    public const string CloseState = "Close";

    private const float FadeInSeconds = 0.4f;
    private const float FadeOutSeconds = 0.2f;

    private SceneObject? _background;
    private Image? _backgroundImage;
    private bool _backKey;
    private bool _opened;
    private bool _closingRaised;

    /// <summary>Colour of the dimmed background (its alpha is replaced by the fade).</summary>
    public Color BackgroundColor { get; set; } = Theme.PopupDimBase;

    /// <summary>Seconds between <see cref="Close"/> and the destruction of popup and background.</summary>
    public float DestroyTime { get; set; } = 0.5f;

    /// <summary>The opacity the background fades to.</summary>
    public float BgAlpha { get; set; } = Theme.PopupDimAlpha;

    /// <summary>The background made by <see cref="Open"/>.</summary>
    public SceneObject? Background => _background;

    /// <summary>Whether the back key reaches this popup now: opened with the flag (or switched on) and not closed.</summary>
    public bool QuickClose => _backKey;

    /// <summary>
    /// The control the back key taps on a popup without the quick-close flag; unset, the popup's
    /// own close mark ("CloseButton") or cancel button ("CancelButton") is used when shown.
    /// </summary>
    public Button? BackKeyButton { get; set; }

    /// <summary>False for a popup whose buttons only acknowledge (a reward reveal): the back key then taps nothing.</summary>
    public bool BackKeyTapsControls { get; set; } = true;

    /// <summary>Runs instead of <see cref="Close"/> when the back key asks to close.</summary>
    public Action? OutCloseAction { get; private set; }

    /// <summary>True from the first <see cref="Close"/> on.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>
    /// Raised once when the popup starts to close, however that happens, or when it is destroyed
    /// without closing (with a parent, say).
    /// </summary>
    public event Action? Closing;

    /// <summary>Opens the popup: counts it when <paramref name="quickCloseP"/> is set, builds and fades in the background, plays "Open".</summary>
    public void Open(bool quickCloseP)
    {
        if (_opened || IsDestroyed)
        {
            return;
        }

        _opened = true;
        var space = GlobalTempSpace.Instance;
        space.SetOpen(this, true);
        _ = PopupBackKeyRouter.Instance;
        if (quickCloseP)
        {
            space.AddQuickClose(this);
        }

        SetBackKey(quickCloseP);
        BuildBackground();

        var animator = Owner.GetComponent<Animator>();
        if (animator is not null && animator.HasState(OpenState))
        {
            animator.Play(OpenState);
        }
        else
        {
            // Nothing would grow it from the zero scale it was opened at.
            Rect.LocalScale = Vector2.One;
        }
    }

    /// <summary>
    /// Closes the popup: plays "Close" when the popup is in its "Open" state, stops counting it
    /// (only the first time), fades the background out and destroys both after <see cref="DestroyTime"/>.
    /// A failure of the animation is passed on once the rest has been done.
    /// </summary>
    public void Close()
    {
        if (IsDestroyed)
        {
            return;
        }

        Exception? failure = null;
        try
        {
            var animator = Owner.GetComponent<Animator>();
            if (animator is not null && animator.IsInState(OpenState))
            {
                animator.Play(CloseState);
            }
        }
        catch (Exception exception)
        {
            failure = exception;
        }

        IsClosing = true;
        SetBackKey(false);
        GlobalTempSpace.Instance.RemoveQuickClose(this);
        _backgroundImage?.FadeTo(0f, FadeOutSeconds);
        SceneObject.Destroy(_background, DestroyTime);
        SceneObject.Destroy(Owner, DestroyTime);
        RaiseClosing();

        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    /// <summary>
    /// A popup's one answer: the first answer of a popup that is not closing yet closes it and runs
    /// <paramref name="answer"/> <paramref name="delaySeconds"/> later, also when the popup has been
    /// destroyed by then. Any later answer, or one after another close (the background, the back
    /// key), does nothing.
    /// </summary>
    /// <returns>Whether this answer was the one taken.</returns>
    public bool CloseWithAnswer(Action? answer, double delaySeconds)
    {
        if (IsDestroyed || IsClosing)
        {
            return false;
        }

        try
        {
            Close();
        }
        finally
        {
            if (answer is not null)
            {
                // The answer outlives the popup, which is destroyed soon after it closes.
                Engine.Timers.Schedule(answer, delaySeconds, owner: Engine);
            }
        }

        return true;
    }

    /// <summary>A tap on the dimmed background closes the popup (no callback of the popup's own runs).</summary>
    public void RegisterClickBgAction()
    {
        if (_background is null || _background.IsDestroyed)
        {
            return;
        }

        _background.GetOrAddComponent<ClickActionController>().DataInit(Close);
    }

    /// <summary>The back key runs <paramref name="action"/> instead of <see cref="Close"/> (a close that asks first).</summary>
    public void RegisterCloseAction(Action? action) => OutCloseAction = action;

    /// <summary>Turns the back key's reach on or off; the quick-close count is not touched.</summary>
    public void DetectionSwitch(bool on)
    {
        if (!IsClosing && _opened)
        {
            SetBackKey(on);
        }
    }

    protected override void OnDestroy()
    {
        // Destroyed with its parent, the popup must not stay counted, nor leave its dim background behind.
        SetBackKey(false);
        if (GlobalTempSpace.HasInstance)
        {
            GlobalTempSpace.Instance.RemoveQuickClose(this);
            GlobalTempSpace.Instance.SetOpen(this, false);
        }

        SceneObject.Destroy(_background);
        RaiseClosing();
    }

    /// <summary>Names of the controls the back key taps on a popup without the quick-close flag, the close mark first; a title bar's back arrow is a close mark too.</summary>
    internal static readonly string[] BackKeyButtonNames = ["CloseButton", "CancelButton", Widgets.BackButtonName];

    /// <summary>Whether the popup is on screen for the back key: opened and active, closing or not (a closing one still covers those below).</summary>
    internal bool IsOpenForBackKey => _opened && !IsDestroyed && IsActiveAndEnabled;

    /// <summary>
    /// The back key reached this popup as the topmost one: a quick-close popup closes (or runs
    /// its outside close action); another one acts as if its close mark or cancel button was
    /// tapped; a popup with neither ignores the key.
    /// </summary>
    internal void OnTopmostBackKey()
    {
        if (IsClosing)
        {
            return;
        }

        if (_backKey)
        {
            OnBackKey();
            return;
        }

        if (FindBackKeyButton() is { } button)
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>The shown, interactable control the back key would tap; none when the popup has none.</summary>
    internal Button? FindBackKeyButton()
    {
        if (!BackKeyTapsControls)
        {
            return null;
        }

        if (BackKeyButton is { } chosen)
        {
            return IsTappable(chosen) ? chosen : null;
        }

        foreach (var name in BackKeyButtonNames)
        {
            if (FindOwnButton(Owner, name) is { } button && IsTappable(button))
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The back key asks this popup to close: its outside close action if set, else <see cref="Close"/>.</summary>
    internal void OnBackKey()
    {
        if (OutCloseAction is { } action)
        {
            action();
        }
        else
        {
            Close();
        }
    }

    private static bool IsTappable(Button button) =>
        !button.IsDestroyed && button.Owner.ActiveInHierarchy && button.Enabled && button.IsInteractable();

    // Depth first, in drawing order; a popup opened inside this one keeps its controls to itself.
    private static Button? FindOwnButton(SceneObject node, string name)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GetComponent<Popup>() is not null)
            {
                continue;
            }

            if (child.Name == name && child.GetComponent<Button>() is { } button)
            {
                return button;
            }

            if (FindOwnButton(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void SetBackKey(bool on)
    {
        _backKey = on;
        if (on)
        {
            GlobalTempSpace.Instance.SetBackKey(this, true);
            _ = PopupBackKeyRouter.Instance;
        }
        else if (GlobalTempSpace.HasInstance)
        {
            GlobalTempSpace.Instance.SetBackKey(this, false);
        }
    }

    private void BuildBackground()
    {
        var parent = Owner.Parent ?? Engine.Canvas;
        var background = new SceneObject(BackgroundName, parent);
        background.Rect.StretchFull();
        background.AddComponent<LayoutElement>().IgnoreLayout = true;
        var image = background.AddComponent<Image>();
        image.Color = BackgroundColor.WithAlpha(0f);
        image.FadeTo(BgAlpha, FadeInSeconds);
        background.SetSiblingIndex(Owner.SiblingIndex);
        background.AddComponent<BackgroundActionController>().DataInit(Close);
        _background = background;
        _backgroundImage = image;
    }

    private void RaiseClosing()
    {
        if (_closingRaised)
        {
            return;
        }

        _closingRaised = true;
        try
        {
            Closing?.Invoke();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }
}
