using System.Globalization;
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The wooden-fish page: each press on the fish knocks at once, bounces the fish, lets a "+1"
/// rise and counts; a target count rings a bell at each multiple. While the page is open the
/// 1-second save tick and the 60-second sync stand still. Nothing of it is saved.
/// </summary>
public sealed class ClickMuyuController : Behaviour
{
    public const string Click = "Click";
    public const string OpenEvent = "OpenMuyu";
    public const string EndEvent = "EndMuyu";

    public const string SetTargetText = "设置目标";
    public const string TargetFormat = "目标: {0}次";
    public const string DialogTitle = "<size=-1>提前设置本次敲木鱼的目标次数";
    public const string DialogSubtitle = "<size=-1>到达指定次数(或倍数)后会给与提醒";
    public const string DialogButton = "确认目标";
    public const string DialogHint = "摸鱼目标";
    public const int TargetMaxLength = 7;
    public const string UnchangedToast = "目标尚无变化";
    public const string NoTargetToast = "你还没设置摸鱼次数呀";
    public const string NegativeToast = "摸鱼目标总得大于0呀";
    public const float ToastSeconds = 3f;

    public const string ConfirmTitle = "确认";
    public const string ConfirmMessage = "退出摸鱼";
    public const string ConfirmSubmit = "退出";
    public const string ConfirmCancel = "取消";

    /// <summary>How far the top bar moves down on a screen with a cut-out at the top.</summary>
    public const float CutOutTopOffset = 59f;

    public const float RiseDistance = 150f;
    public const float RiseSeconds = 0.7f;

    private AudioClipHandle? _latestLoadedAudioPointer;
    private bool _isPress;

    public Animator? Animator { get; set; }

    public Label CountText { get; set; } = null!;

    public Label TargetCountText { get; set; } = null!;

    public SceneObject? TopObj { get; set; }

    /// <summary>Where the "+1" of a knock rises from (its centre).</summary>
    public SceneObject UpLevelPts { get; set; } = null!;

    /// <summary>The bell at a multiple of the target: an ordinary sound.</summary>
    public string TargetAudio { get; set; } = string.Empty;

    /// <summary>The knock: played on the low-latency player.</summary>
    public string AudioClip { get; set; } = string.Empty;

    public int Count { get; private set; }

    /// <summary>The target count; 0 means none.</summary>
    public int TargetCount { get; private set; }

    public Popup? Popup { get; private set; }

    /// <summary>A press on the fish: counts unless one is already held down.</summary>
    public void OnPointerDown(PointerEventData data)
    {
        if (_isPress)
        {
            return;
        }

        _isPress = true;
        Knock();
    }

    /// <summary>The press on the fish ends.</summary>
    public void OnPointerUp(PointerEventData data) => _isPress = false;

    /// <summary>Plays the reminder when the count has reached a multiple of the target.</summary>
    public void CheckTargetTip()
    {
        if (TargetCount > 0 && Count % TargetCount == 0)
        {
            Engine.Services.Audio.PlaySound(TargetAudio);
        }
    }

    /// <summary>Asks for the target count in the light single-input dialog.</summary>
    public void SetTargetCount()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UpdateSingleFieldWhitePrefab, null, false);
        if (page.GetComponent<UpdateSingleFieldController>() is not { } dialog)
        {
            return;
        }

        var hint = TargetCount > 0 ? TargetCount.ToString(CultureInfo.InvariantCulture) : DialogHint;
        dialog.DataInit(null, DialogTitle, DialogSubtitle, OnTargetTyped, DialogButton, hint);
        dialog.Input.ContentType = InputContentType.IntegerNumber;
        dialog.Input.CharacterLimit = TargetMaxLength;
    }

    /// <summary>Asks before leaving; the back key comes here too.</summary>
    public void Close() => AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
        ConfirmTitle,
        ConfirmMessage,
        ConfirmSubmit,
        () => Popup?.Close()) with
    {
        White = true,
        CancelText = ConfirmCancel,
    });

    protected override void Awake() => Popup = Owner.GetComponent<Popup>();

    protected override void Start()
    {
        ScreenCutOut.LowerTop(TopObj, CutOutTopOffset);

        GlobalTempSpace.Instance.IsInMuyu = true;
        Popup?.RegisterCloseAction(Close);
        TargetCountText.Text = SetTargetText;
        CountText.Text = "0";
        Report(OpenEvent, 1, analytics: true);

        // Everything a tap plays is read and decoded now, so a tap only starts a sound.
        var audio = Engine.Services.Audio;
        audio.StartClipPlayer();
        _latestLoadedAudioPointer = audio.LoadClip(AudioClip);
        audio.PreloadSound(TargetAudio);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        var audio = Engine.Services.Audio;
        if (!focused)
        {
            audio.StopClipPlayer();
        }
        else if (!audio.IsClipPlayerRunning && _latestLoadedAudioPointer is not null)
        {
            audio.StartClipPlayer();
        }
    }

    protected override void OnDestroy()
    {
        if (_latestLoadedAudioPointer is not { } clip)
        {
            // Never started: nothing was loaded, paused or reported.
            return;
        }

        var audio = Engine.Services.Audio;
        audio.UnloadClip(clip);
        audio.StopClipPlayer();
        _latestLoadedAudioPointer = null;
        GlobalTempSpace.Instance.IsInMuyu = false;
        Report(EndEvent, Count, analytics: false);
    }

    private static void Report(string name, long value, bool analytics) =>
        FocusEvents.Report(GameEngine.Current.Services, name, FocusEvents.UserExtras(), value, analytics);

    // The sound goes first and synchronously, in the frame that delivered the press.
    private void Knock()
    {
        if (_latestLoadedAudioPointer is { } clip && Engine.Services.Audio.IsClipPlayerRunning)
        {
            Engine.Services.Audio.PlayClip(clip);
        }

        Animator?.SetTrigger(Click);
        Rise();
        Count++;
        CountText.Text = Count.ToString(CultureInfo.InvariantCulture);
        CheckTargetTip();
    }

    private void Rise()
    {
        var from = UpLevelPts.Rect.WorldRect.Center;
        var particle = new SceneObject("Rise", Engine.Canvas);
        particle.Rect.Place(Vector2.Zero, new Vector2(160, 64));
        particle.Rect.Pivot = new Vector2(0.5f, 0.5f);
        particle.Rect.AnchoredPosition = from;
        var label = Widgets.Text(particle, "Label", "+1", Theme.TextHeadline, Theme.GoldDeep, TextAlign.Center, bold: true);
        label.Wrap = false;
        label.RaycastTarget = false;
        label.Rect.StretchFull();
        particle.MoveTo(from - new Vector2(0, RiseDistance), RiseSeconds).SetEase(Ease.OutQuad);
        label.FadeTo(0f, RiseSeconds).SetEase(Ease.InQuad).OnComplete(() => SceneObject.Destroy(particle));
    }

    private void OnTargetTyped(string text, Action<bool> result)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, TargetCount > 0 ? UnchangedToast : NoTargetToast, durationSeconds: ToastSeconds);
            result(false);
            return;
        }

        if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < 0)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NegativeToast, durationSeconds: ToastSeconds);
            result(false);
            return;
        }

        TargetCount = n;
        TargetCountText.Text = n == 0 ? SetTargetText : string.Format(CultureInfo.InvariantCulture, TargetFormat, n);
        result(true);
    }
}
