using System.Globalization;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Social;

namespace Orvio.Shell;

/// <summary>
/// The home tab: the partner's level, the mail bell, and the buttons to focus, to the focus
/// router, today's list, the store, the wooden fish, the partner and sharing. Shown to a user
/// without a nickname, it starts the first-run onboarding.
/// </summary>
public sealed class HomeController : Behaviour
{
    public const string LevelFormat = "{0}级 ({1}/{2})";

    /// <summary>The bell's animator states: ringing while mail waits, still otherwise.</summary>
    public const string StartTrigger = "Start";
    public const string IdleTrigger = "Idle";

    public const string ShareTitle = "确认";
    public const string ShareMessage = "将栗舟分享给我的好友";
    public const string ShareSubmit = "去分享";

    public const string FocusDialogTitle = "摸鱼, 我们是认真的";
    public const string FocusDialogSubtitle = "我们可是正经的摸鱼人";
    public const string FocusDialogButton = "开始行动";
    /// <summary>The dialog's hint; the minutes are those a blank answer will use.</summary>
    public const string FocusDialogHintFormat = "摸鱼时长(默认{0}分钟)";
    public const int FocusDialogMaxLength = 2;
    public const string FreeFocusTitle = "认真摸鱼，认真生活";
    public const string NoMinutesToast = "摸鱼时间总得大于0呀";

    /// <summary>The guide tips of the home page open this long after the page is shown.</summary>
    public const int GuideTipsDelayMs = 100;

    private const double ThrottleSeconds = 2;
    private const string OpenFocusKey = "HomeController.OpenFocus";

    /// <summary>The partner's level line.</summary>
    public Label TimeMateLevelText { get; set; } = null!;

    /// <summary>The user's own partner picture on the partner card.</summary>
    public Image? MatePicture { get; set; }

    /// <summary>The partner's progress toward the next level, as a bar; optional.</summary>
    public Image? TimeMateProgress { get; set; }

    /// <summary>The mail bell, with the states "Start" and "Idle".</summary>
    public Animator EmailAnimator { get; set; } = null!;

    /// <summary>The bell's red dot, shown with "Start"; optional.</summary>
    public SceneObject? EmailMark { get; set; }

    /// <summary>The steps of the first-run onboarding, on the same page.</summary>
    public FirstRunGuide Guide { get; set; } = null!;

    /// <summary>What the share confirmation leads to: the invitation to the program.</summary>
    public Action ShareApp { get; set; } = static () => GlobalPrefabManager.Instance.ToShare();

    /// <summary>Share: asks first, then opens the share sheet.</summary>
    public void ToShare() =>
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(ShareTitle, ShareMessage, ShareSubmit, () => ShareApp()));

    /// <summary>A free focus of minutes the user types (blank: the default free minutes).</summary>
    public void OpenFocus() => LockUtils.LimitPass(OpenFocusDialog, ThrottleSeconds, OpenFocusKey);

    public void OpenFocusRouter() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPageRouterPrefab, null, true);

    public void OpenFocusToday() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TodayFocusPrefab, null, true);

    public void OpenStore() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeStorePrefab, null, true);

    /// <summary>The schedule page, on its today tab.</summary>
    public void OpenSchedule() => GlobalPrefabManager.Instance.OpenPage(Orvio.Player.SchedulePageTemplate.Create(), null, true);

    public void OpenClickMuyu() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ClickMuyuPrefab, null, true);

    public void OpenMateDetail() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeMateDetailPrefab, null, false);

    /// <summary>The bell opens the inbox.</summary>
    public void OpenEmail() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserEmailPagePrefab, null, false);

    /// <summary>"摸鱼时长(默认15分钟)" with the free minutes the settings hold.</summary>
    internal static string FocusDialogHint() => string.Format(
        CultureInfo.InvariantCulture,
        FocusDialogHintFormat,
        (GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings()).TimingAtWill15);

    /// <summary>
    /// The dialog's answer: the typed minutes (blank: the default free minutes) start a free
    /// focus; none, 0 or less is refused with a toast and the dialog stays.
    /// </summary>
    internal static void StartFreeFocus(string text, Action<bool> result)
    {
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        var space = GlobalTempSpace.Instance;
        space.FocusDuration = settings.TimingAtWill15;
        space.UnSelectedFlower();

        var minutes = settings.TimingAtWill15;
        if (!string.IsNullOrWhiteSpace(text) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out minutes))
        {
            minutes = 0;
        }

        if (minutes <= 0)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NoMinutesToast, durationSeconds: 3f);
            result(false);
            return;
        }

        OpenFocusPage(NewFreeFlower(minutes, FreeFocusTitle));
        result(true);
    }

    /// <summary>A transient target of free timing: no id, its own run id, the minutes and a title.</summary>
    internal static FlowerDomain NewFreeFlower(int minutes, string title) => new()
    {
        AtWillFocusId = Guid.NewGuid().ToString(),
        ContinueMinutes = minutes,
        Title = title,
    };

    /// <summary>Opens the focus page (quick-close) and hands it the target.</summary>
    internal static SceneObject OpenFocusPage(FlowerDomain flower)
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPagePrefab, null, true);
        page.GetComponent<FocusPageController>()?.DataInit(LifeLogType.Focus, flower);
        return page;
    }

    protected override void OnEnable()
    {
        if (!PlayerManager.Instance.IsRegisterName())
        {
            GlobalTempSpace.Instance.IsGuiding = true;
            UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidHomeTips, _ => Guide.Begin(), GuideTipsDelayMs, false, false, null);
        }

        RefreshEmailAnimator();
        EventHandler.RefreshEmailAnimator += RefreshEmailAnimator;
        ShowTimeMate();
    }

    protected override void OnDisable() => EventHandler.RefreshEmailAnimator -= RefreshEmailAnimator;

    private void RefreshEmailAnimator()
    {
        var waiting = UserEmailManager.Instance.HasUnDealEmail();
        EmailAnimator.SetTrigger(waiting ? StartTrigger : IdleTrigger);
        EmailMark?.SetActive(waiting);
    }

    private void ShowTimeMate()
    {
        var mate = TimeMateManager.Instance.BaseData ?? new TimeMateDomain();
        TimeMateLevelText.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, mate.Level, mate.Progress, mate.MaxProgress);
        if (MatePicture is { } picture)
        {
            picture.Sprite = TimeMatePicture.Own;
        }

        if (TimeMateProgress is { } bar)
        {
            bar.FillAmount = mate.MaxProgress > 0 ? Math.Clamp(mate.Progress / (float)mate.MaxProgress, 0f, 1f) : 0f;
        }
    }

    private void OpenFocusDialog()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UpdateSingleFieldPrefab, null, false);
        if (page.GetComponent<UpdateSingleFieldController>() is not { } dialog)
        {
            return;
        }

        dialog.DataInit(null, FocusDialogTitle, FocusDialogSubtitle, StartFreeFocus, FocusDialogButton, FocusDialogHint());
        dialog.Input.ContentType = InputContentType.IntegerNumber;
        dialog.Input.CharacterLimit = FocusDialogMaxLength;
    }
}
