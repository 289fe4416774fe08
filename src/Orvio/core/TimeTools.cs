using System.Globalization;

namespace Orvio.Core;

/// <summary>
/// The app clock. It runs on the phone's clock until the first server-time sync; after a sync
/// it runs from the synced time plus the engine's real time since then, so moving the phone's
/// clock no longer moves it. Dates handed out are wall times in the phone's time zone
/// (<see cref="DateTimeKind.Unspecified"/>); epoch values convert with the zone rules of the
/// instant they name.
/// </summary>
public static class TimeTools
{
    /// <summary>1970-01-01 00:00:00, the epoch, read as UTC.</summary>
    public static readonly DateTime Date1970Root = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly DateTime _epochUtc = DateTime.SpecifyKind(Date1970Root, DateTimeKind.Utc);

    /// <summary>True once the app clock runs from a sync rather than from the phone's clock.</summary>
    public static bool IsSynced => SyncState.HasInstance && SyncState.Instance.Synced;

    private static TimeZoneInfo PhoneZone => GameEngine.Current.PhoneClock.LocalTimeZone;

    /// <summary>Restarts the app clock from <paramref name="time"/>, whole seconds since 1970 (UTC).</summary>
    public static void Sync(long time)
    {
        var state = SyncState.Instance;
        state.ValidStartGameTime = GameEngine.Current.RealTimeSinceStartup;
        state.ServerTime = time;
        state.Synced = true;
    }

    /// <summary>The app clock's now, as a wall time in the phone's time zone.</summary>
    public static DateTime GetSystemTime() => ToPhoneLocal(GetSystemInstant());

    /// <summary>The phone clock's now, as a wall time in the phone's time zone.</summary>
    public static DateTime GetPhoneTime() => ToPhoneLocal(GameEngine.Current.PhoneClock.GetUtcNow().UtcDateTime);

    /// <summary>Whole seconds from the epoch to <paramref name="t"/>, truncated toward zero.</summary>
    public static long DateTime2Stamp(DateTime t) => (ToUtc(t) - _epochUtc).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>Whole milliseconds from the epoch to <paramref name="t"/>, truncated toward zero.</summary>
    public static long DateTime2MilliStamp(DateTime t) => (ToUtc(t) - _epochUtc).Ticks / TimeSpan.TicksPerMillisecond;

    // The stamps come straight from the instant: a wall time in a repeated autumn hour would
    // otherwise name two instants.
    public static long GetSecondStamp() => (GetSystemInstant() - _epochUtc).Ticks / TimeSpan.TicksPerSecond;

    public static long GetMilliStamp() => (GetSystemInstant() - _epochUtc).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>The epoch plus <paramref name="ms"/> milliseconds, as a wall time in the phone's time zone.</summary>
    public static DateTime MilliStampToDateTime(long ms) => ToPhoneLocal(_epochUtc.AddMilliseconds(ms));

    public static bool IsSimilarMonth(DateTime a, DateTime b) => a.Year == b.Year && a.Month == b.Month;

    /// <summary>The same calendar date (year, month, day); the caller picks the clock both come from.</summary>
    public static bool IsSameDay(DateTime a, DateTime b) => a.Date == b.Date;

    /// <summary>The word for the part of the day that <paramref name="t"/>'s hour falls in.</summary>
    public static string GetTimeDesc(DateTime t) => t.Hour switch
    {
        <= 4 => "凌晨",
        <= 7 => "清晨",
        <= 12 => "上午",
        13 => "中午",
        <= 18 => "下午",
        <= 20 => "傍晚",
        <= 22 => "夜晚",
        _ => "深夜",
    };

    /// <summary>
    /// Reads a date text with the invariant culture. A text without a zone is a wall time in
    /// the phone's time zone; one with "Z" or an offset is that instant, turned into the
    /// phone's wall time.
    /// </summary>
    public static bool TryParseDateTime(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var trimmed = text.Trim();
        if (!DateTime.TryParse(trimmed, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
        {
            return false;
        }

        if (parsed.Kind == DateTimeKind.Unspecified)
        {
            value = parsed;
            return true;
        }

        // With a zone: take the instant exactly as written, whatever the machine's own zone is.
        if (!DateTimeOffset.TryParse(trimmed, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var instant))
        {
            return false;
        }

        value = ToPhoneLocal(instant.UtcDateTime);
        return true;
    }

    /// <summary>A UTC instant as a wall time in the phone's time zone.</summary>
    internal static DateTime ToPhoneLocal(DateTime utc)
    {
        var zone = PhoneZone;
        if (ZoneHour.OffsetAt(zone, utc) is { } offset)
        {
            return new DateTime(utc.Ticks + offset, DateTimeKind.Unspecified);
        }

        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone), DateTimeKind.Unspecified);
    }

    /// <summary>A UTC date as it is; any other date as a wall time in the phone's time zone.</summary>
    internal static DateTime ToUtc(DateTime t)
    {
        if (t.Kind == DateTimeKind.Utc)
        {
            return t;
        }

        // GetUtcOffset also answers for wall times that a clock change skips, where a conversion would throw.
        var wall = DateTime.SpecifyKind(t, DateTimeKind.Unspecified);
        return DateTime.SpecifyKind(wall - PhoneZone.GetUtcOffset(wall), DateTimeKind.Utc);
    }

    /// <summary>The app clock's now as a UTC instant.</summary>
    internal static DateTime GetSystemInstant()
    {
        var engine = GameEngine.Current;
        if (!IsSynced)
        {
            return engine.PhoneClock.GetUtcNow().UtcDateTime;
        }

        var state = SyncState.Instance;
        var sinceSync = engine.RealTimeSinceStartup - state.ValidStartGameTime;
        return _epochUtc.AddTicks((state.ServerTime * TimeSpan.TicksPerSecond) + (long)Math.Round(sinceSync * TimeSpan.TicksPerSecond));
    }

    /// <summary>The base of the last sync; it lives with the engine, so every run starts unsynced.</summary>
    private sealed class SyncState : Singleton<SyncState>
    {
        public bool Synced { get; set; }

        /// <summary>Seconds since 1970 of the last sync.</summary>
        public long ServerTime { get; set; }

        /// <summary>The engine's real time at the last sync, in seconds.</summary>
        public double ValidStartGameTime { get; set; }
    }
}

/// <summary>
/// The zone's offset for whole UTC hours, kept per thread for the last few hours asked about: a
/// reply's dates are converted by the hundred and fall in few hours, and each conversion by the
/// zone's rules costs far more than the addition. An hour is kept only when its first and last
/// instants have the same offset, so an hour with a clock change in it is always converted by the
/// rules; the dates at the ends of the calendar are too.
/// </summary>
internal sealed class ZoneHour
{
    private const int Kept = 8;

    [ThreadStatic]
    private static ZoneHour?[]? _hours;

    private readonly TimeZoneInfo _zone;
    private readonly long _hour;
    private readonly long? _offset;

    private ZoneHour(TimeZoneInfo zone, long hour)
    {
        _zone = zone;
        _hour = hour;
        var first = hour * TimeSpan.TicksPerHour;
        var last = first + TimeSpan.TicksPerHour - 1;
        if (first >= TimeSpan.TicksPerDay && last < DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay)
        {
            var atFirst = zone.GetUtcOffset(new DateTime(first, DateTimeKind.Utc));
            var atLast = zone.GetUtcOffset(new DateTime(last, DateTimeKind.Utc));
            _offset = atFirst == atLast ? atFirst.Ticks : null;
        }
    }

    /// <summary>The offset of <paramref name="zone"/> at <paramref name="utc"/> in ticks, or null where the rules must be asked.</summary>
    public static long? OffsetAt(TimeZoneInfo zone, DateTime utc)
    {
        var hour = utc.Ticks / TimeSpan.TicksPerHour;
        var hours = _hours ??= new ZoneHour?[Kept];
        var slot = (int)(hour & (Kept - 1));
        var kept = hours[slot];
        if (kept is null || kept._hour != hour || !ReferenceEquals(kept._zone, zone))
        {
            hours[slot] = kept = new ZoneHour(zone, hour);
        }

        return kept._offset;
    }
}
