using System.Globalization;
using Orvio.Focus;
using Orvio.Player;

namespace Orvio.Shell;

/// <summary>
/// The daily routine: once per app-clock date in a run, the day's steps (the first garden pot,
/// the day's activity report, the start prompt or the update check), and 3 s after the last call
/// the install data and, when none ran today, the full sync again. Also the update check on its own.
/// </summary>
public sealed partial class GlobalPrefabManager
{
    public const string UpdatePath = AppApi.UpdatePath;

    internal const string DailyRoutineKey = "DataInitEveryday";
    internal const double FollowUpDelayMs = 3000;

    public const string DataSmartenLog = "关键数据初始化";
    public const string NotInitTodayLog = "检测到今日未初始化，开始初始";
    public const string DayActiveEvent = "DayActive";

    public const string FirstPotTitle = "第一种花位解封提醒";
    public const string FirstPotContent = "连续三日登录，已为您解封第一种花位，岚客可聚焦的目标增多，需合理安排，切莫贪多。";

    public const string StartPromptTitle = "行动计时";
    public const string StartPromptMessage = "人生苦短，不如摸鱼 - {0}分钟\n<color=#00FFFF><size=-2><时长可进入后自行调整>";
    public const string StartPromptSubmit = "开始摸鱼";
    public const string StartPromptCancel = "稍后开启";
    public const string StartPromptFlowerTitle = "人生何处不摸鱼";

    public const string LatestToast = "当前已是最新版本";
    public const string BadUpdateUrlLog = "更新信息的下载地址不可打开，不提示更新：";

    /// <summary>
    /// The full server sync the routine runs again on a day without one (the start-up's, without
    /// network tips). Null: the loading page's own.
    /// </summary>
    public Func<Task>? FullSync { get; set; }

    /// <summary>
    /// The daily routine; the top bar calls it on entering the home page and when the application
    /// regains focus for a user with a nickname. Runs at most once per app-clock date in a run.
    /// </summary>
    public void DataInitEveryday()
    {
        var now = TimeTools.GetSystemTime();
        if (LastDataSmartenTime is { } last && now.Date <= last.Date)
        {
            return;
        }

        try
        {
            ExecuteEveryday();
        }
        catch (Exception exception)
        {
            // A failing step must not keep the date unset, or every focus change would retry it.
            Engine.Log.Exception(exception);
        }

        LastDataSmartenTime = now;
        LockUtils.RunLastEffect(FollowUp, DailyRoutineKey).Forget();
    }

    /// <summary>The day's steps; only the daily routine calls it.</summary>
    public void ExecuteEveryday()
    {
        UnlockFirstPot();
        var player = PlayerManager.Instance;
        if (player.IsRegisterName())
        {
            ReportDayActive();
            var settings = GlobalSettingsManager.Instance.BaseData;
            var temp = GlobalTempSpace.Instance;
            if (settings is { ShowFocusOnStart: true, InFocus: false } && !temp.IsInFocus && temp.IsIntoHome)
            {
                ShowStartPrompt(settings.TimingAtWill15);
                return;
            }
        }

        UpdateCheck(false);
    }

    /// <summary>Starts the full server sync without waiting for it.</summary>
    public void DataSmarten()
    {
        Engine.Log.Info(DataSmartenLog);
        var sync = FullSync ?? (() => DataLoader.Instance?.DataSmarten(false) ?? Task.CompletedTask);
        sync().Forget();
    }

    /// <summary>
    /// Asks the server for a newer version without waiting. <paramref name="nullTips"/> (the settings
    /// page's button) also asks for network tips and says so when there is none.
    /// </summary>
    public void UpdateCheck(bool nullTips) => RunUpdateCheck(nullTips).Forget();

    private async Task FollowUp(Func<bool> isLast)
    {
        await Delay(FollowUpDelayMs);
        if (!isLast())
        {
            return;
        }

        GlobalSettingsManager.Instance.InstallInfoLoad().Forget();
        if (!GlobalTempSpace.Instance.IsTodayInit())
        {
            Engine.Log.Info(NotInitTodayLog);
            DataSmarten();
        }
    }

    private static void UnlockFirstPot()
    {
        var settingsStore = GlobalSettingsManager.Instance;
        var player = PlayerManager.Instance.BaseData;
        if (settingsStore.BaseData is not { } settings || player is null)
        {
            return;
        }

        var mask = settings.FlowerPotLockMask;
        if (mask[0] != '0' || player.GetOrvioDays() <= 2)
        {
            return;
        }

        mask[0] = '1';
        settings.FlowerPotLockMask = mask;
        settingsStore.MarkUpdated();
        EventHandler.OnFlowerPageRefresh();
        var mail = UserEmailManager.Instance;
        mail.AddNotice(FirstPotTitle, FirstPotContent);
        mail.CheckHasUnReadEmail();
    }

    private void ReportDayActive()
    {
        var extras = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["userid"] = UserIdHash.Of(PlayerManager.Instance.BaseData?.Id) ?? string.Empty,
        };
        var services = Engine.Services;
        services.Attribution.ReportEffectPoint(DayActiveEvent, 1, extras);
        services.Analytics.TrackEvent(DayActiveEvent, extras);
    }

    private void ShowStartPrompt(int minutes)
    {
        MessagePopup.Show(new MessageBoxRequest
        {
            Title = StartPromptTitle,
            Message = string.Format(CultureInfo.InvariantCulture, StartPromptMessage, minutes),
            SubmitText = StartPromptSubmit,
            OnSubmit = StartPromptFocus,
            CancelText = StartPromptCancel,
            ShowCancelButton = true,
        });
    }

    private void StartPromptFocus()
    {
        var minutes = GlobalSettingsManager.Instance.BaseData?.TimingAtWill15 ?? GlobalTempSpace.Instance.FocusDuration;
        var temp = GlobalTempSpace.Instance;
        temp.FocusDuration = minutes;
        temp.UnSelectedFlower();
        var flower = new FlowerDomain
        {
            AtWillFocusId = Guid.NewGuid().ToString("D"),
            ContinueMinutes = minutes,
            Title = StartPromptFlowerTitle,
        };
        OpenFocusPage(flower, true);
    }

    /// <summary>Opens the focus page and starts its session on <paramref name="flower"/> (none: a free focus).</summary>
    private void OpenFocusPage(FlowerDomain? flower, bool quickClose)
    {
        var page = OpenPage(GlobalPrefabEnum.FocusPagePrefab, null, quickClose);
        if (page.GetComponent<FocusPageController>() is { } controller)
        {
            controller.DataInit(LifeLogType.Focus, flower);
        }
        else
        {
            // The catalogue has no focus page yet: its placeholder says so.
            Engine.Log.Warning("The focus page is not in the catalogue yet.");
        }
    }

    private async Task RunUpdateCheck(bool nullTips)
    {
        var device = Engine.Services.DeviceInfo;
        var reply = await AppApi.Update(nullTips, device.AppVersion, GlobalSettingsManager.Instance.BaseData?.InstallChannel, device.Model.ToLowerInvariant());
        if (!reply.Success)
        {
            return;
        }

        if (reply.Result is { } result && result.LatestVersion is { Length: > 0 } latest)
        {
            var settingsStore = GlobalSettingsManager.Instance;
            var settings = settingsStore.BaseData;
            if (settings is not null)
            {
                settings.LatestVersion = latest;
                settingsStore.MarkUpdated();
            }

            settings ??= new GlobalSettings { LatestVersion = latest };

            // The server decides what it offers; a version that is not newer than this one is no update.
            if (!settings.IsNeedUpdate(device.AppVersion))
            {
                ShowLatest(nullTips);
                return;
            }

            var url = result.Url;
            if (!UrlPolicy.IsOpenable(url))
            {
                // A dialog whose button can open nothing only stands in the way.
                Engine.Log.Warning(BadUpdateUrlLog + DeepLink.ForLog(url));
                return;
            }

            OpenPage(GlobalPrefabEnum.UpdatePrefab).GetComponent<UpdateAppTipsController>()?.DataInit(result);
            return;
        }

        ShowLatest(nullTips);
    }

    private static void ShowLatest(bool nullTips)
    {
        if (nullTips)
        {
            OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Info, LatestToast, null, 3f, null);
        }
    }
}
