using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// What the player stores use of the home page's tab bar and of the notification sender, which
/// come with the user interface. The start-up wiring points the red dot at its owner; until then
/// it goes nowhere. Notifications go through the program's one sender, so its first send of a
/// run (by the stores or by the focus page) is the only one that clears earlier runs' leftovers.
/// </summary>
public sealed class PlayerContext : Singleton<PlayerContext>
{
    // The id of the one channel the program's notifications go out on.
    internal const string NotificationChannelId = AndroidNotificationSender.FocusChannelId;

    public PlayerContext()
    {
        SendNotification = SendThroughSender;
        CancelNotification = static id => AndroidNotificationSender.CancelNotification(id);
    }

    /// <summary>Shows or hides the red dot of the home tab (<c>MenuSwitchGroup.MarkMenu</c> of the <c>Home</c> tab).</summary>
    public Action<bool> MarkHomeMenu { get; set; } = static _ => { };

    /// <summary>Schedules a local notification and answers its id (<c>AndroidNotificationSender.SendNotification</c>).</summary>
    public Func<NotificationRequest, int> SendNotification { get; set; }

    /// <summary>Cancels one notification by id (<c>AndroidNotificationSender.CancelNotification</c>).</summary>
    public Action<int> CancelNotification { get; set; }

    /// <exception cref="ArgumentOutOfRangeException">The request names a channel the program does not have.</exception>
    private static int SendThroughSender(NotificationRequest request)
    {
        if (request.ChannelId != AndroidNotificationSender.FocusChannel.Id)
        {
            throw new ArgumentOutOfRangeException(nameof(request), request.ChannelId, "Not a notification channel of the program.");
        }

        return AndroidNotificationSender.SendNotification(
            request.Title,
            request.Text,
            TimeTools.ToPhoneLocal(request.FireTime.UtcDateTime),
            NotificationChannelEnum.FocusChannel,
            request.RepeatInterval,
            request.UsesStopwatch,
            request.AutoCancel,
            request.SmallIcon,
            request.LargeIcon);
    }
}
