namespace Orvio.EndToEnd.Tests.Client;

/// <summary>
/// The stand-in server's clock in these tests: another clock's time, with a call to
/// <paramref name="woken"/> whenever one of the server's timers fires (an injected delay ending),
/// so the transport knows a reply is now on its way.
/// </summary>
internal sealed class ServerClock(TimeProvider inner, Action woken) : TimeProvider
{
    public override long TimestampFrequency => inner.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => inner.LocalTimeZone;

    public override DateTimeOffset GetUtcNow() => inner.GetUtcNow();

    public override long GetTimestamp() => inner.GetTimestamp();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        inner.CreateTimer(
            s =>
            {
                woken();
                callback(s);
            },
            state,
            dueTime,
            period);
}
