using System.Globalization;

namespace Orvio.Shell;

/// <summary>
/// The application's one message box: title, message, optional picture, submit and cancel
/// buttons, a close mark and an optional auto-submit countdown. The caller opens
/// <see cref="GlobalPrefabEnum.MessagePopupPrefab"/> (or the light
/// <see cref="GlobalPrefabEnum.MessagePopupWhitePrefab"/>) and calls <see cref="SetInfo"/> once;
/// a button closes the box and runs its event 200 ms later.
/// </summary>
public sealed class MessagePopup : Behaviour, IMessageBoxParts
{
    /// <summary>Delay between the start of closing and the button's event.</summary>
    public const double CallbackDelaySeconds = 0.2;

    /// <summary>Labels this long (UTF-16 units) or longer widen their button.</summary>
    public const int WideLabelLength = 5;

    /// <summary>Canvas pixels of one unit of the box's paddings (the canvas is twice the box's design size).</summary>
    public const float PaddingUnit = 2f;

    /// <summary>Canvas pixels of one unit of a button's width: 11 units make one character of the button's label.</summary>
    public const float ButtonUnit = Theme.TextLarge / 11f;

    /// <summary>Width of a button whose label has not reached <see cref="WideLabelLength"/>.</summary>
    public const float TemplateButtonWidth = 70 * ButtonUnit;

    private const string CountdownFormat = "{0} {1}";

    private UiEvent? _onSubmit;
    private UiEvent? _onCancel;
    private const float MinButtonFontSize = 20f;

    private TimerHandle _countdown;

    public Label TitleLabel { get; internal set; } = null!;

    public Image Image { get; internal set; } = null!;

    public Label MessageLabel { get; internal set; } = null!;

    public Label SubmitButtonText { get; internal set; } = null!;

    public SceneObject SubmitButton { get; internal set; } = null!;

    public Label CancelButtonText { get; internal set; } = null!;

    public SceneObject CancelButton { get; internal set; } = null!;

    public SceneObject CloseButton { get; internal set; } = null!;

    /// <summary>The row of the two buttons; it takes no room when neither shows.</summary>
    public SceneObject Buttons { get; internal set; } = null!;

    /// <summary>The vertical layout of the box, whose paddings change with the title and the buttons.</summary>
    public VerticalLayoutGroup Layout { get; internal set; } = null!;

    /// <summary>The box's popup component.</summary>
    public Popup Popup { get; private set; } = null!;

    /// <summary>Seconds left of the auto-submit countdown.</summary>
    public int AutoRunSubmitCount { get; private set; }

    /// <summary>The submit label without the countdown.</summary>
    public string SubmitButtonTextTmp { get; private set; } = string.Empty;

    /// <summary>Asked once a second during the countdown; true submits at once.</summary>
    public Func<bool>? AutoRunSubmitCheckAction { get; private set; }

    /// <summary>Padding of the box's layout as the template made it.</summary>
    internal Padding TemplatePadding { get; set; }

    Padding IMessageBoxParts.TemplatePadding => TemplatePadding;

    /// <summary>Opens a message box (the light one when asked) on the canvas, not quick-close, and fills it from <paramref name="request"/>.</summary>
    public static MessagePopup Show(MessageBoxRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var page = GlobalPrefabManager.Instance.OpenPage(request.White ? GlobalPrefabEnum.MessagePopupWhitePrefab : GlobalPrefabEnum.MessagePopupPrefab);
        var box = page.GetComponent<MessagePopup>()
            ?? throw new InvalidOperationException("The message box template carries no message box.");
        box.SetInfo(
            request.Title,
            request.Message,
            request.SubmitText,
            Wrap(request.OnSubmit),
            request.CancelText,
            Wrap(request.OnCancel),
            request.AutoSubmitSeconds,
            request.ShowCloseMark,
            request.ShowCancelButton,
            request.LeftAlignedText,
            request.Picture,
            request.CloseOnBackgroundTap,
            request.EarlySubmitCheck);
        return box;
    }

    /// <summary>Width a button gets for a label of <paramref name="length"/> UTF-16 units; null keeps the template's.</summary>
    public static float? WidthForLabel(int length) => length >= WideLabelLength ? ((length * 11) + 22) * ButtonUnit : null;

    /// <summary>
    /// Fills the box. A blank submit text hides the submit button; a blank cancel text keeps the
    /// template's label. The message is unescaped first ("\n" written as two characters becomes
    /// a line break); values from users or the server must be escaped by the caller before they
    /// go into it. With <paramref name="autoRunSubmit"/> above 0 the submit button counts down
    /// and submits at 0, or as soon as <paramref name="pAutoRunSubmitCheckAction"/> answers true.
    /// With <paramref name="closeOnClickBg"/> a background tap closes the box without any event.
    /// </summary>
    public void SetInfo(
        string? pTitle,
        string? pMessage,
        string? pSubmitButtonText,
        UiEvent? pOnSubmit,
        string? pCancelButtonText,
        UiEvent? pOnCancel,
        int autoRunSubmit,
        bool showCloseMark,
        bool showCancelButton,
        bool isTextLeft,
        Sprite? imageSprite,
        bool closeOnClickBg,
        Func<bool>? pAutoRunSubmitCheckAction)
    {
        var hasSubmit = !string.IsNullOrWhiteSpace(pSubmitButtonText);
        MessageBoxParts.Fill(this, pTitle, pMessage, hasSubmit, showCloseMark, showCancelButton, isTextLeft, imageSprite);
        _onSubmit = pOnSubmit;
        _onCancel = pOnCancel;
        if (hasSubmit)
        {
            SubmitButtonText.Text = pSubmitButtonText!;
            SetWidth(SubmitButton, pSubmitButtonText!.Length);
        }

        if (!string.IsNullOrWhiteSpace(pCancelButtonText))
        {
            CancelButtonText.Text = pCancelButtonText;
            SetWidth(CancelButton, pCancelButtonText.Length);
        }

        if (autoRunSubmit > 0 && hasSubmit)
        {
            AutoRunSubmitCheckAction = pAutoRunSubmitCheckAction;
            AutoRunSubmitCount = autoRunSubmit;
            SubmitButtonTextTmp = pSubmitButtonText!;
            ShowCount();
            _countdown = InvokeRepeating(ChangeCountDown, 1, 1);
        }
        else if (autoRunSubmit > 0)
        {
            Engine.Log.Warning("A message box countdown needs a submit text; it does not count down.");
        }

        MessageBoxParts.Finish(this, closeOnClickBg);
    }

    /// <summary>Closes the box and runs the submit event 200 ms later; once per box.</summary>
    public void Submit() => Popup.CloseWithAnswer(_onSubmit is { } e ? e.Invoke : null, CallbackDelaySeconds);

    /// <summary>Closes the box and runs the cancel event 200 ms later; once per box (the cancel button and the close mark).</summary>
    public void Cancel() => Popup.CloseWithAnswer(_onCancel is { } e ? e.Invoke : null, CallbackDelaySeconds);

    /// <summary>The paddings of the box's layout for a title and the buttons it shows.</summary>
    internal static Padding PaddingFor(Padding template, bool hasTitle, bool hasSubmit, bool showCancelButton)
    {
        if (showCancelButton || hasSubmit)
        {
            return hasTitle ? template : template with { Top = 51 * PaddingUnit };
        }

        return template with { Top = (hasTitle ? 46 : 39) * PaddingUnit, Bottom = 31 * PaddingUnit };
    }

    protected override void Awake()
    {
        Popup = Owner.GetComponent<Popup>() ?? Owner.AddComponent<Popup>();

        // However the box closes, its countdown is over.
        Popup.Closing += () => _countdown.Cancel();
    }

    // A label too long for its button, as the buttons row has laid it out, is set smaller to fit; it never grows back.
    protected override void Update()
    {
        FitLabel(SubmitButton, SubmitButtonText);
        FitLabel(CancelButton, CancelButtonText);
    }

    private static UiEvent? Wrap(Action? action) => action is null ? null : EventHandler.Action2Event(action);

    private static void FitLabel(SceneObject button, Label label)
    {
        if (!button.ActiveInHierarchy || button.GetComponent<HorizontalLayoutGroup>() is not { } group)
        {
            return;
        }

        var room = button.Rect.Width - group.Padding.Left - group.Padding.Right;
        var needed = label.PreferredWidth;
        if (room > 0 && needed > room)
        {
            label.FontSize = MathF.Max(MinButtonFontSize, MathF.Floor(label.FontSize * room / needed));
        }
    }

    private static void SetWidth(SceneObject button, int length)
    {
        var element = button.GetOrAddComponent<LayoutElement>();
        var width = WidthForLabel(length) ?? TemplateButtonWidth;
        element.PreferredWidth = width;
        button.Rect.SetWidth(width);
    }

    private void ChangeCountDown()
    {
        AutoRunSubmitCount--;
        ShowCount();
        var early = false;
        if (AutoRunSubmitCheckAction is { } check)
        {
            try
            {
                early = check();
            }
            catch (Exception exception)
            {
                // A failing check must not stop the countdown; the box still submits at 0.
                Engine.Log.Exception(exception);
            }
        }

        if (AutoRunSubmitCount <= 0 || early)
        {
            _countdown.Cancel();
            Submit();
        }
    }

    private void ShowCount()
    {
        SubmitButtonText.Text = string.Format(CultureInfo.InvariantCulture, CountdownFormat, SubmitButtonTextTmp, AutoRunSubmitCount);
        SetWidth(SubmitButton, SubmitButtonTextTmp.Length + 1);
    }
}
