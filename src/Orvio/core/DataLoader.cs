using System.Globalization;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Core;

/// <summary>
/// The loading page's component: it brings the program from nothing to the home page. On every
/// activation of the page it checks the save file, loads or registers the user, starts the
/// server-time sync, waits until the user has accepted the user agreement once, sets up the
/// outside services once per run, loads every local store, checks the network, runs the full
/// sync and shows the home page no sooner than <see cref="MinimumStartSeconds"/> after the inner
/// start. Only one chain runs at a time: an activation, a retry or an agreement that arrives
/// while one runs changes nothing.
/// </summary>
public sealed class DataLoader : Behaviour
{
    public const string Tips1 = "时光专列开始检票，请您确认用户协议";
    public const string Tips2 = "时光专列即将启程，请做好准备";
    public const string Tips3 = "时光专列信号波动，请检查网络连接状态";
    public const string Tips4 = "正在接入9号时空信号塔...";

    /// <summary>The title shown in the character slots, one non-space character a slot.</summary>
    public const string Title = "栗舟 栗舟 恒持此念 笃行证道";

    internal const string SwitchFailedLog = "切换用户失败，重新恢复备份文件";
    internal const string SwitchFailedToast = "切换用户失败，正以原始用户登录";

    /// <summary>The agreement opens this long after its line shows.</summary>
    internal const double AgreementDelayMs = 1000;

    /// <summary>Today's focus list opens this long after the home page, when the user asked for it.</summary>
    internal const double TodayFocusDelayMs = 700;

    private const int NetworkTipDelayMs = 500;
    private const int CrashReportDelayMs = 5000;
    private const double AttributionReadySeconds = 3;
    private const int AttributionPollFrames = 3;
    private const double OaidRetryDelayMs = 1000;
    private const string UnknownChannel = "Unknown";

    private readonly List<Label> _titleTexts = new();
    private bool _running;
    private bool _activatedOnce;
    private string? _loginCode;
    private string? _toUserId;
    private GlobalSettings? _userSettings;

    /// <summary>The loading page's component; null before the page is built.</summary>
    public static DataLoader? Instance =>
        GlobalPrefabManager.HasInstance ? GlobalPrefabManager.Instance.LoadPage.GetComponent<DataLoader>() : null;

    /// <summary>The main page, shown by <see cref="Jump"/>.</summary>
    public SceneObject? MainPanel { get; set; }

    /// <summary>The common background, shown by <see cref="Jump"/>.</summary>
    public SceneObject? Background { get; set; }

    /// <summary>The date panel: shown while starting, hidden on the no-id screen.</summary>
    public SceneObject TimeObj { get; internal set; } = null!;

    public Label TimeMonth { get; internal set; } = null!;

    public Label TimeWeek { get; internal set; } = null!;

    /// <summary>Holder of the title's character slots.</summary>
    public SceneObject TitleParent { get; internal set; } = null!;

    /// <summary>The character slots, every text under <see cref="TitleParent"/> in the page's order.</summary>
    public IReadOnlyList<Label> TitleTexts => _titleTexts;

    public Label ProcessText { get; internal set; } = null!;

    /// <summary>The retry control of the no-id screen.</summary>
    public SceneObject Reset { get; internal set; } = null!;

    /// <summary>Engine real time when the inner start began: the base of the minimum.</summary>
    public double StartTime { get; private set; }

    /// <summary>The outside services have been set up; never reset while the page exists.</summary>
    public bool BaseComponentIsInit { get; private set; }

    /// <summary>
    /// The least time from the inner start to the home page, in seconds. 3 by the program's rule;
    /// a measurement of the chain itself sets it to 0.
    /// </summary>
    public double MinimumStartSeconds { get; set; } = 3;

    /// <summary>A start-up chain is under way (not waiting for a retry or for the agreement, not done).</summary>
    public bool IsChainRunning => _running;

    /// <summary>
    /// Keeps the login code, the user id the next start should reach and the settings record to
    /// carry into it, for the next start (the re-login restart hands them over).
    /// </summary>
    public void SetInitUserAndSettings(string? code, string? toId, GlobalSettings? settings)
    {
        _loginCode = code;
        _toUserId = toId;
        _userSettings = settings;
    }

    /// <summary>Starts the chain from the date panel on. Nothing while a chain runs.</summary>
    public void StartInit()
    {
        if (_running)
        {
            return;
        }

        _running = true;
        CenterShow(true);
        ShowTitleText(Title);
        RunStart().Forget();
    }

    /// <summary>The retry control of the no-id screen: the start again, without the save-file check.</summary>
    public void ResetNetwork() => StartInit();

    /// <summary>
    /// Loads the user (registering or confirming it with the server) and starts the settings load.
    /// Completes as soon as the settings load has been started: the stored settings record is in
    /// place by then, its after-load steps and the carried settings may follow later.
    /// </summary>
    public async Task InitUser()
    {
        var player = PlayerManager.Instance;
        var restartForAnother = _loginCode is not null || _toUserId is not null;
        if (restartForAnother)
        {
            ForgetStoresNotLoadedAtStart();
        }

        var ok = await player.DataInit(_loginCode);
        if (!ok && _loginCode is not null)
        {
            Engine.Log.Error(SwitchFailedLog);
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, SwitchFailedToast, durationSeconds: 3f);
            var restored = SaveStore.Instance.File.RestoreBackup();
            if (!restored.Succeeded)
            {
                Engine.Log.Error("The backup of the save file could not be restored: " + restored);
            }

            // The credentials in memory belong to the failed login.
            SkTools.Instance.ReloadKey();
            await player.DataInit(null);
            ClearCarried();
        }

        var settingsLoad = GlobalSettingsManager.Instance.DataInit(_toUserId);
        AdoptCarriedSettings(settingsLoad, ok).Forget();
    }

    /// <summary>
    /// The inner start: the base of the minimum, the server-time sync, then the no-id screen, the
    /// loading straight away for a user who accepted the agreement before, or the agreement.
    /// </summary>
    public void StartInitInner()
    {
        StartTime = Engine.RealTimeSinceStartup;
        TimeManager.Instance.ServerTimeSync(false).Forget();
        if (!PlayerManager.Instance.IsRegisterInServer())
        {
            CenterShow(false);
            _running = false;
            return;
        }

        if (GlobalSettingsManager.Instance.BaseData?.ConfirmAgreementTime is not null)
        {
            _running = false;
            DataInit();
            return;
        }

        ProcessText.Text = Tips1;

        // Waiting for the user is not a running chain: the agreement is what goes on with it.
        _running = false;
        OpenAgreement().Forget();
    }

    /// <summary>
    /// Outside services (once per run), the loading mask, every local store, then, not waited for
    /// by anybody: the network check, the full sync, the minimum and the home page. Also the
    /// agreement's continuation. Nothing while a chain runs.
    /// </summary>
    public void DataInit()
    {
        if (_running)
        {
            return;
        }

        _running = true;
        RunDataInit().Forget();
    }

    /// <summary>
    /// The full server sync, as the store table gives it: the syncs started without waiting, then
    /// the awaited ones (user, settings, tips, mail) together. A successful user sync notes the
    /// time of this full sync.
    /// </summary>
    public async Task DataSmarten(bool isTips)
    {
        foreach (var row in StoreTable.Synced(StoreSyncEnum.Started))
        {
            row.SyncRemoteData!(isTips).Forget();
        }

        try
        {
            var rows = StoreTable.Synced(StoreSyncEnum.Awaited).ToList();
            var syncs = rows.Select(row => row.SyncRemoteData!(isTips)).ToList();
            await Task.WhenAll(syncs);
            if (syncs[rows.FindIndex(r => r.Name == nameof(PlayerManager))] is Task<bool> { Result: true })
            {
                GlobalTempSpace.Instance.LastDataInitTime = TimeTools.GetPhoneTime();
            }
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Engine.Log.Exception(exception);
        }
    }

    /// <summary>Leaves the loading page for the home page.</summary>
    public void Jump()
    {
        try
        {
            LoadingManager.Instance.Close();
            Owner.SetActive(false);
            Background?.SetActive(true);
            MainPanel?.SetActive(true);
            MenuSwitchGroup.Instance?.JumpToPage(PageType.Home);
            if (GlobalSettingsManager.Instance.BaseData is { ShowTodayFocusOnStart: true } && TodayFocusManager.Instance.CountMessageTodayNormal() > 0)
            {
                OpenTodayFocus().Forget();
            }
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>The starting view (true: starting line, date panel) or the no-id screen (false: its line and the retry control).</summary>
    public void CenterShow(bool isTime)
    {
        ProcessText.Text = isTime ? Tips4 : Tips3;
        TimeObj.SetActive(isTime);
        Reset.SetActive(!isTime);
        if (isTime)
        {
            var today = TimeTools.GetPhoneTime();
            TimeMonth.Text = today.ToString("yyyy年MM月dd日", CultureInfo.InvariantCulture);
            var dayOfWeek = ((int)today.DayOfWeek).ToString(CultureInfo.InvariantCulture);
            TimeWeek.Text = string.Format(CultureInfo.InvariantCulture, "第{0}周 {1}", (today.Day / 7) + 1, MathUtils.NumberToWeek(dayOfWeek));
        }
    }

    /// <summary>Writes <paramref name="text"/> into the slots, one non-space character each, from the first slot on.</summary>
    public void ShowTitleText(string? text)
    {
        var slot = 0;
        foreach (var character in text ?? string.Empty)
        {
            if (character == ' ')
            {
                continue;
            }

            if (slot >= _titleTexts.Count)
            {
                break;
            }

            _titleTexts[slot++].Text = character.ToString();
        }
    }

    /// <summary>Configures and starts the crash reporter; it names the user by a one-way hash of the id.</summary>
    public void InitCrashReporter()
    {
        var services = Engine.Services;
        var user = UserIdHash.Of(PlayerManager.Instance.BaseData?.Id);
        services.CrashReporter.Configure(GlobalSettingsManager.Instance.BaseData?.InstallChannel, services.DeviceInfo.AppVersion, user, CrashReportDelayMs);
        services.CrashReporter.SetUser(user);
        services.CrashReporter.Start(Settings.CrashReporterAppId);
    }

    public void InitAnalytics() => AdServiceInit.Instance.InitAnalytics(GlobalSettingsManager.Instance.BaseData?.InstallChannel ?? UnknownChannel);

    public void InitAds() => AdServiceInit.Instance.InitAds();

    /// <summary>Marks the outside services as set up and starts the attribution set-up on its own, not waited for.</summary>
    public void InitAttribution()
    {
        BaseComponentIsInit = true;
        SetUpAttribution().Forget();
    }

    /// <summary>Gathers the character slots once, when the page is built.</summary>
    protected override void Awake() => _titleTexts.AddRange(TitleParent.GetComponentsInChildren<Label>(includeInactive: true));

    /// <summary>Every activation of the page: the save-file check, then the start.</summary>
    protected override void OnEnable()
    {
        if (_running)
        {
            return;
        }

        Check();
        if (!_activatedOnce)
        {
            _activatedOnce = true;
            Guard(GlobalExceptionHandler.Instance.DataInit);
            Guard(() => OrvioEasyPermission.Init(false));
        }
    }

    // A save file the check refuses stops the start here; the check has queued its message.
    private void Check()
    {
        bool verified;
        try
        {
            verified = Settings.SaveFileVerify();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            return;
        }

        if (verified)
        {
            ProcessText.Text = string.Empty;
            StartInit();
        }
    }

    // A store start-up does not reload would still show the previous account's data: only memory
    // is emptied, the save file is not touched.
    private static void ForgetStoresNotLoadedAtStart()
    {
        foreach (var row in StoreTable.Loaded(StoreLoadEnum.NotAtStart))
        {
            row.Forget?.Invoke();
        }
    }

    private async Task RunStart()
    {
        try
        {
            await InitUser();
        }
        catch (OperationCanceledException)
        {
            _running = false;
            return;
        }
        catch (Exception exception)
        {
            // A user that could not be loaded leaves the start on its no-id screen, with a retry.
            Engine.Log.Exception(exception);
        }

        try
        {
            StartInitInner();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            _running = false;
        }
    }

    /// <summary>
    /// Settings carried into a restart are taken only when the user reached is the carried target;
    /// otherwise they are dropped. A start whose user has no id keeps what was carried.
    /// </summary>
    private async Task AdoptCarriedSettings(Task<bool> settingsLoad, bool ok)
    {
        try
        {
            await settingsLoad;
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Engine.Log.Exception(exception);
        }

        if (!ok)
        {
            return;
        }

        if (_userSettings is { } carried && _toUserId is { } target
            && string.Equals(target, PlayerManager.Instance.BaseData?.Id, StringComparison.Ordinal))
        {
            carried.Id = target;
            GlobalSettingsManager.Instance.MarkUpdated(carried);
        }

        ClearCarried();
    }

    private void ClearCarried()
    {
        _loginCode = null;
        _toUserId = null;
        _userSettings = null;
    }

    private async Task OpenAgreement()
    {
        await Delay(AgreementDelayMs);
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserProtocolPrefab, null, false);
        page.GetComponent<UserProtocolController>()?.DataInit(DataInit);
    }

    private async Task RunDataInit()
    {
        if (!BaseComponentIsInit)
        {
            Guard(InitCrashReporter);
            Guard(InitAnalytics);
            Guard(InitAds);
            Guard(InitAttribution);
        }

        try
        {
            LoadingManager.Instance.Open(0, null, string.Empty);
            ProcessText.Text = Tips2;
            LoadListStores();
        }
        catch (Exception exception)
        {
            // The chain ends here, the mask left open: the stores are not what the pages expect.
            Engine.Log.Exception(exception);
            _running = false;
            return;
        }

        try
        {
            // Each step's failure is logged and the next one still runs: offline or failing,
            // the home page opens on the local data.
            foreach (var row in StoreTable.Loaded(StoreLoadEnum.LastAwaited))
            {
                await Step(row.DataInit!);
            }

            await Step(() => NetworkManager.Instance.NetworkIsAvailable(null, true, NetworkTipDelayMs));
            await Step(() => DataSmarten(true));
            await WaitForMinimum();
        }
        catch (OperationCanceledException)
        {
            // The page went away with the program.
            _running = false;
            return;
        }

        Jump();
    }

    private async Task Step(Func<Task> step)
    {
        try
        {
            await step();
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Engine.Log.Exception(exception);
        }
    }

    private static void LoadListStores()
    {
        foreach (var row in StoreTable.Loaded(StoreLoadEnum.InOrder))
        {
            // Completes in the call: a list store loads without waiting.
            row.DataInit!();
        }
    }

    private async Task WaitForMinimum()
    {
        var waitMs = Math.Floor(Math.Max(0, StartTime + MinimumStartSeconds - Engine.RealTimeSinceStartup) * 1000);
        if (waitMs > 0)
        {
            await Delay(waitMs);
        }
    }

    private async Task OpenTodayFocus()
    {
        await Delay(TodayFocusDelayMs);
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TodayFocusPrefab, null, false);
    }

    /// <summary>
    /// Waits a little for the attribution service, then configures it with the advertising id; its
    /// wake-ups reach the settings store on the main thread. A service not ready within 3 seconds
    /// stays unconfigured in this run.
    /// </summary>
    private async Task SetUpAttribution()
    {
        var attribution = Engine.Services.Attribution;
        var deadline = Engine.RealTimeSinceStartup + AttributionReadySeconds;
        while (!attribution.IsReady)
        {
            if (Engine.RealTimeSinceStartup >= deadline)
            {
                return;
            }

            await Engine.Timers.Frames(AttributionPollFrames, DestroyToken);
        }

        var settings = GlobalSettingsManager.Instance;
        var oaid = settings.GetOaid();
        if (string.IsNullOrWhiteSpace(oaid))
        {
            await Delay(OaidRetryDelayMs);
            oaid = settings.GetOaid();
        }

        attribution.Configure(oaid, true);
        attribution.Initialize();
        var context = Engine.Context;
        attribution.WakeUp += data => context.Post(_ => GlobalSettingsManager.Instance.WakeUpRecord(data), null);
    }

    private void Guard(Action setUp)
    {
        try
        {
            setUp();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }
}
