namespace Orvio.Shell;

/// <summary>Shows exactly one toast at a time, in order of arrival; a burst is shown one after another, none dropped.</summary>
public sealed class OrvioNotificationQueue : Singleton<OrvioNotificationQueue>
{
    private readonly Queue<OrvioQueuedNotification> _pendingNotifications = new(8);
    private bool _notificationActive;

    /// <summary>A toast is on screen.</summary>
    public bool NotificationActive => _notificationActive;

    public int PendingCount => _pendingNotifications.Count;

    /// <summary>The toast on screen, if any.</summary>
    public OrvioNotification? Current { get; private set; }

    public void EnqueueNotification(Template prefab, SceneObject canvas, OrvioNotificationType type, OrvioNotificationPositionType position, float duration, string? title, string? message, Color color)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(canvas);
        _pendingNotifications.Enqueue(new OrvioQueuedNotification(prefab, canvas, type, position, duration, title, message, color));
    }

    protected override void Update()
    {
        if (_notificationActive || !_pendingNotifications.TryDequeue(out var next))
        {
            return;
        }

        SceneObject? toast = null;
        try
        {
            toast = next.Prefab.Instantiate(next.Canvas);
            var notification = toast.GetComponent<OrvioNotification>()
                ?? throw new InvalidOperationException($"The toast template {next.Prefab.Name} carries no toast.");
            _notificationActive = true;
            Current = notification;
            notification.OnCompleted += () =>
            {
                _notificationActive = false;
                Current = null;
            };
            notification.Launch(next.Type, next.Position, next.Duration, next.Title, next.Message, next.BackColor);
        }
        catch (Exception exception)
        {
            // A toast that cannot be shown must not hold up the ones behind it.
            Engine.Log.Exception(exception);
            _notificationActive = false;
            Current = null;
            SceneObject.Destroy(toast);
        }
    }
}
