using Orvio.Shell;

namespace Orvio.Desktop.Tests.Support;

/// <summary>Checks the look tests make on a drawn picture, and the frames they run before drawing.</summary>
public static class LookAssert
{
    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public static bool Near((byte R, byte G, byte B) pixel, Color colour, int tolerance = 4) =>
        Math.Abs(pixel.R - (colour.R * 255)) <= tolerance && Math.Abs(pixel.G - (colour.G * 255)) <= tolerance && Math.Abs(pixel.B - (colour.B * 255)) <= tolerance;

    /// <summary>The opaque colour of <paramref name="over"/> laid at <paramref name="alpha"/> on <paramref name="under"/>.</summary>
    public static Color Blend(Color under, Color over, float alpha) => Color.Lerp(under, over, alpha) with { A = 1 };

    /// <summary>More than <paramref name="minimum"/> pixels of the text's colour inside its box: the text is drawn there, not clipped away.</summary>
    public static void AssertInk(Picture picture, RectF box, string what, Color? colour = null, int minimum = 30)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var ink = colour ?? Theme.Ink;
        var count = picture.Count((int)box.X, (int)box.Y, (int)Math.Ceiling(box.Width), (int)Math.Ceiling(box.Height), c => Near(c, ink, 40));
        Assert.True(count > minimum, $"{what}: {count} text pixels in {box}");
    }

    /// <summary>The inner box lies inside the outer one, give or take half a pixel of rounding.</summary>
    public static void AssertInside(RectF outer, RectF inner, string what) =>
        Assert.True(inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f, $"{what} {inner} inside {outer}");

    /// <summary>
    /// Runs frames of virtual time at 60 a second; the pages' animations end well within the
    /// default second. Every few frames the display's kept frame is repainted where the scene
    /// changed, so the picture drawn next is checked against partial repaints too.
    /// </summary>
    public static void Settle(GameEngine engine, int frames = 60)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var host = RenderHost.Current;
        for (var i = 0; i < frames; i++)
        {
            if (i % 6 == 0)
            {
                host?.Repaint(engine);
            }

            engine.Tick(1 / 60.0);
        }
    }
}
