namespace Orvio.Core;

/// <summary>
/// What the app core asks of the user interface: toasts, the queued storage messages, the
/// loading mask, message boxes, the offline notice and the restart of the start-up chain.
/// The UI shell installs its implementation at start; until then (and in core tests) a quiet
/// stand-in only logs.
/// </summary>
public interface IAppShell
{
    /// <summary>A toast; <paramref name="errorLog"/> also goes to the log.</summary>
    void Toast(NotificationLevel level, string message, string? errorLog = null, float durationSeconds = 3f, string? title = null);

    /// <summary>A text for the message queue, shown in the message box one at a time.</summary>
    void QueueMessage(string message);

    /// <summary>One more entry of the counted loading mask, shown after <paramref name="delaySeconds"/>.</summary>
    void OpenLoading(float delaySeconds, string? remark);

    /// <summary>One entry fewer.</summary>
    void CloseLoading();

    /// <summary>Opens a message box; the handle closes it.</summary>
    IShellPage ShowMessageBox(MessageBoxRequest request);

    /// <summary>Opens the offline notice under the main page; destroying the handle removes it.</summary>
    IShellPage OpenOfflineNotice();

    /// <summary>Restarts the start-up chain, for the same account unless told otherwise.</summary>
    void ReLogin(string? code, string? toId, object? carriedSettings);
}

/// <summary>A page the shell opened for the core.</summary>
public interface IShellPage
{
    bool IsOpen { get; }

    void Close();
}
