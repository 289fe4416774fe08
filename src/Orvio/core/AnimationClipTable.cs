namespace Orvio.Core;

/// <summary>
/// The clip lengths of an object's <see cref="Animator"/>, set by the template that builds its
/// states: the animator plays tweens made on demand, so their length is not known before they play.
/// </summary>
public sealed class AnimationClipTable : Component
{
    private readonly Dictionary<string, double> _lengths = new(StringComparer.Ordinal);

    /// <summary>Sets the length of the clip <paramref name="name"/>, in seconds.</summary>
    public AnimationClipTable Set(string name, double lengthSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _lengths[name] = Math.Max(0, lengthSeconds);
        return this;
    }

    public bool TryGetLength(string name, out double lengthSeconds) => _lengths.TryGetValue(name, out lengthSeconds);
}
