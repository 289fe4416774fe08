using System.Globalization;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The two-way offer box (catalogue value <see cref="GlobalPrefabEnum.AdsPlayMessageWhitePrefab"/>):
/// a better choice that needs a rewarded video to be ready (the submit button) and a plain
/// choice (the cancel button). The submit button counts once a second: through the video's
/// cool-off, then while it waits for the video ("装填中"), giving up after its count ("装填失败")
/// until a tap tries again. A button closes the box and runs its event 200 ms later.
/// </summary>
public sealed class FocusRewardOpenPopup : Behaviour, IMessageBoxParts
{
    public const double CallbackDelaySeconds = 0.2;

    /// <summary>Seconds a wait for the video lasts once the cool-off is over, and after a retry.</summary>
    public const int LoadingSeconds = 10;

    public const string EndedSuffix = "\n<size=-3><今日结束></size>";
    public const string ReadySuffix = "\n<size=-3><装填成功></size>";
    public const string CoolingFormat = "{0}\n<size=-3><冷却中{1}></size>";
    public const string LoadingFormat = "{0}\n<size=-3><装填中{1}></size>";
    public const string FailedLabel = "尝试再装填\n<size=-3><装填失败></size>";
    public const string CoolingToast = "元素汇集尚需一段时间";
    public const string NotReadyToast = "元素尚未汇集完成，请稍待";

    private const double ThrottleSeconds = 2;
    private const string SubmitKey = "Submit";
    private const string CancelKey = "Cancel";

    private UiEvent? _onSubmit;
    private UiEvent? _onCancel;
    private TimerHandle _tick;

    public Label TitleLabel { get; set; } = null!;

    public Label MessageLabel { get; set; } = null!;

    public Image Image { get; set; } = null!;

    public SceneObject SubmitButton { get; set; } = null!;

    public Label SubmitButtonText { get; set; } = null!;

    /// <summary>The marker on the submit button: shown while the video is not ready or today's chances are used up.</summary>
    public SceneObject SubmitMark { get; set; } = null!;

    public SceneObject CancelButton { get; set; } = null!;

    public Label CancelButtonText { get; set; } = null!;

    public SceneObject CloseButton { get; set; } = null!;

    public SceneObject Buttons { get; set; } = null!;

    public VerticalLayoutGroup Layout { get; set; } = null!;

    public Popup Popup { get; private set; } = null!;

    internal Padding TemplatePadding { get; set; }

    Padding IMessageBoxParts.TemplatePadding => TemplatePadding;

    /// <summary>Seconds left of the submit button's count.</summary>
    public int AutoRunSubmitCount { get; private set; }

    /// <summary>The submit button's own text, kept for the count's labels.</summary>
    public string SubmitButtonTextTmp { get; private set; } = string.Empty;

    /// <summary>The video service still cools off after the last video.</summary>
    public bool IsCooling { get; private set; }

    /// <summary>The readiness test: true when the video can be shown.</summary>
    public Func<bool>? EffectAction { get; private set; }

    /// <summary>The count is running.</summary>
    public bool IsCounting => _tick.IsActive;

    /// <summary>
    /// Fills an opened box. With <paramref name="effectCountdown"/> 0 or less the submit button
    /// says today is over and nothing counts; otherwise the count starts at once from it, in the
    /// cool-off while <paramref name="isCoolingP"/>. The message is unescaped ("\n" becomes a line
    /// break); outside values must be escaped by the caller.
    /// </summary>
    public void SetInfo(
        string? pTitle,
        string? pMessage,
        string? pSubmitButtonText,
        UiEvent? pOnSubmit,
        string? pCancelButtonText,
        UiEvent? pOnCancel,
        int effectCountdown,
        bool showCloseMark,
        bool showCancelButton,
        bool isTextLeft,
        Sprite? imageSprite,
        bool closeOnClickBg,
        Func<bool>? pEffectAction,
        bool isCoolingP)
    {
        var hasSubmit = !string.IsNullOrWhiteSpace(pSubmitButtonText);
        MessageBoxParts.Fill(this, pTitle, pMessage, hasSubmit, showCloseMark, showCancelButton, isTextLeft, imageSprite);
        _onSubmit = pOnSubmit;
        _onCancel = pOnCancel;
        SubmitButtonTextTmp = pSubmitButtonText ?? string.Empty;
        SubmitButtonText.Text = SubmitButtonTextTmp;
        if (!string.IsNullOrWhiteSpace(pCancelButtonText))
        {
            CancelButtonText.Text = pCancelButtonText;
        }

        EffectAction = pEffectAction;
        IsCooling = isCoolingP;
        if (effectCountdown <= 0)
        {
            SubmitButtonText.Text = SubmitButtonTextTmp + EndedSuffix;
            SubmitMark.SetActive(true);
        }
        else
        {
            AutoRunSubmitCount = effectCountdown;
            StartCount();
        }

        MessageBoxParts.Finish(this, closeOnClickBg);
    }

    /// <summary>The submit button, at most once in 2 s.</summary>
    public void Submit() => LockUtils.LimitPass(SubmitNow, ThrottleSeconds, SubmitKey);

    /// <summary>The cancel button, at most once in 2 s.</summary>
    public void Cancel() => LockUtils.LimitPass(() => Answer(_onCancel), ThrottleSeconds, CancelKey);

    protected override void Awake()
    {
        Popup = Owner.GetComponent<Popup>() ?? Owner.AddComponent<Popup>();

        // However the box closes, its count is over.
        Popup.Closing += () => _tick.Cancel();
    }

    private void SubmitNow()
    {
        if (IsCooling)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, CoolingToast, durationSeconds: 3f);
            return;
        }

        if (IsReady())
        {
            Answer(_onSubmit);
            return;
        }

        if (!IsCounting)
        {
            // The wait ran out (or never ran): wait for the video once more.
            AutoRunSubmitCount = LoadingSeconds;
            StartCount();
            return;
        }

        AppShell.Instance.Shell.Toast(NotificationLevel.Warning, NotReadyToast, durationSeconds: 3f);
    }

    private void StartCount()
    {
        _tick.Cancel();
        _tick = InvokeRepeating(Tick, 0, 1);
    }

    private void Tick()
    {
        if (IsCooling)
        {
            AutoRunSubmitCount--;
            SubmitButtonText.Text = string.Format(CultureInfo.InvariantCulture, CoolingFormat, SubmitButtonTextTmp, AutoRunSubmitCount);
            if (AutoRunSubmitCount <= 0)
            {
                AutoRunSubmitCount = LoadingSeconds;
                IsCooling = false;
            }

            return;
        }

        if (EffectAction is not null && IsReady())
        {
            SubmitButtonText.Text = SubmitButtonTextTmp + ReadySuffix;
            SubmitMark.SetActive(false);
            _tick.Cancel();
            return;
        }

        AutoRunSubmitCount--;
        SubmitButtonText.Text = string.Format(CultureInfo.InvariantCulture, LoadingFormat, SubmitButtonTextTmp, AutoRunSubmitCount);
        if (AutoRunSubmitCount <= 0)
        {
            _tick.Cancel();
            SubmitButtonText.Text = FailedLabel;
        }
    }

    // No test means nothing to wait for; a failing test counts as not ready.
    private bool IsReady()
    {
        if (EffectAction is not { } test)
        {
            return true;
        }

        try
        {
            return test();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            return false;
        }
    }

    private void Answer(UiEvent? answer) => Popup.CloseWithAnswer(answer is null ? null : answer.Invoke, CallbackDelaySeconds);
}
