namespace Orvio.Engine;

/// <summary>
/// A scripted component: the lifecycle of <see cref="Component"/> plus timed calls and delays
/// that die with the object, so a destroyed popup's pending work never runs.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Cancelled when the object is destroyed.</summary>
    public CancellationToken DestroyToken => Owner.DestroyToken;

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/>.</summary>
    public TimerHandle Invoke(Action action, double delaySeconds) =>
        Engine.Timers.Schedule(action, delaySeconds, owner: this);

    /// <summary>Calls <paramref name="action"/> first after <paramref name="firstSeconds"/>, then every <paramref name="intervalSeconds"/>.</summary>
    public TimerHandle InvokeRepeating(Action action, double firstSeconds, double intervalSeconds) =>
        Engine.Timers.ScheduleRepeating(action, firstSeconds, intervalSeconds, owner: this);

    /// <summary>Cancels every timed call of this behaviour.</summary>
    public void CancelInvoke() => Engine.Timers.CancelAll(this);

    public bool IsInvoking() => Engine.Timers.HasPending(this);

    /// <summary>A delay on engine time that is cancelled when the object is destroyed.</summary>
    public Task Delay(double delayMs) => Engine.Timers.Delay(delayMs, DestroyToken);

    public Task NextFrame() => Engine.Timers.Frames(1, DestroyToken);

    public Task WaitUntil(Func<bool> condition) => Engine.Timers.WaitUntil(condition, DestroyToken);
}
