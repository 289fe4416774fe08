using System.Globalization;
using Orvio.Focus;
using Orvio.Player;

namespace Orvio.Shell;

/// <summary>
/// The first-run onboarding of a user without a nickname, each step after the one before: the
/// nickname popup, the phone-state permission, the welcome box, and a short guided focus. A
/// step left without its continuation (the nickname popup closed without a name) ends it; the
/// next showing of the home page starts it again.
/// </summary>
public sealed class FirstRunGuide : Behaviour
{
    public const string PermissionTitle = "申请设备唯一标识权限";
    public const string PermissionMessage = "为避免因数据清理等原因导致您的账户数据丢失，申请设备唯一标识后将在云端与您的账户绑定，方便应用记录找回";

    public const string WelcomeTitle = "新人引导";
    public const string WelcomeMessage = "我们是一群正经的摸鱼人，在摸鱼中体验生活的快乐，在不经意间获得生命的馈赠，摸鱼，我们是认真的，而且是正经的。";
    public const string WelcomeSubmit = "开始体验";

    public const string GuideTitleFormat = "{0}分钟摸鱼体验\n<size=-2>以摸鱼的心态完成正经的事情";

    public const string OpenPhoneEvent = "OpenPhone";

    public const double StartDelayMs = 500;
    public const double PermissionDelayMs = 300;
    public const double WelcomeDelayMs = 700;

    private const double ThrottleSeconds = 2;
    private const string ThrottleKey = "FirstRunGuide.Begin";

    /// <summary>The nickname popup's template, held by the home page.</summary>
    public Template RegisterPrefab { get; set; } = null!;

    /// <summary>The target of the guided focus, once the user started it.</summary>
    public FlowerDomain? GuideFlower { get; private set; }

    /// <summary>The end of the guide tips: starts the onboarding, once for taps close together.</summary>
    public void Begin() => LockUtils.LimitPass(() => Run().Forget(), ThrottleSeconds, ThrottleKey);

    private async Task Run()
    {
        await Delay(StartDelayMs);
        var page = GlobalPrefabManager.Instance.OpenPage(RegisterPrefab, null, false);
        page.GetComponent<RegisterController>()?.DataInit(() => AfterRegister().Forget());
    }

    private async Task AfterRegister()
    {
        await Delay(PermissionDelayMs);
        var permissions = Engine.Services.Permissions;
        if (!permissions.IsAvailable(PermissionUtils.PhoneStatePermission) || permissions.IsGranted(PermissionUtils.PhoneStatePermission))
        {
            Welcome().Forget();
            return;
        }

        var help = UserTipsManager.Instance.FindTipsAtLocation(HelpTipsEnum.PhoneStateTip)?.Content;
        PermissionUtils.GrantPermission(
            PermissionUtils.PhoneStatePermission,
            PermissionTitle,
            string.IsNullOrWhiteSpace(help) ? PermissionMessage : help,
            OnPhoneGranted,
            () => Welcome().Forget(),
            false);
    }

    private void OnPhoneGranted()
    {
        Welcome().Forget();
        var extras = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["userid"] = UserIdHash.Of(PlayerManager.Instance.BaseData?.Id) ?? string.Empty,
        };
        var services = Engine.Services;
        services.Attribution.ReportEffectPoint(OpenPhoneEvent, 1, extras);
        services.Analytics.TrackEvent(OpenPhoneEvent, extras);
        if (GlobalSettingsManager.Instance.BaseData is not null)
        {
            GlobalSettingsManager.Instance.UpdateData(static s => s.IsAllowPhonePermission = true);
        }
    }

    private async Task Welcome()
    {
        await Delay(WelcomeDelayMs);
        AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
        {
            Title = WelcomeTitle,
            Message = WelcomeMessage,
            SubmitText = WelcomeSubmit,
            OnSubmit = StartGuideFocus,
        });
    }

    private void StartGuideFocus()
    {
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        GlobalTempSpace.Instance.FocusDuration = settings.TimingAtWill15;
        var minutes = settings.GuideFocusTime;
        GuideFlower = HomeController.NewFreeFlower(minutes, string.Format(CultureInfo.InvariantCulture, GuideTitleFormat, minutes));
        HomeController.OpenFocusPage(GuideFlower);
    }
}
