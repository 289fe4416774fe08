using Orvio.Core;
using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// A user-interface side that records what the core asked of it: toasts, queued messages, the
/// loading mask, message boxes, offline notices and re-logins. <see cref="Install"/> puts one
/// in place for the running engine.
/// </summary>
public sealed class RecordingShell : IAppShell
{
    public List<(NotificationLevel Level, string Message, string? ErrorLog, float DurationSeconds, string? Title)> Toasts { get; } = [];

    public List<string> QueuedMessages { get; } = [];

    public List<(float DelaySeconds, string? Remark)> LoadingOpened { get; } = [];

    public int LoadingClosed { get; private set; }

    /// <summary>Open loading entries: opened minus closed.</summary>
    public int LoadingDepth => LoadingOpened.Count - LoadingClosed;

    public List<MessageBoxRequest> MessageBoxes { get; } = [];

    public List<RecordingPage> OfflineNotices { get; } = [];

    public List<(string? Code, string? ToId, object? CarriedSettings)> ReLogins { get; } = [];

    /// <summary>Makes a recording shell the running engine's shell.</summary>
    public static RecordingShell Install()
    {
        var shell = new RecordingShell();
        AppShell.Instance.Shell = shell;
        return shell;
    }

    public void Toast(NotificationLevel level, string message, string? errorLog = null, float durationSeconds = 3f, string? title = null) =>
        Toasts.Add((level, message, errorLog, durationSeconds, title));

    public void QueueMessage(string message) => QueuedMessages.Add(message);

    public void OpenLoading(float delaySeconds, string? remark) => LoadingOpened.Add((delaySeconds, remark));

    public void CloseLoading() => LoadingClosed++;

    public IShellPage ShowMessageBox(MessageBoxRequest request)
    {
        MessageBoxes.Add(request);
        return new RecordingPage();
    }

    public IShellPage OpenOfflineNotice()
    {
        var page = new RecordingPage();
        OfflineNotices.Add(page);
        return page;
    }

    public void ReLogin(string? code, string? toId, object? carriedSettings) => ReLogins.Add((code, toId, carriedSettings));

    /// <summary>A page that is open until closed.</summary>
    public sealed class RecordingPage : IShellPage
    {
        public bool IsOpen { get; private set; } = true;

        public void Close() => IsOpen = false;
    }
}
