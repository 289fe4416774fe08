namespace Orvio.Shell;

/// <summary>One local notification to send, made per send by <see cref="AndroidNotificationSender"/>.</summary>
public sealed class NotificationInfo
{
    /// <summary>The small icon resource used when the caller names none.</summary>
    public const string DefaultSmallIcon = "orvio_small";

    /// <summary>The large icon resource of the build; no send uses it.</summary>
    public const string DefaultLargeIcon = "orvio_large";

    public string Title { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;

    /// <summary>The moment of delivery as a phone wall time; when unset, <see cref="Day"/> days after today at <see cref="Hour"/>:<see cref="Minute"/>:<see cref="Second"/>.</summary>
    public DateTime? FireTime { get; set; }

    /// <summary>When set, it is delivered again at this interval after the first time.</summary>
    public TimeSpan? RepeatInterval { get; set; }

    /// <summary>Shows a running stopwatch instead of its time stamp.</summary>
    public bool UsesStopwatch { get; set; }

    /// <summary>A tap on it removes it.</summary>
    public bool ShouldAutoCancel { get; set; }

    public int Day { get; set; }

    public int Hour { get; set; }

    public int Minute { get; set; }

    public int Second { get; set; }

    public string SmallIcon { get; set; } = DefaultSmallIcon;

    public string? LargeIcon { get; set; }

    public NotificationChannel NotificationChannel { get; set; } = AndroidNotificationSender.FocusChannel;
}
