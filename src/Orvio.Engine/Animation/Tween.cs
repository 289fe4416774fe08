namespace Orvio.Engine;

/// <summary>
/// A value moved from its start to its end over a duration of engine time. Made by the
/// <see cref="TweenExtensions"/>; advanced by Tick; killed with its owner object.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly long _startTicks;
    private Action? _onComplete;
    private float _delay;

    internal Tween(SceneObject? owner, float durationSeconds, Action<float> apply, long startTicks)
    {
        Owner = owner;
        _startTicks = startTicks;
        Duration = Math.Max(0, durationSeconds);
        _apply = apply;
    }

    public SceneObject? Owner { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool IsActive { get; private set; } = true;

    /// <summary>Completes when the tween ends, whether it ran out or was killed.</summary>
    public Task Completion => _done.Task;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delay = Math.Max(0, seconds);
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            _apply(1f);
        }

        Finish(runCallback: complete);
    }

    /// <summary>Returns false once the tween has ended. Progress comes from engine time, so it never drifts.</summary>
    internal bool Advance(long nowTicks)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Owner is { IsDestroyed: true })
        {
            Finish(runCallback: false);
            return false;
        }

        var elapsed = ((nowTicks - _startTicks) / (double)TimeSpan.TicksPerSecond) - _delay;
        if (elapsed < 0)
        {
            return true;
        }

        var t = Duration <= 0 ? 1f : (float)Math.Clamp(elapsed / Duration, 0, 1);
        _apply(Easing.Apply(Ease, t));
        if (t < 1f)
        {
            return true;
        }

        Finish(runCallback: true);
        return false;
    }

    private void Finish(bool runCallback)
    {
        IsActive = false;
        if (runCallback)
        {
            try
            {
                _onComplete?.Invoke();
            }
            catch (Exception exception)
            {
                GameEngine.CurrentOrNull?.Log.Exception(exception);
            }
        }

        _done.TrySetResult();
    }
}
