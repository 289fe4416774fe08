namespace Orvio.Desktop.Services;

/// <summary>
/// Local notifications while the program runs: kept with their phone-clock time and delivered,
/// checked once a second on the engine's timers, as an in-window banner and the desktop's own
/// notification. Main thread only.
/// </summary>
public sealed class DesktopNotificationService : INotificationService
{
    private readonly DesktopOverlay _overlay;
    private readonly TimeProvider _clock;
    private readonly DesktopNotifier _notifier;
    private readonly EngineLog _log;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Pending> _pending = new();
    private readonly List<int> _due = new();
    private TimerHandle _check;
    private int _lastId;

    public DesktopNotificationService(DesktopOverlay overlay, TimeProvider clock, DesktopNotifier notifier, EngineLog log)
    {
        _overlay = overlay;
        _clock = clock;
        _notifier = notifier;
        _log = log;
    }

    public bool AreEnabled => true;

    /// <summary>Notifications scheduled and not yet delivered (repeating ones stay).</summary>
    public int PendingCount => _pending.Count;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels[channel.Id] = channel;
    }

    public void CancelAll()
    {
        _pending.Clear();
        StopChecking();
    }

    public int Schedule(NotificationRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!_channels.ContainsKey(request.ChannelId))
        {
            _log.Warning($"A notification goes out on the unregistered channel '{request.ChannelId}'.");
        }

        var id = ++_lastId;
        _pending[id] = new Pending(request, request.FireTime);
        if (!_check.IsActive && _overlay.Engine is { } engine)
        {
            // The first check comes on the next frame, so a moment already past is delivered at once.
            _check = engine.Timers.ScheduleRepeating(CheckDue, 0, 1.0, owner: this);
        }

        return id;
    }

    public void Cancel(int id)
    {
        _pending.Remove(id);
        if (_pending.Count == 0)
        {
            StopChecking();
        }
    }

    public void OpenSettings()
    {
        // A desktop has no settings page for the program's notifications.
    }

    private void CheckDue()
    {
        var now = _clock.GetUtcNow();
        foreach (var (id, pending) in _pending)
        {
            if (pending.Due <= now)
            {
                _due.Add(id);
            }
        }

        foreach (var id in _due)
        {
            var pending = _pending[id];
            var request = pending.Request;
            if (request.RepeatInterval is { } interval && interval > TimeSpan.Zero)
            {
                // After a long pause (the machine slept) it is delivered once, not once per missed interval.
                var next = pending.Due + interval;
                if (next <= now)
                {
                    next += interval * Math.Ceiling((now - next) / interval + 1e-9);
                }

                _pending[id] = pending with { Due = next };
            }
            else
            {
                _pending.Remove(id);
            }

            _overlay.ShowBanner(request.Title, request.Text);
            _notifier.Send(request.Title, request.Text);
        }

        _due.Clear();
        if (_pending.Count == 0)
        {
            StopChecking();
        }
    }

    private void StopChecking()
    {
        _check.Cancel();
        _check = default;
    }

    private readonly record struct Pending(NotificationRequest Request, DateTimeOffset Due);
}
