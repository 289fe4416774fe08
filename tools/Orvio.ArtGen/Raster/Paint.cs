/*
 * Supplies the colour of a shape at any point, as one solid colour or as a linear or radial
 * gradient. The factories and the conversion from Rgba hide the concrete classes; both gradients
 * reduce a point to a position t and leave the colour to Sample, which needs at least one stop.
 */
using System.Numerics;

namespace Orvio.ArtGen.Raster;

/// <summary>What a shape is filled with: a colour at each point of the picture.</summary>
public abstract class Paint
{
    public static implicit operator Paint(Rgba color) => new SolidPaint(color);

    public abstract Rgba At(float x, float y);

    public static Paint Linear(Vector2 from, Vector2 to, params Rgba[] colors) => new LinearPaint(from, to, colors);

    public static Paint Radial(Vector2 centre, float radius, params Rgba[] colors) => new RadialPaint(centre, radius, colors);

    /// <summary>Evenly spaced colour stops, clamped at both ends.</summary>
    protected static Rgba Sample(Rgba[] stops, float t)
    {
        if (stops.Length == 1)
        {
            return stops[0];
        }

        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        // With three stops, t = 0.75 becomes 1.5, halfway between stops 1 and 2. The cap on i
        // keeps t = 1 on the last pair.
        var i = Math.Min((int)t, stops.Length - 2);
        return stops[i].Mix(stops[i + 1], t - i);
    }

    private sealed class SolidPaint(Rgba color) : Paint
    {
        public override Rgba At(float x, float y) => color;
    }

    private sealed class LinearPaint(Vector2 from, Vector2 to, Rgba[] colors) : Paint
    {
        /// <summary>
        /// Dividing by the squared length makes the dot product 0 at from and 1 at to. The floor
        /// avoids a division by zero when both coincide.
        /// </summary>
        private readonly Vector2 _axis = (to - from) / Math.Max(1e-6f, Vector2.DistanceSquared(from, to));

        public override Rgba At(float x, float y) => Sample(colors, Vector2.Dot(new Vector2(x, y) - from, _axis));
    }

    private sealed class RadialPaint(Vector2 centre, float radius, Rgba[] colors) : Paint
    {
        public override Rgba At(float x, float y) => Sample(colors, Vector2.Distance(new Vector2(x, y), centre) / radius);
    }
}
