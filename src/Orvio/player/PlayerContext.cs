namespace Orvio.Player;

/// <summary>
/// What the player stores use of the home page's tab bar and of the notification sender, which
/// come with the user interface. The start-up wiring points each member at its owner; until
/// then the red dot goes nowhere and notifications go straight to the platform.
/// </summary>
public sealed class PlayerContext : Singleton<PlayerContext>
{
    // The id of the one channel the program's notifications go out on.
    internal const string NotificationChannelId = "focus";

    private bool _notificationsReset;

    public PlayerContext()
    {
        SendNotification = SendToPlatform;
        CancelNotification = static id => GameEngine.Current.Services.Notifications.Cancel(id);
    }

    /// <summary>Shows or hides the red dot of the home tab (<c>MenuSwitchGroup.MarkMenu</c> of the <c>Home</c> tab).</summary>
    public Action<bool> MarkHomeMenu { get; set; } = static _ => { };

    /// <summary>Schedules a local notification and answers its id (<c>AndroidNotificationSender.SendNotification</c>).</summary>
    public Func<NotificationRequest, int> SendNotification { get; set; }

    /// <summary>Cancels one notification by id (<c>AndroidNotificationSender.CancelNotification</c>).</summary>
    public Action<int> CancelNotification { get; set; }

    // Stands in for the sender: its first send of a run clears what earlier runs left and sets
    // up the channel, later sends only schedule.
    private int SendToPlatform(NotificationRequest request)
    {
        var notifications = GameEngine.Current.Services.Notifications;
        if (!_notificationsReset)
        {
            _notificationsReset = true;
            notifications.CancelAll();
            notifications.RegisterChannel(new NotificationChannel(NotificationChannelId, "zudo", "这是一段彻底属于自己的时光"));
        }

        return notifications.Schedule(request);
    }
}
