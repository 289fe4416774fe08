using System.Globalization;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Social;

namespace Orvio.Shell;

/// <summary>
/// The top bar over the main page: the user's nickname and counters. While it is shown it owns
/// the 60-second sync and receives deep links; it enters the daily routine, offers the
/// protection tip after a focus that ended abnormally, reads copied invitations when the
/// application comes back, and turns a double press of the back key into leaving.
/// </summary>
public sealed class TopController : Behaviour
{
    public const string NoNickname = "無名氏";
    public const string CountFormat = "{0} 枚";
    public const string WishFormat = "{0} 张";
    public const string DaysFormat = "{0} 天";
    public const string FlowersFormat = "{0} 株";
    public const string TodayFormat = "{0} 条";

    public const string ProtectMessage = "您是否遇到了行动非正常结束？原因可能是程序被系统强制关闭，为避免再次中断行动，您可按引导去设置";
    public const string ProtectSubmit = "现在去设置保护";
    public const string ProtectCancel = "3日内不再提示";

    public const string QuitToast = "再次按下Esc键将退出App";

    public const double EnterHomeDelayMs = 890;
    public const double ProtectTipDelayMs = 700;
    public const double ClipboardDelayMs = 1000;

    /// <summary>A second press of the back key within this many seconds leaves the application.</summary>
    public const float QuitWindowSeconds = 2f;

    public Label Nickname { get; set; } = null!;

    public Label TimeDew { get; set; } = null!;

    public Label TimeBonus { get; set; } = null!;

    public Label TimeSeed { get; set; } = null!;

    /// <summary>The time wishes.</summary>
    public Label Health { get; set; } = null!;

    /// <summary>The kept days.</summary>
    public Label TimeAge { get; set; } = null!;

    public Label TimeFlower { get; set; } = null!;

    public Label TodayDone { get; set; } = null!;

    /// <summary>The red dot of the task button.</summary>
    public SceneObject TaskMark { get; set; } = null!;

    /// <summary>A first press of the back key is pending.</summary>
    public bool IsTiming { get; private set; }

    /// <summary>Engine time of the pending first press; 0 when none is pending.</summary>
    public float CountDown { get; private set; }

    /// <summary>Whether the background-audio player's set-up has run.</summary>
    public bool IsAudioSetUp { get; private set; }

    /// <summary>The daily routine: the page manager's.</summary>
    public Action DailyRoutine { get; set; } = static () => GlobalPrefabManager.Instance.DataInitEveryday();

    /// <summary>The link dispatcher, given a link's type and values: the page manager's.</summary>
    public Action<string, IReadOnlyDictionary<string, string>> LinkHandler { get; set; } =
        static (type, values) => GlobalPrefabManager.Instance.DeepLinkHandler(type, values);

    /// <summary>The account page.</summary>
    public void OpenUserInfoPage() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserInfoPrefab, null, true);

    /// <summary>The month's wish exchange.</summary>
    public void OpenTimeReward() => GlobalPrefabManager.Instance.OpenPage(TimeRewardTemplate.Create(), null, true);

    /// <summary>The daily-task popup.</summary>
    public void OpenTaskPage() => GlobalPrefabManager.Instance.OpenPage(Orvio.Player.TaskPageTemplate.Create(), null, true);

    /// <summary>Redraws the nickname and counters; nothing before the user record exists.</summary>
    public void RefreshLabels()
    {
        if (PlayerManager.Instance.BaseData is not { } user)
        {
            return;
        }

        Nickname.Text = string.IsNullOrWhiteSpace(user.Nickname) ? NoNickname : RichText.Escape(user.Nickname);
        TimeDew.Text = Count(user.TimeDews);
        TimeBonus.Text = Count(user.Bonus + user.BonusFree);
        // The all-time count already holds this month's seeds; adding the month's again counted them twice.
        TimeSeed.Text = Count(user.TimeSeedHistory);
        Health.Text = string.Format(CultureInfo.InvariantCulture, WishFormat, user.TimeWish);
        TimeAge.Text = string.Format(CultureInfo.InvariantCulture, DaysFormat, user.KeepDays);
        if (YardManager.Instance.BaseData is not null)
        {
            TimeFlower.Text = string.Format(CultureInfo.InvariantCulture, FlowersFormat, YardManager.Instance.FindNormalFlowers().Count);
            TodayDone.Text = string.Format(CultureInfo.InvariantCulture, TodayFormat, TodayFocusManager.Instance.GetMessageToday().Count);
        }
    }

    /// <summary>
    /// A link from the engine, the launch or the clipboard: its type under the settings' business
    /// key and all its values go to the dispatcher. A link that does not read, or has no type, is dropped.
    /// </summary>
    public void OnDeepLinkActivated(string? url)
    {
        if (url is null)
        {
            return;
        }

        var bizKey = GlobalSettingsManager.Instance.BaseData?.BizKey;
        if (DeepLink.Parse(url, bizKey) is { } link)
        {
            LinkHandler(link.BizType, link.Values);
        }
    }

    /// <summary>
    /// Reads a copied invitation from the clipboard and hands it on as a link, then empties the
    /// clipboard. An invitation to one of the user's own teams while the team tab shows is left
    /// alone, clipboard and all. Answers whether a link was handed on.
    /// </summary>
    public bool ParseCopyText()
    {
        var clipboard = Engine.Services.Clipboard;
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        if (!InvitationText.TryRead(clipboard.GetText(), settings.BizKey, settings.CodeKey, out var link, out var code))
        {
            return false;
        }

        if (MenuSwitchGroup.Instance?.IsPage(PageType.Dao) == true
            && code is not null
            && DaoRangeManager.Instance.BaseData?.Exists(team => string.Equals(team.Code, code, StringComparison.Ordinal)) == true)
        {
            return false;
        }

        LinkHandler(link.BizType, link.Values);
        clipboard.SetText(string.Empty);
        return true;
    }

    protected override void Start()
    {
        SetUpAudio();
        if (GlobalSettingsManager.Instance.BaseData is { InFocus: true })
        {
            OfferProtectTip().Forget();
        }
    }

    protected override void OnEnable()
    {
        if (GlobalSettingsManager.Instance.BaseData is { } settings)
        {
            // In memory only: the first pot is always open to the garden.
            settings.FlowerPotLockMask[1] = '1';
        }

        RefreshLabels();
        EventHandler.UserInfoRefresh += RefreshLabels;
        RepeatingTaskManager.Instance.StartRepeatTask();
        Engine.Services.DeepLinks.LinkActivated += OnLinkArrived;
        RefreshTaskMark();
        EventHandler.RefreshTaskMark += RefreshTaskMark;
        EnterHome().Forget();
    }

    protected override void OnDisable()
    {
        RepeatingTaskManager.Instance.StopRepeatTask();
        EventHandler.UserInfoRefresh -= RefreshLabels;
        Engine.Services.DeepLinks.LinkActivated -= OnLinkArrived;
        EventHandler.RefreshTaskMark -= RefreshTaskMark;
    }

    protected override void Update()
    {
        if (IsTiming && Engine.RealTimeSinceStartup - CountDown >= QuitWindowSeconds)
        {
            IsTiming = false;
            CountDown = 0;
        }

        if (!Engine.Input.BackKeyDown || GlobalTempSpace.Instance.IsAnyPopupOpen() || GlobalTempSpace.Instance.IsInFocus || !Engine.Input.TryConsumeBack())
        {
            return;
        }

        if (IsTiming)
        {
            IsTiming = false;
            CountDown = 0;
            PlayerManager.Instance.QuitApplication();
            return;
        }

        IsTiming = true;
        CountDown = (float)Engine.RealTimeSinceStartup;
        OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Info, QuitToast, null, 3f, null);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || !IsActiveAndEnabled || !IsAudioSetUp || !PlayerManager.Instance.IsRegisterName())
        {
            return;
        }

        DailyRoutine();
        ReadClipboardLater().Forget();
    }

    private static string Count(int number) => string.Format(CultureInfo.InvariantCulture, CountFormat, MathUtils.NumberToString(number));

    private void SetUpAudio()
    {
        try
        {
            if (!Engine.Services.Audio.SetUpMusic(1f, true))
            {
                Engine.Log.Error("The background-audio player is not set up; the program runs silent.");
            }
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }

        // Set up or not, the step has run: a phone without sound still reads its clipboard.
        IsAudioSetUp = true;
    }

    private async Task OfferProtectTip()
    {
        await Delay(ProtectTipDelayMs);
        GlobalSettingsManager.Instance.TestProtectTip(stop =>
            AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
            {
                Message = ProtectMessage,
                SubmitText = ProtectSubmit,
                OnSubmit = () =>
                {
                    ClearInFocus();
                    GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.AutoRunDescPrefab, null, true);
                },
                CancelText = ProtectCancel,
                OnCancel = () =>
                {
                    ClearInFocus();
                    stop();
                },
                ShowCloseMark = true,
                ShowCancelButton = true,
            }));
    }

    private static void ClearInFocus() => GlobalSettingsManager.Instance.UpdateData(static s => s.InFocus = false);

    private async Task EnterHome()
    {
        await Delay(EnterHomeDelayMs);
        var space = GlobalTempSpace.Instance;
        space.IsIntoHome = true;
        DailyRoutine();
        var launchUrl = Engine.Services.DeepLinks.LaunchUrl;
        if (!space.IsForbidOpen() && !string.IsNullOrEmpty(launchUrl))
        {
            OnDeepLinkActivated(launchUrl);
        }
    }

    private async Task ReadClipboardLater()
    {
        await Delay(ClipboardDelayMs);
        ParseCopyText();
    }

    // Links may arrive on any thread; they are handled on the main one.
    private void OnLinkArrived(string url) => Engine.Context.Post(_ => OnDeepLinkActivated(url), null);

    private void RefreshTaskMark() => TaskMark.SetActive(UserTaskManager.Instance.ExistWaitGetReward());
}
