namespace Orvio.Engine;

/// <summary>
/// The engine's real time as a <see cref="TimeProvider"/>, for code that takes one (time-outs):
/// its timers fire inside Tick, so tests move them with virtual time.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly EngineTimers _timers;
    private readonly TimeProvider _wallClock;

    internal EngineTimeProvider(EngineTimers timers, TimeProvider wallClock)
    {
        _timers = timers;
        _wallClock = wallClock;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _timers.NowTicks;

    public override DateTimeOffset GetUtcNow() => _wallClock.GetUtcNow();

    public override TimeZoneInfo LocalTimeZone => _wallClock.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        _timers.CreateTimer(callback, state, dueTime, period);
}
