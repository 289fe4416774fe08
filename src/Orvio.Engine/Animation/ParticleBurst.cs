using System.Numerics;

namespace Orvio.Engine;

/// <summary>
/// Small pictures that fly from one canvas point to another along a curve, one after the
/// other, each reporting its arrival (a coin landing on its counter, say).
/// </summary>
public sealed class ParticleBurst : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float ParticleSize { get; set; } = 32f;

    /// <summary>How far the curve may bow away from the straight line, in pixels.</summary>
    public float Spread { get; set; } = 120f;

    /// <summary>Seconds between two launches.</summary>
    public float Stagger { get; set; } = 0.06f;

    public float FlightSeconds { get; set; } = 0.6f;

    public int Seed { get; set; } = 1;

    /// <summary>Launches <paramref name="count"/> particles; <paramref name="onArrive"/> gets each one's index as it lands.</summary>
    public async Task Emit(int count, Vector2 fromCanvas, Vector2 toCanvas, Action<int>? onArrive = null)
    {
        var canvas = Engine.Canvas;
        var random = new Random(Seed);
        var tasks = new List<Task>(count);
        for (var i = 0; i < count; i++)
        {
            var index = i;
            var particle = new SceneObject("Particle", canvas);
            particle.Rect.Place(Vector2.Zero, new Vector2(ParticleSize, ParticleSize));
            particle.Rect.Pivot = new Vector2(0.5f, 0.5f);
            particle.Rect.AnchoredPosition = fromCanvas;
            var image = particle.AddComponent<Image>();
            image.Sprite = Sprite;
            image.Color = Color;
            image.RaycastTarget = false;
            image.CornerRadius = Sprite is null ? ParticleSize / 2 : 0;
            var bend = new Vector2((float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1)) * Spread;
            var control = ((fromCanvas + toCanvas) / 2) + bend;
            var tween = particle.Value(0, 1, FlightSeconds, t =>
            {
                var a = Vector2.Lerp(fromCanvas, control, t);
                var b = Vector2.Lerp(control, toCanvas, t);
                particle.Rect.AnchoredPosition = Vector2.Lerp(a, b, t);
            }).SetEase(Ease.InOutQuad).SetDelay(i * Stagger);
            tween.OnComplete(() =>
            {
                SceneObject.Destroy(particle);
                onArrive?.Invoke(index);
            });
            tasks.Add(tween.Completion);
        }

        // Awaited one by one on the engine's context, so the burst ends inside a Tick.
        foreach (var task in tasks)
        {
            await task;
        }
    }
}
