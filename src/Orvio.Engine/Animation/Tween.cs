namespace Orvio.Engine;

/// <summary>
/// A value moved from its start to its end over a duration of engine time. Made by the
/// <see cref="TweenExtensions"/>; advanced by Tick; killed with its owner object.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _startTicks;
    private long _lastTicks;
    private long _shownStep = -1;
    private Action? _onComplete;
    private float _delay;

    internal Tween(SceneObject? owner, float durationSeconds, Action<float> apply, long startTicks)
    {
        Owner = owner;
        _startTicks = startTicks;
        _lastTicks = startTicks;
        Duration = Math.Max(0, durationSeconds);
        _apply = apply;
    }

    public SceneObject? Owner { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Frames a second this tween needs; 0: every frame the host makes (60 a second).</summary>
    public float FramesPerSecond { get; private set; }

    /// <summary>A decorative loop: at most <see cref="DecorativeFramesPerSecond"/>, and still while the window is inactive.</summary>
    public bool IsDecorative { get; private set; }

    /// <summary>The frame rate of decorative motion (a ringing bell, a breathing halo).</summary>
    public const float DecorativeFramesPerSecond = 30f;

    public bool IsActive { get; private set; } = true;

    /// <summary>Completes when the tween ends, whether it ran out or was killed.</summary>
    public Task Completion => _done.Task;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Moves at most <paramref name="framesPerSecond"/> times a second, on whole steps of engine time.</summary>
    public Tween SetFrameRate(float framesPerSecond)
    {
        FramesPerSecond = Math.Max(0f, framesPerSecond);
        return this;
    }

    /// <summary>Marks the tween as decoration: 30 frames a second at most, and it stands still while the window is inactive.</summary>
    public Tween SetDecorative()
    {
        IsDecorative = true;
        return SetFrameRate(DecorativeFramesPerSecond);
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

    /// <summary>
    /// Returns false once the tween has ended. Progress comes from engine time, so it never drifts;
    /// a paused decorative tween moves its start on by the time it stood still.
    /// </summary>
    internal bool Advance(long nowTicks, bool paused)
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

        var standing = paused && IsDecorative;
        if (standing)
        {
            _startTicks += nowTicks - _lastTicks;
        }

        _lastTicks = nowTicks;
        if (standing)
        {
            return true;
        }

        var elapsed = ((nowTicks - _startTicks) / (double)TimeSpan.TicksPerSecond) - _delay;
        if (elapsed < 0)
        {
            return true;
        }

        var t = Duration <= 0 ? 1f : (float)Math.Clamp(elapsed / Duration, 0, 1);
        if (FramesPerSecond > 0f && t < 1f)
        {
            // Whole steps only: a step already shown needs no new frame.
            var step = (long)Math.Floor(elapsed * FramesPerSecond);
            if (step == _shownStep)
            {
                return true;
            }

            _shownStep = step;
            t = Duration <= 0 ? 1f : (float)Math.Clamp(step / FramesPerSecond / Duration, 0, 1);
        }

        _apply(Easing.Apply(Ease, t));
        if (t < 1f)
        {
            return true;
        }

        Finish(runCallback: true);
        return false;
    }

    /// <summary>
    /// Engine ticks from <paramref name="nowTicks"/> until this tween next shows a new value,
    /// or null while it stands still.
    /// </summary>
    internal long? TicksUntilNextStep(long nowTicks, bool paused)
    {
        if (!IsActive || (paused && IsDecorative))
        {
            return null;
        }

        var startTicks = _startTicks + (long)(_delay * TimeSpan.TicksPerSecond);
        if (nowTicks < startTicks)
        {
            return startTicks - nowTicks;
        }

        if (FramesPerSecond <= 0f)
        {
            return 0;
        }

        var stepTicks = (long)(TimeSpan.TicksPerSecond / FramesPerSecond);
        var next = startTicks + ((((nowTicks - startTicks) / stepTicks) + 1) * stepTicks);
        return Math.Max(0, next - nowTicks);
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
