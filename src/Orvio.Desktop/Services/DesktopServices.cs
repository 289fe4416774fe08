/*
 * Builds the desktop's whole set of phone services in one constructor and hands them the same
 * overlay, log and clock where they need them. The chained assignments store one instance twice:
 * under the base class's property for the program, and under a property of its concrete type for
 * desktop code. Some services take others built earlier, so the order of the assignments matters.
 */
using System.Diagnostics.CodeAnalysis;

namespace Orvio.Desktop.Services;

/// <summary>The desktop versions of every phone service, each also reachable by its own type.</summary>
public sealed class DesktopServices : PlatformServices
{
    /// <summary>
    /// Callers need no object initializer for required members, but the compiler does not check
    /// that they are all set here; a new one must be assigned by hand.
    /// </summary>
    [SetsRequiredMembers]
    public DesktopServices(LaunchOptions launch, EngineLog log, TimeProvider clock, DesktopOverlay overlay, string audioFolder)
    {
        ArgumentNullException.ThrowIfNull(launch);
        // Only a path is formed here; the analytics, attribution and crash records each get their
        // own file under it.
        var reports = Path.Combine(launch.DataPath, "reports");
        // Shared by notifications and alarms. The PATH is searched once, here, so notify-send
        // installed later is not picked up by this instance.
        var notifier = DesktopNotifier.FromPath(log);
        Overlay = overlay;
        Clipboard = SdlClipboard = new SdlClipboard(log);
        UrlOpener = DesktopUrlOpener = new DesktopUrlOpener(log);
        Notifications = DesktopNotifications = new DesktopNotificationService(overlay, clock, notifier, log);
        Alarms = DesktopAlarms = new DesktopAlarmService(overlay, clock, notifier, log, Path.Combine(launch.DataPath, "alarms.json"));
        Permissions = new DesktopPermissionService();
        VendorSettings = new DesktopVendorSettingsService(log);
        RewardedVideo = DesktopRewardedVideo = new DesktopRewardedVideoService(overlay, log);
        Analytics = new DesktopAnalyticsService(new JsonLinesFile(Path.Combine(reports, "analytics.jsonl"), clock));
        Attribution = new DesktopAttributionService(new JsonLinesFile(Path.Combine(reports, "attribution.jsonl"), clock));
        CrashReporter = new DesktopCrashReporter(log, new JsonLinesFile(Path.Combine(reports, "crashes.jsonl"), clock));
        SocialLogin = DesktopSocialLogin = new DesktopSocialLoginService(overlay, Path.Combine(launch.DataPath, "social-login.id"));
        // Reads SdlClipboard back, as WebView does DesktopUrlOpener, so both must come after those
        // assignments or they would be passed null.
        Share = new DesktopShareService(SdlClipboard, overlay);
        WebView = new DesktopWebViewService(DesktopUrlOpener);
        MediaVolume = new DesktopMediaVolumeService();
        DeviceInfo = new DesktopDeviceInfo();
        DeepLinks = DesktopDeepLinks = new DesktopDeepLinkSource(launch.Link);
        Audio = DesktopAudio = new DesktopAudioService(log, audioFolder, overlay);
        LauncherShortcuts = new DesktopLauncherShortcuts();
    }

    public DesktopOverlay Overlay { get; }

    public SdlClipboard SdlClipboard { get; }

    public DesktopUrlOpener DesktopUrlOpener { get; }

    public DesktopNotificationService DesktopNotifications { get; }

    public DesktopAlarmService DesktopAlarms { get; }

    public DesktopRewardedVideoService DesktopRewardedVideo { get; }

    public DesktopSocialLoginService DesktopSocialLogin { get; }

    public DesktopDeepLinkSource DesktopDeepLinks { get; }

    public DesktopAudioService DesktopAudio { get; }
}
