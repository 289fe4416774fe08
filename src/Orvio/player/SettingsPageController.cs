using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The settings page: the version with its update mark, the service link, and the entries for
/// the update check, the user terms and privacy pages, sharing, the background-running guide
/// and the deletion of the local account.
/// </summary>
public sealed class SettingsPageController : PopupBehaviour
{
    public const float CutOutTopOffset = 50f;
    public const float ToastSeconds = 3f;
    public const string VersionPrefix = "当前版本 ";
    public const string UpdateFormat = "有更新（{0}）";
    public const string UpToDateText = "已是最新";
    public const string ServiceLabel = "<b>岚客小窝:</b> <size=-2>";
    public const string ServiceCopied = "已复制到剪贴板";
    public const string DeleteTitle = "警告";
    public const string DeleteMessage = "当前操作将完全注销账户，您所有的操作数据将一并清理，无法找回，请慎重操作";
    public const string DeleteSubmit = "立即注销";

    private const double CopyGuardSeconds = 3;

    public SceneObject? Wrapper { get; set; }

    public Label Version { get; set; } = null!;

    public Label LatestVersion { get; set; } = null!;

    public Label ServiceLink { get; set; } = null!;

    /// <summary>The update entry's mark, red while a newer version exists.</summary>
    public Image VersionButton { get; set; } = null!;

    /// <summary>The dot that marks an available update.</summary>
    public SceneObject RedImage { get; set; } = null!;

    public void UpdateDetect() => GlobalPrefabManager.Instance.UpdateCheck(true);

    public void OpenUserPolicy() => GlobalPrefabManager.Instance.OpenUserPolicy();

    public void OpenPrivacyPolicy() => GlobalPrefabManager.Instance.OpenPrivacyPolicy();

    public void CopyServiceLink() => LockUtils.LimitPass(
        () =>
        {
            Engine.Services.Clipboard.SetText(GlobalSettingsManager.Instance.BaseData?.ServiceLink ?? string.Empty);
            AppShell.Instance.Shell.Toast(NotificationLevel.Info, ServiceCopied, durationSeconds: ToastSeconds);
        },
        CopyGuardSeconds,
        nameof(SettingsPageController) + "." + nameof(CopyServiceLink));

    /// <summary>Shares the invitation through the home page's share, which asks first.</summary>
    public void ToShare() => GlobalPrefabManager.Instance.ToShare();

    public void ToAutoRun() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.AutoRunDescPrefab, null, true);

    /// <summary>Deletes the local account after a warning; the restart registers a new anonymous user.</summary>
    public void ReStart() =>
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(DeleteTitle, DeleteMessage, DeleteSubmit, () =>
        {
            Close();
            AccountSwitch.DeleteLocalAccount().Forget();
        }));

    protected override void Start()
    {
        ScreenCutOut.LowerTop(Wrapper, CutOutTopOffset);

        var appVersion = Engine.Services.DeviceInfo.AppVersion;
        Version.Text = VersionPrefix + RichText.Escape(appVersion);
        var settings = GlobalSettingsManager.Instance.BaseData;
        var needUpdate = settings?.IsNeedUpdate(appVersion) == true;
        LatestVersion.Text = needUpdate
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, UpdateFormat, RichText.Escape(settings!.LatestVersion!))
            : UpToDateText;
        RedImage.SetActive(needUpdate);
        if (needUpdate)
        {
            VersionButton.Color = new Color(1, 0, 0, 1);
            LatestVersion.Color = Theme.CarpRed;
        }

        if (!string.IsNullOrWhiteSpace(settings?.ServiceLink))
        {
            ServiceLink.Text = ServiceLabel + RichText.Escape(settings.ServiceLink) + "</size>";
        }
    }
}
