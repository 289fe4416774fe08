namespace Orvio.Shell;

/// <summary>The user interface the core talks to: toasts, the message queue, the loading mask, message boxes, the offline notice and re-login.</summary>
public sealed class UiShell : IAppShell
{
    public void Toast(NotificationLevel level, string message, string? errorLog = null, float durationSeconds = 3f, string? title = null) =>
        OrvioNotificationLauncher.Instance.LaunchNotification(level, message, errorLog, durationSeconds, title);

    public void QueueMessage(string message) => MessageQueuePopupManager.Instance.Open(message);

    public void OpenLoading(float delaySeconds, string? remark) => LoadingManager.Instance.Open(delaySeconds, null, remark);

    public void CloseLoading() => LoadingManager.Instance.Close();

    public IShellPage ShowMessageBox(MessageBoxRequest request) => new ShellPage(MessagePopup.Show(request).Owner);

    public IShellPage OpenOfflineNotice()
    {
        var manager = GlobalPrefabManager.Instance;
        return new ShellPage(manager.OpenPage(GlobalPrefabEnum.OfflinePopupPrefab, manager.MainPage));
    }

    /// <summary>
    /// The server client's re-login (result codes 8005, 9001, 9003). Ignored while a start-up chain
    /// runs: that chain is already logging in, and its confirmation answers an expired user itself.
    /// </summary>
    public void ReLogin(string? code, string? toId, object? carriedSettings)
    {
        if (DataLoader.Instance is { IsChainRunning: true })
        {
            return;
        }

        GlobalPrefabManager.Instance.ReLogin(code, toId, carriedSettings as GlobalSettings);
    }
}
