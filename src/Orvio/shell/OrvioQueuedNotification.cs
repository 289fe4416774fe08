namespace Orvio.Shell;

/// <summary>A toast waiting for its turn. A <see cref="BackColor"/> of all zeros keeps the template's colour.</summary>
public sealed record OrvioQueuedNotification(
    Template Prefab,
    SceneObject Canvas,
    OrvioNotificationType Type,
    OrvioNotificationPositionType Position,
    float Duration,
    string? Title,
    string? Message,
    Color BackColor);
