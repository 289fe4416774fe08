namespace Orvio.Shell;

/// <summary>
/// The permission flows: ask for a permission with a rationale and answer with a toast and the
/// caller's actions, or show the permission banner first and ask only when its button is tapped.
/// </summary>
public static class PermissionUtils
{
    public const string PhoneStatePermission = "android.permission.READ_PHONE_STATE";
    public const string AlarmPermission = "com.android.alarm.permission.SET_ALARM";

    public const string GrantedToast = "授权成功";
    public const string DeniedToast = "授权失败";
    public const string AlarmRefusedToast = "无授权时，继续操作将没有太多意义...";

    private const float ToastSeconds = 3f;

    /// <summary>
    /// Runs <paramref name="successAction"/> at once when the permission is already granted and
    /// <paramref name="force"/> is false. Otherwise asks for it; a grant shows "授权成功" and runs
    /// <paramref name="successAction"/>, a refusal shows "授权失败" and runs
    /// <paramref name="failureAction"/>, a refusal for good only runs <paramref name="failureAction"/>.
    /// </summary>
    public static void GrantPermission(string permissions, string? alertInfo, string? alertMessage, Action? successAction, Action? failureAction, bool force)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        var engine = GameEngine.Current;
        if (!force && engine.Services.Permissions.IsGranted(permissions))
        {
            engine.Log.Info("User already granted all these permissions: " + permissions);
            successAction?.Invoke();
            return;
        }

        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += _ =>
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Success, GrantedToast, durationSeconds: ToastSeconds);
            successAction?.Invoke();
        };
        callbacks.PermissionDenied += _ =>
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, DeniedToast, durationSeconds: ToastSeconds);
            failureAction?.Invoke();
        };
        callbacks.PermissionDeniedAndDontAskAgain += _ => failureAction?.Invoke();
        OrvioEasyPermission.RequestPermission(permissions, alertInfo, alertMessage, callbacks);
    }

    /// <summary>
    /// Opens the permission banner under <paramref name="parent"/>; its button asks for the
    /// permission as <see cref="GrantPermission"/> does, its confirmed close runs <paramref name="closeAction"/>.
    /// </summary>
    public static void NotifyGrantPermission(
        string message,
        string actionText,
        string permissions,
        string? alertInfo,
        string? alertMessage,
        Action? closeAction,
        Action? successAction,
        SceneObject? parent,
        Action? failureAction,
        bool force) =>
        OpenBanner(parent)?.Launch(
            message,
            actionText,
            () => GrantPermission(permissions, alertInfo, alertMessage, successAction, failureAction, force),
            closeAction);

    /// <summary>Opens the permission banner under <paramref name="parent"/> with one action and a close action.</summary>
    public static void NotifyWithCallback(string message, string actionText, Action? handleAction, Action? closeAction, SceneObject? parent) =>
        OpenBanner(parent)?.Launch(message, actionText, handleAction, closeAction);

    /// <summary>Asks for the alarm permission without rationale; a refusal says that going on makes little sense.</summary>
    public static void GrantAlarmReadWrite(Action? callback) =>
        GrantPermission(
            AlarmPermission,
            string.Empty,
            string.Empty,
            callback,
            () => AppShell.Instance.Shell.Toast(NotificationLevel.Alert, AlarmRefusedToast, durationSeconds: ToastSeconds),
            false);

    private static PermissionNotification? OpenBanner(SceneObject? parent)
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.PermissionNotificationPrefab, parent, false);
        var banner = page.GetComponent<PermissionNotification>();
        if (banner is null)
        {
            // The banner's template was not registered: the placeholder would only confuse.
            GameEngine.CurrentOrNull?.Log.Error("The permission banner's page has no banner; was its template registered?");
            SceneObject.Destroy(page);
        }

        return banner;
    }
}
