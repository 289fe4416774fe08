using System.Text.Json;

namespace Orvio.Desktop.Services;

/// <summary>
/// The alarm clock while the program runs: alarms are kept and ring at their hour on their
/// weekdays of the phone's local time (an alarm without weekdays rings once), as a banner and the
/// desktop's own notification. Checked once a second on the engine's timers. Given a file, the
/// alarms are kept there across runs, and one whose time passed while the program was closed
/// rings once at the next start (<see cref="Resume"/>). Main thread only.
/// </summary>
public sealed class DesktopAlarmService : IAlarmService
{
    public const string BannerTitle = "闹钟";

    private readonly DesktopOverlay _overlay;
    private readonly TimeProvider _clock;
    private readonly DesktopNotifier _notifier;
    private readonly EngineLog _log;
    private readonly List<(AlarmRequest Request, DateTimeOffset Next)> _alarms = new();
    private readonly string? _storePath;
    private TimerHandle _check;

    public DesktopAlarmService(DesktopOverlay overlay, TimeProvider clock, DesktopNotifier notifier, EngineLog log, string? storePath = null)
    {
        _overlay = overlay;
        _clock = clock;
        _notifier = notifier;
        _log = log;
        _storePath = storePath;
        Load();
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
        Save();
        StartChecking(1.0);
    }

    /// <summary>Starts the checks once the engine runs; an alarm that came due while the program was closed rings at once.</summary>
    public void Resume() => StartChecking(0);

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
        var rang = false;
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
            rang = true;
        }

        if (rang)
        {
            Save();
        }

        if (_alarms.Count == 0)
        {
            _check.Cancel();
            _check = default;
        }
    }

    private void StartChecking(double firstSeconds)
    {
        if (!_check.IsActive && _alarms.Count > 0 && _overlay.Engine is { } engine)
        {
            _check = engine.Timers.ScheduleRepeating(CheckDue, firstSeconds, 1.0, owner: this);
        }
    }

    private void Load()
    {
        if (_storePath is null || !File.Exists(_storePath))
        {
            return;
        }

        try
        {
            var stored = JsonSerializer.Deserialize<List<StoredAlarm>>(File.ReadAllText(_storePath)) ?? [];
            foreach (var alarm in stored)
            {
                if (alarm.Hour is < 0 or > 23 || alarm.Minutes is < 0 or > 59)
                {
                    continue;
                }

                var days = (alarm.Days ?? []).Where(Enum.IsDefined).Distinct().ToArray();
                _alarms.Add((new AlarmRequest(alarm.Hour, alarm.Minutes, alarm.Label ?? string.Empty, days, alarm.Vibrate, alarm.SkipUi), alarm.Next));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // An unreadable file is set aside, not overwritten, and the alarm clock starts empty.
            _log.Warning($"The alarms in {_storePath} cannot be read; they were set aside: {e.Message}");
            _alarms.Clear();
            try
            {
                File.Move(_storePath, _storePath + ".damaged", overwrite: true);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"The unreadable alarms file stays where it is: {moveFailure.Message}");
            }
        }
    }

    // Written whole to a side file, then moved over the old one, so a crash never leaves half a file.
    private void Save()
    {
        if (_storePath is null)
        {
            return;
        }

        try
        {
            var stored = _alarms.Select(a => new StoredAlarm
            {
                Hour = a.Request.Hour,
                Minutes = a.Request.Minutes,
                Label = a.Request.Label,
                Days = [.. a.Request.Days],
                Vibrate = a.Request.Vibrate,
                SkipUi = a.Request.SkipUi,
                Next = a.Next,
            }).ToList();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_storePath))!);
            var side = _storePath + ".tmp";
            File.WriteAllText(side, JsonSerializer.Serialize(stored));
            File.Move(side, _storePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The alarms cannot be kept in {_storePath}: {e.Message}");
        }
    }

    private sealed class StoredAlarm
    {
        public int Hour { get; set; }

        public int Minutes { get; set; }

        public string? Label { get; set; }

        public DayOfWeek[]? Days { get; set; }

        public bool Vibrate { get; set; }

        public bool SkipUi { get; set; }

        public DateTimeOffset Next { get; set; }
    }
}
