using System.Globalization;
using System.Text.Json;
using Orvio.Shell;

namespace Orvio.Core;

/// <summary>
/// The settings store. Beyond loading and saving the settings record it makes the record for a
/// new user, counts logins and keeps the two launcher shortcuts in place, merges the server's
/// configuration, collects install and wake-up attribution and reports it to the server, hands
/// a link's business action on to the link dispatcher, gates three permission tips, and offers
/// small typed accessors. It also tells the server client the install channel.
/// </summary>
public sealed class GlobalSettingsManager : BaseDataManager<GlobalSettingsManager, GlobalSettings>
{
    public const string ConfigPath = SettingsApi.ConfigPath;
    public const string AttributionPath = SettingsApi.AttributionPath;
    public const string RunnerTopPath = SettingsApi.RunnerTopPath;

    public const string Focus10ShortcutId = "Focus10";
    public const string Focus25ShortcutId = "Focus25";

    /// <summary>Attribution asked to be asked again: the next install load waits at least this long after it.</summary>
    internal const double InstallRetrySeconds = 15;

    /// <summary>A link's business action waits this long after pages may open by themselves.</summary>
    internal const double LinkDispatchDelayMs = 15000;

    private static readonly TimeSpan _installDataTimeout = TimeSpan.FromSeconds(15);

    private bool _shouldRetry = true;
    private bool _didRetry = true;
    private bool _oaidRetry = true;
    private double? _lastInstallLoadTime;

    /// <summary>The link dispatcher that receives a link's business action and its values; nothing is dispatched while unset.</summary>
    public Action<string, Dictionary<string, JsonElement>>? DeepLinkHandler { get; set; }

    /// <summary>How many garden flowers are growing (the garden store answers once wired); the notification tip needs one.</summary>
    public Func<int> CountGrowingFlowers { get; set; } = static () => 0;

    /// <summary>Refreshes the ad service's user segment before an attribution upload.</summary>
    public Action RefreshAdSegment { get; set; } = static () =>
        GameEngine.Current.Services.RewardedVideo.SetUserSegment(
            PlayerManager.Instance.BaseData?.Id,
            Instance.BaseData?.InstallChannel,
            Instance.BaseData?.SubChannel);

    private GlobalSettings Record => BaseData ?? throw new InvalidOperationException("The settings record is not loaded.");

    /// <summary>The link a launcher shortcut opens: a focus of <paramref name="minutes"/>, its action under the configured key.</summary>
    public string GetShortcutLink(int minutes) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}://biz?{1}=Focus&time={2}",
            Settings.AppScheme,
            Uri.EscapeDataString(BaseData?.BizKey ?? string.Empty),
            minutes);

    /// <summary>The configuration sync: every configuration key the reply holds replaces its setting. Never throws.</summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        try
        {
            var reply = await SettingsApi.Config(isTips, BaseData?.ConfigVersion);
            if (!reply.Success)
            {
                return false;
            }

            if (!reply.Result!.IsEmpty)
            {
                reply.Result.ApplyTo(Record);
                MarkUpdated();
            }

            return true;
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            return false;
        }
    }

    /// <summary>The two top-three texts of the runner boards. Never throws.</summary>
    public async Task<bool> SyncRunnerTop()
    {
        try
        {
            var reply = await SettingsApi.RunnerTop3();
            if (!reply.Success)
            {
                return false;
            }

            if (reply.Result!.Any)
            {
                var settings = Record;
                settings.RunnerTotalRank3 = reply.Result.HasTotal ? reply.Result.TotalRank3 : settings.RunnerTotalRank3;
                settings.RunnerMonthRank3 = reply.Result.HasMonth ? reply.Result.MonthRank3 : settings.RunnerMonthRank3;
                MarkUpdated();
            }

            return true;
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            return false;
        }
    }

    /// <summary>The program was opened by a link: who shared it, and its business action.</summary>
    public void WakeUpRecord(InstallData installData)
    {
        ArgumentNullException.ThrowIfNull(installData);
        var settings = Record;
        var bindData = ReadLinkValues(installData.BindData);
        var code = bindData.GetStringValue(settings.ResourceCodeKey ?? string.Empty);
        if (IsOtherSharer(code, settings.WakeupBy))
        {
            settings.WakeupBy = code;
            settings.IsAttributeUpdate = true;

            // Marked changed only once the server has it.
            UploadAttribute();
        }

        DispatchBusiness(settings, bindData);
    }

    /// <summary>Asks the attribution service for the install data while something is still missing or unreported.</summary>
    public async Task InstallInfoLoad()
    {
        var settings = Record;
        if (!_shouldRetry && !_didRetry && !_oaidRetry && !settings.IsAttributeUpdate)
        {
            return;
        }

        if (_lastInstallLoadTime is { } last && Engine.RealTimeSinceStartup - last < InstallRetrySeconds)
        {
            return;
        }

        var data = await Engine.Services.Attribution.RequestInstallDataAsync(_installDataTimeout);
        if (data is null)
        {
            return;
        }

        _shouldRetry = data.ShouldRetry;
        if (data.ShouldRetry)
        {
            _lastInstallLoadTime = Engine.RealTimeSinceStartup;
        }

        InstallByRecord(data);
    }

    /// <summary>Install data arrived: the analytics ids, the advertising id, the channel and who shared the install link.</summary>
    public void InstallByRecord(InstallData installData)
    {
        ArgumentNullException.ThrowIfNull(installData);
        var settings = Record;
        var services = Engine.Services;
        if (Differs(services.Analytics.DeviceId, settings.Did))
        {
            settings.Did = services.Analytics.DeviceId;
            settings.IsAttributeUpdate = true;
        }

        if (Differs(services.Analytics.InstallId, settings.Iid))
        {
            settings.Iid = services.Analytics.InstallId;
            settings.IsAttributeUpdate = true;
        }

        _didRetry = settings.Did is null || settings.Iid is null;

        var advertisingId = services.RewardedVideo.GetAdvertisingId();
        if (advertisingId is null)
        {
            _oaidRetry = settings.Oaid is null;
        }
        else if (string.IsNullOrWhiteSpace(advertisingId))
        {
            _oaidRetry = false;
        }
        else
        {
            if (!string.Equals(advertisingId, settings.Oaid, StringComparison.Ordinal))
            {
                settings.Oaid = advertisingId;
                settings.IsAttributeUpdate = true;
            }

            _oaidRetry = false;
        }

        if (Differs(installData.ChannelCode, settings.InstallChannel))
        {
            settings.InstallChannel = installData.ChannelCode;
            settings.IsAttributeUpdate = true;
        }

        var bindData = ReadLinkValues(installData.BindData);
        var code = bindData.GetStringValue(settings.ResourceCodeKey ?? string.Empty);
        if (IsOtherSharer(code, settings.InstallBy))
        {
            settings.InstallBy = code;
            settings.IsAttributeUpdate = true;
        }

        if (settings.IsAttributeUpdate)
        {
            MarkUpdated();
            UploadAttribute();
        }

        DispatchBusiness(settings, bindData);
    }

    /// <summary>Reports the attribution data while it has changes the server has not accepted; not awaited.</summary>
    public void UploadAttribute()
    {
        if (BaseData is not { IsAttributeUpdate: true } settings)
        {
            return;
        }

        RefreshAdSegment();
        Send().Forget();

        async Task Send()
        {
            var reply = await SettingsApi.Attribution(settings, Engine.Services.DeviceInfo.Model.ToLowerInvariant());
            if (reply.Success && BaseData is { } current)
            {
                current.IsAttributeUpdate = false;
                MarkUpdated();
            }
        }
    }

    /// <summary>A link's values: a blank text gives none; a text that is not a JSON object throws.</summary>
    public Dictionary<string, JsonElement> GetBindData(string? bindData)
    {
        if (string.IsNullOrWhiteSpace(bindData))
        {
            return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        }

        using var document = JsonDocument.Parse(bindData);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("The link data is not a JSON object.");
        }

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            values[property.Name] = property.Value.Clone();
        }

        return values;
    }

    /// <summary>The advertising id, asked of the ad service while none is stored.</summary>
    public string? GetOaid()
    {
        var settings = Record;
        if (string.IsNullOrWhiteSpace(settings.Oaid))
        {
            settings.Oaid = Engine.Services.RewardedVideo.GetAdvertisingId();
            MarkUpdated();
        }

        return settings.Oaid;
    }

    public void UpdateData(Action<GlobalSettings> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        update(Record);
        MarkUpdated();
    }

    /// <summary>One more completed focus phase, in all and today.</summary>
    public void IncreaseFocusCount()
    {
        Record.FocusCount++;
        TodayLimitManager.Instance.UpdateToday(today => today.FocusTimes++);
        MarkUpdated();
    }

    public int GetUserActionTimes(string id) => Record.UserTipsShowTimes?.GetValueOrDefault(id) ?? 0;

    public void AddUserActionTimes(string id)
    {
        var counters = Record.UserTipsShowTimes ??= [];
        counters[id] = counters.GetValueOrDefault(id) + 1;
        MarkUpdated();
    }

    /// <summary>Keeps the user's own minutes for a team; 0 or less keeps the previous choice.</summary>
    public void AddDaoRangeCustomTime(string id, int time)
    {
        if (time <= 0)
        {
            return;
        }

        (Record.DaoRangeCustomizeContinueTimes ??= [])[id] = time;
        MarkUpdated();
    }

    public bool TryGetDaoRangeCustomTime(string id, out int value)
    {
        value = 0;
        return Record.DaoRangeCustomizeContinueTimes?.TryGetValue(id, out value) ?? false;
    }

    public bool IsCompleteGuidTips(UserTipsEnum tipsEnum) => Record.CompleteGuidTips?.Contains(tipsEnum) ?? false;

    /// <summary>Appends the guide; one completed twice is held twice.</summary>
    public void ToCompleteGuid(UserTipsEnum tipsEnum)
    {
        (Record.CompleteGuidTips ??= []).Add(tipsEnum);
        MarkUpdated();
    }

    /// <summary>Offers the phone-permission tip unless it was dismissed less than a day ago.</summary>
    public void TestTelephoneTip(Action<Action> toPermit)
    {
        ArgumentNullException.ThrowIfNull(toPermit);
        if (DismissedWithin(Record.CloseTelephoneTipsTime, 1))
        {
            return;
        }

        toPermit(() => Dismiss(s => s.CloseTelephoneTipsTime = TimeTools.GetSystemTime()));
    }

    /// <summary>Offers the background-protection tip to users with at most 36 focus phases, not within 3 days of a dismissal.</summary>
    public void TestProtectTip(Action<Action> toPermit)
    {
        ArgumentNullException.ThrowIfNull(toPermit);
        var settings = Record;
        if (settings.FocusCount > 36 || DismissedWithin(settings.CloseProtectTipsTime, 3))
        {
            return;
        }

        toPermit(() => Dismiss(s => s.CloseProtectTipsTime = TimeTools.GetSystemTime()));
    }

    /// <summary>
    /// Offers the notification-permission tip from the 5th focus phase on, not within 2 days of a
    /// dismissal, while notifications are off and a flower is growing.
    /// </summary>
    public void TestNotificationTip(Action<Action> toPermit)
    {
        ArgumentNullException.ThrowIfNull(toPermit);
        var settings = Record;
        if (settings.FocusCount < 5
            || DismissedWithin(settings.CloseNotificationTipsTime, 2)
            || Engine.Services.Notifications.AreEnabled
            || CountGrowingFlowers() == 0)
        {
            return;
        }

        toPermit(() => Dismiss(s => s.CloseNotificationTipsTime = TimeTools.GetSystemTime()));
    }

    /// <summary>A new record with every default, for the current user.</summary>
    protected override Task<GlobalSettings> InitDomain(string? initCode) =>
        Task.FromResult(new GlobalSettings { Id = PlayerManager.Instance.BaseData?.Id });

    /// <summary>Counts the login and puts the launcher shortcuts back when one of them is gone.</summary>
    protected override async Task AfterInit()
    {
        if (BaseData is not { } settings)
        {
            return;
        }

        settings.LoginCount++;
        MarkUpdated();

        // The rest length chosen in an earlier run, like the music choice beside it.
        if (settings.RestDuration > 0)
        {
            Orvio.Shell.GlobalTempSpace.Instance.RestDuration = settings.RestDuration;
        }

        var launcher = Engine.Services.LauncherShortcuts;
        if (!launcher.IsSupported)
        {
            return;
        }

        var missing = new List<string> { Focus10ShortcutId, Focus25ShortcutId };
        var dynamicIds = launcher.GetDynamicShortcutIds();
        missing.RemoveAll(id => dynamicIds.Contains(id));
        var pinnedIds = launcher.GetPinnedShortcutIds();
        missing.RemoveAll(id => pinnedIds.Contains(id));
        if (missing.Count > 0)
        {
            launcher.RemoveAllDynamicShortcuts();
            launcher.AddDynamicShortcut(new LauncherShortcut(Focus10ShortcutId, "10分钟", "行动10分钟", "shortcut10Image", GetShortcutLink(10)));
            launcher.AddDynamicShortcut(new LauncherShortcut(Focus25ShortcutId, "25分钟", "行动25分钟", "shortcut30Image", GetShortcutLink(25)));
        }

        await NextFrame();
    }

    protected override void Init() => RequestIdentity.Instance.InstallChannel = () => BaseData?.InstallChannel;

    private static bool Differs(string? value, string? stored) =>
        !string.IsNullOrWhiteSpace(value) && !string.Equals(value, stored, StringComparison.Ordinal);

    private bool IsOtherSharer(string? code, string? stored) =>
        Differs(code, stored) && !string.Equals(code, PlayerManager.Instance.BaseData?.Code, StringComparison.Ordinal);

    private bool DismissedWithin(DateTime? dismissed, double days) =>
        dismissed is { } time && (TimeTools.GetSystemTime() - time).TotalDays < days;

    private void Dismiss(Action<GlobalSettings> stamp)
    {
        stamp(Record);
        MarkUpdated();
    }

    // Link data is outside input: one that cannot be read is logged and counts as no link, so the rest of the attribution still goes.
    private Dictionary<string, JsonElement> ReadLinkValues(string? bindData)
    {
        try
        {
            return GetBindData(bindData);
        }
        catch (Exception exception) when (exception is JsonException or FormatException)
        {
            Engine.Log.Error("安装或唤醒的链接数据无法读取：" + exception.Message);
            return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        }
    }

    private void DispatchBusiness(GlobalSettings settings, Dictionary<string, JsonElement> bindData)
    {
        var biz = bindData.GetStringValue(settings.BizKey ?? string.Empty);
        if (!string.IsNullOrWhiteSpace(biz))
        {
            DispatchWhenPagesMayOpen(biz, bindData).Forget();
        }
    }

    private async Task DispatchWhenPagesMayOpen(string biz, Dictionary<string, JsonElement> bindData)
    {
        await WaitUntil(() => !GlobalTempSpace.Instance.IsForbidOpen());
        await Delay(LinkDispatchDelayMs);
        DeepLinkHandler?.Invoke(biz, bindData);
    }
}
