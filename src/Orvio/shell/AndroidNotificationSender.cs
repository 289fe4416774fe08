namespace Orvio.Shell;

/// <summary>
/// The program's one way to put a local notification in the phone's shade at a given time (the
/// end of a focus or rest phase, the daily tips) and to cancel it by the id it got. The first
/// send of a run clears every notification earlier runs left and registers the one channel;
/// later sends only schedule. It reaches the engine's notification service, which on the
/// desktop is the in-window banner. Main thread only.
/// </summary>
public static class AndroidNotificationSender
{
    public const string FocusChannelId = "focus";

    /// <summary>The program's only channel: quiet, no badge, lights or vibration, shown on the lock screen (the service's traits of it).</summary>
    public static readonly NotificationChannel FocusChannel = new(FocusChannelId, "栗舟", "这是一段彻底属于自己的时光");

    /// <summary>Once per run: clears what earlier runs left, registers the channel and makes the persistent object.</summary>
    public static void Init()
    {
        var sender = NotificationSender.HasInstance ? NotificationSender.Instance : null;
        if (sender is { IsInitialized: true })
        {
            return;
        }

        ResetNotificationChannel();
        sender ??= new SceneObject(NotificationSender.ObjectName).AddComponent<NotificationSender>();
        sender.IsInitialized = true;
    }

    /// <summary>Cancels every notification of the program, this run's and earlier ones', then registers the channel.</summary>
    public static void ResetNotificationChannel()
    {
        var notifications = GameEngine.Current.Services.Notifications;
        notifications.CancelAll();
        notifications.RegisterChannel(FocusChannel);
    }

    /// <exception cref="ArgumentOutOfRangeException">Not a channel of the program.</exception>
    public static NotificationChannel GetChannelFromEnum(NotificationChannelEnum channelEnum) => channelEnum switch
    {
        NotificationChannelEnum.FocusChannel => FocusChannel,
        _ => throw new ArgumentOutOfRangeException(nameof(channelEnum), channelEnum, "Not a notification channel of the program."),
    };

    /// <summary>Schedules one notification at <paramref name="fireTime"/> (a phone wall time) and answers its id for <see cref="CancelNotification"/>.</summary>
    public static int SendNotification(
        string title,
        string text,
        DateTime fireTime,
        NotificationChannelEnum notificationChannel,
        TimeSpan? repeatInterval = null,
        bool usesStopwatch = false,
        bool shouldAutoCancel = true,
        string? smallIconId = null,
        string? largeIconId = null) =>
        SendNotification(title, text, 0, 0, 0, 0, notificationChannel, fireTime, repeatInterval, usesStopwatch, shouldAutoCancel, smallIconId, largeIconId);

    /// <summary>
    /// Schedules one notification at <paramref name="fireTime"/> or, without one, <paramref name="day"/>
    /// days after today at the given time of day on the phone's clock; without a small icon the
    /// program's own. Answers its id.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a channel of the program; nothing is scheduled.</exception>
    public static int SendNotification(
        string title,
        string text,
        int day,
        int hour,
        int minute,
        int second,
        NotificationChannelEnum notificationChannel,
        DateTime? fireTime,
        TimeSpan? repeatInterval,
        bool usesStopwatch,
        bool shouldAutoCancel,
        string? smallIconId,
        string? largeIconId)
    {
        Init();
        var notificationInfo = new NotificationInfo
        {
            Title = title,
            Text = text,
            Day = day,
            Hour = hour,
            Minute = minute,
            Second = second,
            FireTime = fireTime,
            RepeatInterval = repeatInterval,
            UsesStopwatch = usesStopwatch,
            ShouldAutoCancel = shouldAutoCancel,
            SmallIcon = smallIconId ?? NotificationInfo.DefaultSmallIcon,
            LargeIcon = largeIconId,
            NotificationChannel = GetChannelFromEnum(notificationChannel),
        };
        return SendNotification(notificationInfo);
    }

    /// <summary>Schedules the notification the info describes and answers the id the service gave it.</summary>
    public static int SendNotification(NotificationInfo notificationInfo)
    {
        ArgumentNullException.ThrowIfNull(notificationInfo);

        // Every way in counts as the run's first send, so leftovers of earlier runs never survive it.
        Init();
        var delivery = notificationInfo.FireTime ?? NotificationSender.GetNotificationTime(notificationInfo);
        var request = new NotificationRequest(
            notificationInfo.Title,
            notificationInfo.Text,
            new DateTimeOffset(TimeTools.ToUtc(delivery)),
            notificationInfo.NotificationChannel.Id,
            notificationInfo.RepeatInterval,
            notificationInfo.UsesStopwatch,
            notificationInfo.ShouldAutoCancel,
            notificationInfo.SmallIcon,
            notificationInfo.LargeIcon);
        return GameEngine.Current.Services.Notifications.Schedule(request);
    }

    /// <summary>Cancels the notification with that id; an unknown one is ignored.</summary>
    public static void CancelNotification(int id) => GameEngine.Current.Services.Notifications.Cancel(id);

    /// <summary>Opens the system page of the program's notification settings.</summary>
    public static void OpenNotificationSettings() => GameEngine.Current.Services.Notifications.OpenSettings();
}
