namespace Orvio.Shell;

/// <summary>
/// The persistent object "NotificationBehaviour" of the notification sender: it marks that the
/// sender has cleared what earlier runs left and set up its channel in this run.
/// </summary>
public sealed class NotificationSender : Singleton<NotificationSender>
{
    public const string ObjectName = "NotificationBehaviour";

    /// <summary>The channel is registered and the earlier runs' notifications are gone.</summary>
    public bool IsInitialized { get; internal set; }

    /// <summary>
    /// Today's date on the phone's own clock (not the app clock) at the info's hour, minute and
    /// second, plus its days; nothing keeps the moment in the future.
    /// </summary>
    public static DateTime GetNotificationTime(NotificationInfo notificationInfo)
    {
        ArgumentNullException.ThrowIfNull(notificationInfo);
        return TimeTools.GetPhoneTime().Date
            + new TimeSpan(notificationInfo.Hour, notificationInfo.Minute, notificationInfo.Second)
            + TimeSpan.FromDays(notificationInfo.Day);
    }
}
