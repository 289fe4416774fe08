namespace Orvio.Engine;

/// <summary>
/// Local notifications: scheduled by the program, delivered by the system at their time, also
/// while the program is in the background (on a desktop: while it runs, as an in-window banner
/// and the desktop's own notification where there is one). Main thread only.
/// </summary>
public interface INotificationService
{
    /// <summary>Registers (or re-registers) a channel; sending on an unregistered channel is the caller's mistake.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Cancels every notification of the program, scheduled or shown, whatever run or channel it came from.</summary>
    void CancelAll();

    /// <summary>Schedules one notification and answers the id the service gave it, for <see cref="Cancel"/>.</summary>
    int Schedule(NotificationRequest request);

    /// <summary>Cancels one notification; an unknown or already cancelled id is ignored.</summary>
    void Cancel(int id);

    /// <summary>Whether the user lets the program post notifications (a desktop answers true).</summary>
    bool AreEnabled { get; }

    /// <summary>Opens the system page of the program's notification settings (nothing where there is none).</summary>
    void OpenSettings();
}
