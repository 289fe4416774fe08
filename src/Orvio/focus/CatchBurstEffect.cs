namespace Orvio.Focus;

/// <summary>
/// A catch burst of the catch panel: for as long as <see cref="Duration"/> lasts it sends
/// pictures flying, two a second, from <see cref="From"/> to <see cref="To"/>, and each one that
/// lands calls <see cref="OnParticleArrive"/> (the panel's counter moves up by one).
/// </summary>
public sealed class CatchBurstEffect : Behaviour
{
    /// <summary>Pictures sent per second of <see cref="Duration"/>.</summary>
    public const float EmissionRate = 2f;

    private int _playing;

    public ParticleBurst Burst { get; set; } = null!;

    public SceneObject From { get; set; } = null!;

    public SceneObject To { get; set; } = null!;

    public Action? OnParticleArrive { get; set; }

    /// <summary>Seconds of sending; a burst of n sends n pictures when it lasts n × 0.5 + 0.1 s.</summary>
    public float Duration { get; set; }

    /// <summary>No burst is flying.</summary>
    public bool IsStopped => _playing == 0;

    /// <summary>How many pictures one burst of <paramref name="durationSeconds"/> sends.</summary>
    public static int ParticlesFor(float durationSeconds) => Math.Max(1, (int)MathF.Floor(durationSeconds * EmissionRate));

    /// <summary>Starts a burst of <see cref="Duration"/>; <see cref="IsStopped"/> turns false at once.</summary>
    public void Play()
    {
        _playing++;
        Run(ParticlesFor(Duration)).Forget();
    }

    private async Task Run(int count)
    {
        try
        {
            // Placed by the layout pass: wait for it when the panel has only just been built.
            if (From.Rect.WorldRect.Width <= 0)
            {
                await NextFrame();
            }

            Burst.Stagger = 1f / EmissionRate;
            await Burst.Emit(count, From.Rect.WorldRect.Center, To.Rect.WorldRect.Center, _ =>
            {
                if (!IsDestroyed)
                {
                    OnParticleArrive?.Invoke();
                }
            });
        }
        catch (OperationCanceledException)
        {
            // The panel went with its page.
        }
        finally
        {
            _playing--;
        }
    }
}
