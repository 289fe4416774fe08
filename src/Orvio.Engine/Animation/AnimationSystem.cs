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

    /// <summary>True while a tween runs.</summary>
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

        var write = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Advance(nowTicks))
            {
                _tweens[write++] = tween;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
        _engine.MarkVisualChanged();
    }
}
