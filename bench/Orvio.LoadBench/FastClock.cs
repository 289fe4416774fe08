using System.Diagnostics;

namespace Orvio.LoadBench;

/// <summary>
/// A clock that runs <see cref="Speed"/> times faster than real time, shared by the server and
/// the simulated players, so a focus minute passes in a fraction of a second and the server's
/// catch-minute check still holds.
/// </summary>
internal sealed class FastClock(double speed) : TimeProvider
{
    private readonly DateTimeOffset _start = DateTimeOffset.UtcNow;
    private readonly long _startTicks = Stopwatch.GetTimestamp();

    public double Speed { get; } = speed;

    public override DateTimeOffset GetUtcNow() =>
        _start + (Stopwatch.GetElapsedTime(_startTicks) * Speed);

    /// <summary>Real time until the clock shows <paramref name="when"/>.</summary>
    public TimeSpan RealDelayUntil(DateTimeOffset when)
    {
        var left = (when - GetUtcNow()) / Speed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
