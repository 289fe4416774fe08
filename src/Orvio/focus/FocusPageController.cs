using System.Globalization;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Focus;

/// <summary>
/// The focus page: runs one focus session on a target (a garden flower, a team, a challenge
/// round, a today item, free timing or none): a focus phase with music, the automatic rest, and
/// the wait for the user to go again. The countdown is the bar made for the target's kind; the
/// panels under it find the page as their host.
/// </summary>
public sealed partial class FocusPageController : Behaviour, IFocusPanelHost, ProgressBarController.IHost
{
    public const string HeaderFormat = "<b><size=+1>{0}{1}第{2}周 {3}</size></b>";
    public const string MonthEndText = " 月末 ";
    public const string FreeTimingSubtitle = "人生何处不摸鱼";
    public const string DefaultSubtitle = "人生苦短，何不摸鱼";
    public const string VolumeLowToast = "您的设备音量较低，可能无法听到背景声音";
    public const string AutoStartOnToast = "将在下次启动时自动开始摸鱼";
    public const string AutoStartOffToast = "已取消自动摸鱼";
    public const string PhoneLogFormat = "permission: {0},Oaid: {1}";
    public const string PhoneMessage = "启用接打电话时自动暂停背景音功能";
    public const string PhoneAction = "启用";
    public const string PhoneAlertTitle = "申请电话状态通知权限";
    public const string PhoneAlertText = "当行动过程中接打电话时，为避免打扰您的通话过程，影响通话体验，获得此权限后，可实现通话时自动暂停背景音乐功能";

    /// <summary>The wait between opening the page (or a restart) and the first tick of the focus phase.</summary>
    public const double StartDelaySeconds = 0.813;

    /// <summary>The team log reloads this often while the page shows a team.</summary>
    public const double TeamLogSeconds = 5;

    /// <summary>After this many completed focus phases the background-running hint is no longer offered.</summary>
    public const int AutoRunHintFocusCount = 10;

    /// <summary>A user this young (app clock) is not asked for the phone permission yet.</summary>
    public static readonly TimeSpan PhoneOfferMinAge = TimeSpan.FromMinutes(5);

    private FlowerDomain? _flower;
    private TimerHandle _pendingStart;
    private TimerHandle _teamLog;
    private bool _subscribed;
    private bool _closed;
    private FocusStatusEnum _focusStatus;
    private IShellPage? _quitQuestion;
    private bool _phaseBegun;

    public FocusPageController()
    {
        AudioClips = SessionAudio.Clips;
    }

    // Parts of the page template.
    public SceneObject BarParent { get; set; } = null!;

    public Template? PlainBar { get; set; }

    public Template? FlowerBar { get; set; }

    public Template? TeamBar { get; set; }

    public Template? TodayBar { get; set; }

    public Template? ChallengeBar { get; set; }

    /// <summary>The settings popup's template.</summary>
    public Template? TimeConfigPrefab { get; set; }

    public SceneObject? PauseButton { get; set; }

    public SceneObject? ContinueButton { get; set; }

    public SceneObject? RestartButton { get; set; }

    public SceneObject? MuteButton { get; set; }

    public Label? MuteText { get; set; }

    public Image? MuteImage { get; set; }

    public Sprite? MuteSprite { get; set; }

    public Sprite? CancelMuteSprite { get; set; }

    public SceneObject? DoAgainButton { get; set; }

    public SceneObject? AutoRunButton { get; set; }

    public Label? SubTitle { get; set; }

    public SceneObject? TopBlock { get; set; }

    public Toggle? StartOnLaunchToggle { get; set; }

    public MessageController? MessageController { get; set; }

    public FocusLogShow2Controller? FocusLogShow { get; set; }

    public FocusFishingController? FocusFishing { get; set; }

    public FocusRewardContainerController? FocusReward { get; set; }

    public SceneObject? HelpAnchor { get; set; }

    /// <summary>Where permission banners open.</summary>
    public SceneObject? TipAnchor { get; set; }

    /// <summary>Background clips by index: 0 end of rest, 2 end of focus, 3 silence, the music at the settings' indices.</summary>
    public IReadOnlyList<string> AudioClips { get; set; }

    // Session state.
    public ProgressBarController? ProgressBarControl { get; set; }

    /// <summary>The focus target; setting it makes the bar of its kind.</summary>
    public FlowerDomain? Flower
    {
        get => _flower;
        set => SwitchTarget(value);
    }

    public LifeLogType LifeLogType { get; private set; }

    /// <summary>The session's state; the captions that describe a state show in that state only.</summary>
    public FocusStatusEnum FocusStatus
    {
        get => _focusStatus;
        set
        {
            _focusStatus = value;
            ShowStatusCaptions();
        }
    }

    /// <summary>From a focus phase's start to its end, a pause inside it included.</summary>
    public bool IsFocus { get; private set; }

    /// <summary>The focus record's lines are being written; the page's other lines wait.</summary>
    public bool IsOutPutLog { get; private set; }

    public bool IsMute { get; private set; }

    public int FocusTimes { get; set; }

    public int UnFocusTimes { get; set; }

    public int LastWorkDuration => ProgressBarControl?.LastWorkDuration ?? 0;

    public DateTime LastWorkStartTime => ProgressBarControl?.LastWorkStartTime ?? default;

    /// <summary>A focus phase waits for its delayed start.</summary>
    public bool IsStartPending => _pendingStart.IsActive && !_phaseBegun;

    private Popup? Popup => Owner.GetComponent<Popup>();

    /// <summary>Starts a session of <paramref name="lifeLogTypeParam"/> on <paramref name="pFlower"/> (none: free timing); the focus phase begins 813 ms later.</summary>
    public void DataInit(LifeLogType lifeLogTypeParam, FlowerDomain? pFlower)
    {
        FocusLogShow?.SetMessage(static (label, _) => label.Text = string.Empty);
        FocusLogShow?.AddMessage(HeaderLine(TimeTools.GetSystemTime())).Forget();
        LifeLogType = lifeLogTypeParam;
        Flower = pFlower;
        if (SubTitle is not null)
        {
            SubTitle.Text = SubtitleFor(pFlower);

            // A two-line title (the guided focus) takes the caption's room.
            if (SubTitle.Owner.Parent?.FindChild(FocusPageTemplate.CaptionName) is { } caption)
            {
                caption.SetActive(!SubTitle.Text.Contains('\n', StringComparison.Ordinal));
            }
        }

        CommonInit();
        ShowMessages();
    }

    /// <summary>The day's header line of the log, from the app clock's date.</summary>
    public static string HeaderLine(DateTime today) => string.Format(
        CultureInfo.InvariantCulture,
        HeaderFormat,
        MathUtils.NumberToMonthCn(today.Month),
        today.Day > 27 ? MonthEndText : " ",
        (today.Day / 7) + 1,
        MathUtils.NumberToWeek(((int)today.DayOfWeek).ToString(CultureInfo.InvariantCulture)));

    /// <summary>The target's title; without one, the free-timing words when the free minutes are the configured ones.</summary>
    public static string SubtitleFor(FlowerDomain? flower)
    {
        if (flower is not null)
        {
            // Free-timing targets are made by the program with its own wording (the guided focus
            // carries a smaller second line); every other title was written by a user or the server.
            return IsBuiltInTarget(flower) ? flower.Title ?? string.Empty : RichText.Escape(flower.Title);
        }

        var settings = GlobalSettingsManager.Instance.BaseData;
        return GlobalTempSpace.Instance.FocusDuration == (settings?.TimingAtWill15 ?? 15) ? FreeTimingSubtitle : DefaultSubtitle;
    }

    private static bool IsBuiltInTarget(FlowerDomain flower) =>
        !string.IsNullOrEmpty(flower.AtWillFocusId)
        && string.IsNullOrEmpty(flower.Id)
        && string.IsNullOrEmpty(flower.DaoRangeId)
        && string.IsNullOrEmpty(flower.ChallengeRoundId)
        && string.IsNullOrEmpty(flower.TodayFocusId);

    /// <summary>The team's action log, reloaded every 5 s while the target has a team; otherwise the activity log.</summary>
    public void ShowMessages()
    {
        if (MessageController is null)
        {
            return;
        }

        _teamLog.Cancel();
        if (Flower?.DaoRangeId is { Length: > 0 } teamId)
        {
            MessageController.LoadDaoRangeLog(teamId, true).Forget();
            _teamLog = InvokeRepeating(LoadDaoRangeLog, TeamLogSeconds, TeamLogSeconds);
        }
        else
        {
            MessageController.ShowDefaultMsg();
        }
    }

    /// <summary>Reloads a team target's action log.</summary>
    public void LoadDaoRangeLog()
    {
        if (MessageController is not null && Flower?.DaoRangeId is { Length: > 0 } teamId)
        {
            MessageController.LoadDaoRangeLog(teamId, false).Forget();
        }
    }

    /// <summary>Opens the focus settings for the current target.</summary>
    public void OpenConfig()
    {
        if (TimeConfigPrefab is null)
        {
            return;
        }

        var page = GlobalPrefabManager.Instance.OpenPage(TimeConfigPrefab, null, false);
        page.GetComponent<FocusConfigController>()?.DataInit(Flower);
    }

    /// <summary>The background-running explanation.</summary>
    public void ToAutoRun() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.AutoRunDescPrefab, null, true);

    /// <summary>The system's notification settings of the program.</summary>
    public void OpenSetting() => AndroidNotificationSender.OpenNotificationSettings();

    public string GetFocusMusic() => ClipAt(IsMute ? SessionAudio.SilenceIndex : GlobalSettingsManager.Instance.BaseData?.FocusMusic ?? SessionAudio.DefaultFocusMusicIndex);

    public string GetRestMusic() => ClipAt(IsMute ? SessionAudio.SilenceIndex : GlobalSettingsManager.Instance.BaseData?.RestMusic ?? SessionAudio.DefaultRestMusicIndex);

    protected override void Start()
    {
        if (GlobalPrefabManager.Instance.GetPanelAnchorMax().Y < 1 && Owner.GetComponent<VerticalLayoutGroup>() is { } column)
        {
            // Below a cut-out the top block keeps clear of it.
            column.Padding = column.Padding with { Top = column.Padding.Top + 51 };
        }

        var space = GlobalTempSpace.Instance;
        space.IsInFocus = true;
        if (space.IsSelectedFlower())
        {
            DataInit(LifeLogType.Focus, YardManager.Instance.FindFlowerAtLocation(space.SelectedFlowerLocation));
            EventHandler.OnLoseFocusEvent();
        }

        UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidFocusTips, null, 100, false, false, HelpAnchor);
        EventHandler.FocusTimeReset += ResetTime;
        _subscribed = true;
        EventHandler.OnMainFocusPageOnOff();

        GlobalSettingsManager.Instance.TestTelephoneTip(OfferPhoneState);
        FocusFishing?.PreLoadAds();
        if (AndroidSystemUtil.GetCurrentVolume() == 0)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, VolumeLowToast, durationSeconds: 3f);
        }

        Popup?.RegisterCloseAction(Close);
        var settings = GlobalSettingsManager.Instance.BaseData;
        if (StartOnLaunchToggle is not null)
        {
            StartOnLaunchToggle.SetIsOnWithoutNotify(settings?.ShowFocusOnStart ?? false);
            StartOnLaunchToggle.OnValueChanged.AddListener(OnStartOnLaunchChanged);
        }

        if ((settings?.FocusCount ?? 0) > AutoRunHintFocusCount)
        {
            AutoRunButton?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        ProgressBarControl?.ClearNotificationHistory();
        if (_subscribed)
        {
            EventHandler.FocusTimeReset -= ResetTime;
            _subscribed = false;
        }

        var space = GlobalTempSpace.Instance;
        space.IsInFocus = false;
        space.IsGuiding = false;
        _teamLog.Cancel();
        _pendingStart.Cancel();
        ReportDaoRange(false);
    }

    private static void OnStartOnLaunchChanged(bool on)
    {
        GlobalSettingsManager.Instance.UpdateData(s => s.ShowFocusOnStart = on);
        AppShell.Instance.Shell.Toast(NotificationLevel.Info, on ? AutoStartOnToast : AutoStartOffToast, durationSeconds: 1.7f);
    }

    private void ShowStatusCaptions()
    {
        ProgressBarControl?.ShowTitleFor(_focusStatus);
        FocusFishing?.ShowCaptionFor(_focusStatus);
    }

    private void SwitchTarget(FlowerDomain? flower)
    {
        _flower = flower;
        if (ProgressBarControl is { } old)
        {
            SceneObject.Destroy(old.Owner);
            ProgressBarControl = null;
        }

        var template = BarTemplateFor(flower);
        if (template is null || BarParent is null)
        {
            return;
        }

        ProgressBarControl = template.Instantiate(BarParent).GetComponent<ProgressBarController>();
    }

    private Template? BarTemplateFor(FlowerDomain? flower)
    {
        if (flower is null)
        {
            return PlainBar;
        }

        if (!string.IsNullOrEmpty(flower.DaoRangeId))
        {
            return TeamBar ?? PlainBar;
        }

        if (!string.IsNullOrEmpty(flower.ChallengeRoundId))
        {
            return ChallengeBar ?? PlainBar;
        }

        if (!string.IsNullOrEmpty(flower.TodayFocusId) || !string.IsNullOrEmpty(flower.AtWillFocusId))
        {
            return TodayBar ?? PlainBar;
        }

        return FlowerBar ?? PlainBar;
    }

    // A saved music choice outside the list (an older build's) plays the silent clip rather than failing.
    private string ClipAt(int index) =>
        index >= 0 && index < AudioClips.Count ? AudioClips[index] : SessionAudio.ClipAt(SessionAudio.SilenceIndex);

    private void OfferPhoneState(Action ignore)
    {
        var services = Engine.Services;

        // Without phone calls there is nothing to pause the music for.
        if (!services.Permissions.IsAvailable(PermissionUtils.PhoneStatePermission))
        {
            return;
        }

        var granted = services.Permissions.IsGranted(PermissionUtils.PhoneStatePermission);
        var settingsManager = GlobalSettingsManager.Instance;
        var oaid = settingsManager.GetOaid();
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, PhoneLogFormat, granted, Redact(oaid)));
        if (granted && (!string.IsNullOrEmpty(oaid) || (settingsManager.BaseData?.IsAllowPhonePermission ?? false)))
        {
            return;
        }

        if (PlayerManager.Instance.BaseData is not { } user || TimeTools.GetSystemTime() - user.CreateTime <= PhoneOfferMinAge)
        {
            return;
        }

        PermissionUtils.NotifyGrantPermission(
            PhoneMessage,
            PhoneAction,
            PermissionUtils.PhoneStatePermission,
            PhoneAlertTitle,
            PhoneAlertText,
            ignore,
            () =>
            {
                ReportEvent("OpenPhone", FocusEvents.UserExtras());
                settingsManager.UpdateData(s => s.IsAllowPhonePermission = true);
            },
            TipAnchor,
            null,
            granted);
    }

    // The advertising id never goes whole into a log.
    private static string Redact(string? value) => string.IsNullOrEmpty(value) ? string.Empty : "…" + value[^Math.Min(4, value.Length)..];

    private void ReportEvent(string name, Dictionary<string, string> extras) => FocusEvents.Report(Engine.Services, name, extras);
}
