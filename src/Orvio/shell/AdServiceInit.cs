namespace Orvio.Shell;

/// <summary>
/// Starts the ad-mediation service and the analytics service once per run and keeps the ad
/// service's user segment current. Failures are logged and never leave these calls: a start-up
/// must not stop over an outside service.
/// </summary>
public sealed class AdServiceInit : Singleton<AdServiceInit>
{
    public const string AdServiceName = "广告服务";
    public const string AnalyticsServiceName = "统计服务";
    public const string UnknownChannel = "Unknown";

    private const string FailedText = "初始化失败：";

    /// <summary>What the ad service is allowed before its first load: nothing limited, the user not a minor.</summary>
    public static readonly AdPrivacySettings PrivacySettings = new(
        LimitPersonalisedAds: false,
        LimitProgrammaticAds: false,
        IsMinor: false,
        LimitCaid: false,
        MayUseDeviceData: true);

    private bool _adsStarted;
    private bool _analyticsStarted;

    /// <summary>The ad service's privacy settings were applied in this run (shared by every video handler).</summary>
    public bool IsSetPrivacy { get; private set; }

    /// <summary>Starts the ad service with the configured application id and the product name, then sets the user segment.</summary>
    public void InitAds()
    {
        try
        {
            var services = Engine.Services;

            // A re-login runs the start-up again; the service itself starts once per run.
            if (!_adsStarted)
            {
                services.RewardedVideo.Initialize(MediationAppId(), services.DeviceInfo.ProductName);
                _adsStarted = true;
            }

            services.RewardedVideo.SetUserSegment(PlayerManager.Instance.BaseData?.Id, null, null);
        }
        catch (Exception exception)
        {
            Engine.Log.Error(AdServiceName + FailedText + exception.Message + "; " + exception.StackTrace);
        }
    }

    /// <summary>Starts the analytics service for the install channel ("Unknown" when blank); once per run.</summary>
    public void InitAnalytics(string? channel)
    {
        try
        {
            if (_analyticsStarted)
            {
                return;
            }

            Engine.Services.Analytics.Start(Settings.LogAppId, string.IsNullOrWhiteSpace(channel) ? UnknownChannel : channel);
            _analyticsStarted = true;
            Engine.Log.Info(AnalyticsServiceName + "初始化");
        }
        catch (Exception exception)
        {
            Engine.Log.Error(AnalyticsServiceName + FailedText + exception.Message + "; " + exception.StackTrace);
        }
    }

    /// <summary>Sets the ad service's user segment: the user's id, the install channel and the sub-channel.</summary>
    public void SetSegment()
    {
        try
        {
            var settings = GlobalSettingsManager.Instance.BaseData;
            Engine.Services.RewardedVideo.SetUserSegment(PlayerManager.Instance.BaseData?.Id, settings?.InstallChannel, settings?.SubChannel);
        }
        catch (Exception exception)
        {
            Engine.Log.Error(AdServiceName + "用户分组设置失败：" + exception.Message + "; " + exception.StackTrace);
        }
    }

    /// <summary>Applies the privacy settings once per run, before the first load.</summary>
    internal void EnsurePrivacySettings()
    {
        if (IsSetPrivacy)
        {
            return;
        }

        Engine.Services.RewardedVideo.ApplyPrivacySettings(PrivacySettings);
        IsSetPrivacy = true;
    }

    // A configuration that blanked the id would leave the service unable to start; the build's own id stays usable.
    private static string MediationAppId()
    {
        var configured = GlobalSettingsManager.Instance.BaseData?.MediationAppId;
        return string.IsNullOrWhiteSpace(configured) ? Settings.Build.MediationAppId : configured;
    }
}
