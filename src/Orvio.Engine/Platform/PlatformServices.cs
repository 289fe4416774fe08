/*
 * Gathers the host's service implementations in one object, through which engine code reaches
 * notifications, ads, audio and the rest. Each property is required, so an object initializer that
 * leaves one out does not compile, and each setter passes its value through one shared null check
 * before storing it. Reading a property therefore needs no null test.
 */
namespace Orvio.Engine;

/// <summary>
/// Every outside service the program uses, one property each, made by the host (desktop
/// versions in the desktop program, recording fakes in tests) and held by the engine. None is
/// ever null.
/// </summary>
public class PlatformServices
{
    /// <summary>
    /// The setter stays open after construction, so a service can be exchanged later; code that
    /// kept the earlier reference goes on using that one.
    /// </summary>
    public required INotificationService Notifications { get; set => field = NotNull(value); }

    public required IAlarmService Alarms { get; set => field = NotNull(value); }

    public required IPermissionService Permissions { get; set => field = NotNull(value); }

    public required IVendorSettingsService VendorSettings { get; set => field = NotNull(value); }

    public required IRewardedVideoService RewardedVideo { get; set => field = NotNull(value); }

    public required IAnalyticsService Analytics { get; set => field = NotNull(value); }

    public required IAttributionService Attribution { get; set => field = NotNull(value); }

    public required ICrashReporter CrashReporter { get; set => field = NotNull(value); }

    public required ISocialLoginService SocialLogin { get; set => field = NotNull(value); }

    public required IShareService Share { get; set => field = NotNull(value); }

    public required IWebViewService WebView { get; set => field = NotNull(value); }

    public required IMediaVolumeService MediaVolume { get; set => field = NotNull(value); }

    public required IClipboard Clipboard { get; set => field = NotNull(value); }

    public required IUrlOpener UrlOpener { get; set => field = NotNull(value); }

    public required IDeviceInfo DeviceInfo { get; set => field = NotNull(value); }

    public required IDeepLinkSource DeepLinks { get; set => field = NotNull(value); }

    public required IAudioService Audio { get; set => field = NotNull(value); }

    public required ILauncherShortcuts LauncherShortcuts { get; set => field = NotNull(value); }

    /// <summary>
    /// Throws before the assignment to the backing field, so a rejected null leaves the earlier
    /// service in place. The exception names "value", not the property.
    /// </summary>
    private static T NotNull<T>(T value)
        where T : class =>
        value ?? throw new ArgumentNullException(nameof(value));
}
