using Microsoft.Xna.Framework;

namespace Orvio.Desktop.Rendering;

/// <summary>
/// Turns the scene's damaged canvas rectangles into the few target-pixel areas a frame draws
/// again: widened to whole pixels with a margin for smoothed edges, overlapping ones merged,
/// and the whole target when most of it changed anyway.
/// </summary>
public static class DamageAreas
{
    /// <summary>Past this many separate areas one area around them all is cheaper than their passes.</summary>
    public const int MaxAreas = 6;

    /// <summary>When the areas cover more than this share of the target, the frame is drawn whole.</summary>
    public const float FullShare = 0.5f;

    // Smoothed edges and linear sampling reach a pixel past a shape's edge.
    private const int Margin = 2;

    /// <summary>Fills <paramref name="areas"/> and answers false, or answers true when the frame should be drawn whole.</summary>
    public static bool Merge(IReadOnlyList<RectF> damage, CanvasViewport viewport, List<Rectangle> areas)
    {
        ArgumentNullException.ThrowIfNull(damage);
        ArgumentNullException.ThrowIfNull(areas);
        areas.Clear();
        var target = new Rectangle(0, 0, viewport.TargetWidth, viewport.TargetHeight);
        foreach (var rect in damage)
        {
            var pixels = viewport.ToTarget(rect);
            if (pixels.IsEmpty || float.IsNaN(pixels.X) || float.IsNaN(pixels.Y))
            {
                continue;
            }

            var left = (int)Math.Floor(Math.Max(pixels.X, -1e6f)) - Margin;
            var top = (int)Math.Floor(Math.Max(pixels.Y, -1e6f)) - Margin;
            var right = (int)Math.Ceiling(Math.Min(pixels.Right, 1e6f)) + Margin;
            var bottom = (int)Math.Ceiling(Math.Min(pixels.Bottom, 1e6f)) + Margin;
            var area = Rectangle.Intersect(new Rectangle(left, top, right - left, bottom - top), target);
            if (area.Width > 0 && area.Height > 0)
            {
                Add(areas, area);
            }
        }

        if (areas.Count > MaxAreas)
        {
            var all = areas[0];
            for (var i = 1; i < areas.Count; i++)
            {
                all = Rectangle.Union(all, areas[i]);
            }

            areas.Clear();
            areas.Add(all);
        }

        long covered = 0;
        foreach (var area in areas)
        {
            covered += (long)area.Width * area.Height;
        }

        return covered > (long)target.Width * target.Height * FullShare;
    }

    // Adds an area, swallowing every area it touches, so the result never overlaps itself.
    private static void Add(List<Rectangle> areas, Rectangle area)
    {
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < areas.Count; i++)
            {
                if (Touches(areas[i], area))
                {
                    area = Rectangle.Union(areas[i], area);
                    areas.RemoveAt(i);
                    merged = true;
                    break;
                }
            }
        }

        areas.Add(area);
    }

    private static bool Touches(Rectangle a, Rectangle b) =>
        a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;
}
