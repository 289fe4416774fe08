namespace Orvio.Shell;

/// <summary>Puts the user interface in place at start: the main scene, the shell the core talks to and the run-state seams of the repeating tasks.</summary>
public static class ShellBootstrap
{
    public static void Install()
    {
        _ = GlobalTempSpace.Instance;
        _ = GlobalPrefabManager.Instance;
        _ = OrvioNotificationLauncher.Instance;
        AppShell.Instance.Shell = new UiShell();
        GameEngine.Current.WindowCloseRequested = WindowCloseGuard.OnWindowClose;
        var tasks = RepeatingTaskManager.Instance;
        tasks.IsInMuyu = static () => GlobalTempSpace.Instance.IsInMuyu;
        tasks.IsInFocus = static () => GlobalTempSpace.Instance.IsInFocus;
    }
}
