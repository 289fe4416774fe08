namespace Orvio.Desktop.Services;

/// <summary>
/// The alarm clock while the program runs: alarms are kept and ring at their hour on their
/// weekdays of the phone's local time (an alarm without weekdays rings once), as a banner and the
/// desktop's own notification. Checked once a second on the engine's timers. Main thread only.
/// </summary>
public sealed class DesktopAlarmService : IAlarmService
{
    public const string BannerTitle = "闹钟";

    private readonly DesktopOverlay _overlay;
    private readonly TimeProvider _clock;
    private readonly DesktopNotifier _notifier;
    private readonly EngineLog _log;
    private readonly List<(AlarmRequest Request, DateTimeOffset Next)> _alarms = new();
    private TimerHandle _check;

    public DesktopAlarmService(DesktopOverlay overlay, TimeProvider clock, DesktopNotifier notifier, EngineLog log)
    {
        _overlay = overlay;
        _clock = clock;
        _notifier = notifier;
        _log = log;
    }

    public bool CanShowAndSetAlarms => true;

    public int AlarmCount => _alarms.Count;

    public void SetRepeatingAlarm(AlarmRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Hour is < 0 or > 23 || request.Minutes is < 0 or > 59)
        {
            _log.Warning($"An alarm at {request.Hour}:{request.Minutes} is no time of day; it was not set.");
            return;
        }

        _alarms.Add((request, NextRing(request, _clock.GetUtcNow(), _clock.LocalTimeZone)));
        if (!_check.IsActive && _overlay.Engine is { } engine)
        {
            _check = engine.Timers.ScheduleRepeating(CheckDue, 1.0, 1.0, owner: this);
        }
    }

    /// <summary>The first moment after <paramref name="now"/> at the alarm's time on one of its weekdays (any day when it has none).</summary>
    public static DateTimeOffset NextRing(AlarmRequest request, DateTimeOffset now, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(zone);
        var local = TimeZoneInfo.ConvertTime(now, zone);
        for (var day = 0; day <= 7; day++)
        {
            var date = local.Date.AddDays(day);
            if (request.Days.Count > 0 && !request.Days.Contains(date.DayOfWeek))
            {
                continue;
            }

            var time = date.AddHours(request.Hour).AddMinutes(request.Minutes);
            if (zone.IsInvalidTime(time))
            {
                // Skipped by a clock change: it rings when the clock reaches the next valid minute.
                time = time.AddHours(1);
            }

            var moment = new DateTimeOffset(time, zone.GetUtcOffset(time));
            if (moment > now)
            {
                return moment;
            }
        }

        return now.AddDays(7);
    }

    private void CheckDue()
    {
        var now = _clock.GetUtcNow();
        for (var i = _alarms.Count - 1; i >= 0; i--)
        {
            var (request, next) = _alarms[i];
            if (next > now)
            {
                continue;
            }

            if (request.Days.Count == 0)
            {
                _alarms.RemoveAt(i);
            }
            else
            {
                _alarms[i] = (request, NextRing(request, now, _clock.LocalTimeZone));
            }

            _overlay.ShowBanner(BannerTitle, request.Label);
            _notifier.Send(BannerTitle, request.Label);
        }

        if (_alarms.Count == 0)
        {
            _check.Cancel();
            _check = default;
        }
    }
}
