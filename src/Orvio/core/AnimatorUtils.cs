namespace Orvio.Core;

/// <summary>Lengths of animation clips.</summary>
public static class AnimatorUtils
{
    /// <summary>
    /// The length in whole milliseconds (truncated) of the clip <paramref name="clip"/> of the
    /// animator, from the clip table on its object; 0 when the animator, the name, the table or
    /// the clip is missing.
    /// </summary>
    public static int GetClipLength(Animator? animator, string? clip)
    {
        if (animator is null || animator.IsDestroyed || string.IsNullOrEmpty(clip))
        {
            return 0;
        }

        var table = animator.Owner.GetComponent<AnimationClipTable>();
        if (table is null || !table.TryGetLength(clip, out var seconds))
        {
            return 0;
        }

        return (int)Math.Min(int.MaxValue, Math.Floor(seconds * 1000));
    }
}
