namespace Orvio.Shell;

/// <summary>
/// The background-running page. On a phone it would lead to the makers' battery and auto-start
/// screens; on the desktop there are none, so it says what the program needs to keep time
/// (nothing: the countdown follows real time in the background too) and offers the desktop's
/// power settings, where sleep is set.
/// </summary>
public sealed class BackRunPageController : PopupBehaviour
{
    public const string NoPowerSettingsToast = "没有找到这台电脑的电源设置，可在系统设置中调整休眠时间";
    public const float ToastSeconds = 3f;

    /// <summary>How far the page's content moves down on a screen with a cut-out at the top.</summary>
    public const float CutOutTopOffset = 50f;

    public SceneObject? Wrapper { get; set; }

    /// <summary>Opens the system's power settings; a toast says so when there are none.</summary>
    public void OpenPowerSettings()
    {
        if (!Engine.Services.VendorSettings.OpenPhoneSettings())
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Info, NoPowerSettingsToast, durationSeconds: ToastSeconds);
        }
    }

    protected override void Start() => ScreenCutOut.LowerTop(Wrapper, CutOutTopOffset);
}
