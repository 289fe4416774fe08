namespace Orvio.Engine;

/// <summary>One local notification to schedule.</summary>
/// <param name="FireTime">When it is delivered, on the phone clock. A moment already past is delivered at once.</param>
/// <param name="ChannelId">The registered channel it goes out on ("focus").</param>
/// <param name="RepeatInterval">When set, it is delivered again at this interval after the first time.</param>
/// <param name="UsesStopwatch">Shows a running stopwatch instead of its time stamp.</param>
/// <param name="AutoCancel">A tap on it removes it.</param>
/// <param name="SmallIcon">Name of the small icon resource.</param>
/// <param name="LargeIcon">Name of the large icon resource, or null for none.</param>
public sealed record NotificationRequest(
    string Title,
    string Text,
    DateTimeOffset FireTime,
    string ChannelId,
    TimeSpan? RepeatInterval,
    bool UsesStopwatch,
    bool AutoCancel,
    string SmallIcon,
    string? LargeIcon);
