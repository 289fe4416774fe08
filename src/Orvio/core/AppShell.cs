namespace Orvio.Core;

/// <summary>Holds the user-interface side the core talks to (see <see cref="IAppShell"/>).</summary>
public sealed class AppShell : Singleton<AppShell>
{
    private IAppShell? _shell;

    /// <summary>The installed shell, or a stand-in that only logs.</summary>
    public IAppShell Shell
    {
        get => _shell ??= new QuietShell(Engine.Log);
        set => _shell = value;
    }

    /// <summary>Writes what would have been shown to the log; answers nothing back.</summary>
    private sealed class QuietShell : IAppShell
    {
        private readonly EngineLog _log;

        public QuietShell(EngineLog log)
        {
            _log = log;
        }

        public void Toast(NotificationLevel level, string message, string? errorLog = null, float durationSeconds = 3f, string? title = null)
        {
            if (!string.IsNullOrEmpty(errorLog))
            {
                _log.Error(errorLog);
            }
        }

        public void QueueMessage(string message) => _log.Warning(message);

        public void OpenLoading(float delaySeconds, string? remark)
        {
        }

        public void CloseLoading()
        {
        }

        public IShellPage ShowMessageBox(MessageBoxRequest request) => ClosedPage.Instance;

        public IShellPage OpenOfflineNotice() => ClosedPage.Instance;

        public void ReLogin(string? code, string? toId, object? carriedSettings) => _log.Warning("Re-login asked before the shell was ready.");
    }

    private sealed class ClosedPage : IShellPage
    {
        public static readonly ClosedPage Instance = new();

        public bool IsOpen => false;

        public void Close()
        {
        }
    }
}
