namespace Orvio.Engine;

/// <summary>Advances every running tween once a frame, in the order they were started.</summary>
public sealed class AnimationSystem
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();

    internal AnimationSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>True while a tween runs (a decorative one standing still included).</summary>
    public bool IsBusy => _tweens.Count > 0 || _added.Count > 0;

    public int ActiveCount => _tweens.Count + _added.Count;

    /// <summary>Starts a tween that calls <paramref name="apply"/> with the eased progress from 0 to 1.</summary>
    public Tween Start(SceneObject? owner, float durationSeconds, Action<float> apply)
    {
        var tween = new Tween(owner, durationSeconds, apply, _engine.RealTimeTicks);
        _added.Add(tween);
        return tween;
    }

    /// <summary>Kills the tweens owned by <paramref name="owner"/> (without completing them).</summary>
    public void KillOwnedBy(SceneObject owner)
    {
        foreach (var tween in _tweens)
        {
            if (tween.Owner == owner)
            {
                tween.Kill();
            }
        }

        foreach (var tween in _added)
        {
            if (tween.Owner == owner)
            {
                tween.Kill();
            }
        }
    }

    /// <summary>Engine ticks until a running tween shows its next value (0: at the next frame), or null when none moves.</summary>
    public long? TicksUntilNextStep()
    {
        long? soonest = _added.Count > 0 ? 0 : null;
        var paused = !_engine.IsApplicationFocused;
        var now = _engine.RealTimeTicks;
        for (var i = 0; i < _tweens.Count && soonest != 0; i++)
        {
            if (_tweens[i].TicksUntilNextStep(now, paused) is { } wait && (soonest is null || wait < soonest))
            {
                soonest = wait;
            }
        }

        return soonest;
    }

    internal void Advance(long nowTicks)
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }

        if (_tweens.Count == 0)
        {
            return;
        }

        var paused = !_engine.IsApplicationFocused;
        var write = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Advance(nowTicks, paused))
            {
                _tweens[write++] = tween;
            }
        }

        // What the tweens change marks itself through the setters, so only that is drawn.
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
