using System.Diagnostics.CodeAnalysis;
using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// A <see cref="PlatformServices"/> made of recording fakes, each also reachable by its fake
/// type for scripting and checking. The typed properties keep pointing at the fakes made here,
/// even if a test puts another service in one of the slots.
/// </summary>
public sealed class FakePlatformServices : PlatformServices
{
    [SetsRequiredMembers]
    private FakePlatformServices(EngineLog? log)
    {
        Notifications = FakeNotifications = new FakeNotificationService();
        Alarms = FakeAlarms = new FakeAlarmService();
        Permissions = FakePermissions = new FakePermissionService();
        VendorSettings = FakeVendorSettings = new FakeVendorSettingsService();
        RewardedVideo = FakeRewardedVideo = new FakeRewardedVideoService();
        Analytics = FakeAnalytics = new FakeAnalyticsService();
        Attribution = FakeAttribution = new FakeAttributionService();
        CrashReporter = FakeCrashReporter = new FakeCrashReporter();
        SocialLogin = FakeSocialLogin = new FakeSocialLoginService();
        Share = FakeShare = new FakeShareService();
        WebView = FakeWebView = new FakeWebViewService(log);
        MediaVolume = FakeMediaVolume = new FakeMediaVolumeService();
        Clipboard = FakeClipboard = new FakeClipboard();
        UrlOpener = FakeUrlOpener = new FakeUrlOpener(log);
        DeviceInfo = FakeDeviceInfo = new FakeDeviceInfo();
        DeepLinks = FakeDeepLinks = new FakeDeepLinkSource();
        Audio = FakeAudio = new FakeAudioService();
        LauncherShortcuts = FakeLauncherShortcuts = new FakeLauncherShortcuts();
    }

    /// <param name="log">
    /// Where the fakes write what the real services would log (refused links); with a log,
    /// the crash reporter also passes its messages on, as the real one does.
    /// </param>
    public static FakePlatformServices Create(EngineLog? log = null)
    {
        var services = new FakePlatformServices(log);
        if (log is not null)
        {
            services.FakeCrashReporter.Forward(log);
        }

        return services;
    }

    public FakeNotificationService FakeNotifications { get; }

    public FakeAlarmService FakeAlarms { get; }

    public FakePermissionService FakePermissions { get; }

    public FakeVendorSettingsService FakeVendorSettings { get; }

    public FakeRewardedVideoService FakeRewardedVideo { get; }

    public FakeAnalyticsService FakeAnalytics { get; }

    public FakeAttributionService FakeAttribution { get; }

    public FakeCrashReporter FakeCrashReporter { get; }

    public FakeSocialLoginService FakeSocialLogin { get; }

    public FakeShareService FakeShare { get; }

    public FakeWebViewService FakeWebView { get; }

    public FakeMediaVolumeService FakeMediaVolume { get; }

    public FakeClipboard FakeClipboard { get; }

    public FakeUrlOpener FakeUrlOpener { get; }

    public FakeDeviceInfo FakeDeviceInfo { get; }

    public FakeDeepLinkSource FakeDeepLinks { get; }

    public FakeAudioService FakeAudio { get; }

    public FakeLauncherShortcuts FakeLauncherShortcuts { get; }
}
