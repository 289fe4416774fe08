/*
 * Turns vector paths into masks with one float per pixel, which the image then multiplies into its
 * paint. Both entry points start from the path's flattened polylines. Fill sorts the edges by
 * their top, sweeps down the rows with a list of active edges, and lets AddSpan collect the
 * covered stretches of each sub-row. Stroke instead keeps the smallest distance from each pixel
 * centre to any segment and turns it into coverage at the end. No state survives a call.
 */
using System.Numerics;

namespace Orvio.ArtGen.Raster;

/// <summary>
/// Decides which stretches between crossings are inside. For two nested circles drawn in the same
/// direction, NonZero fills the inner one too, while EvenOdd leaves it as a hole.
/// </summary>
public enum FillRule
{
    NonZero,
    EvenOdd,
}

/// <summary>
/// How much of each pixel a shape covers, from 0 to 1. Fills are scanned on
/// <see cref="SubRows"/> rows per pixel with exact horizontal coverage on each; strokes come
/// from the distance of each pixel centre to the line, which gives round caps and joins and
/// lets overlapping pieces of one stroke merge without darker seams.
/// </summary>
public static class Coverage
{
    public const int SubRows = 16;

    /// <summary>Coverage of the filled path on a width × height grid, row by row.</summary>
    public static float[] Fill(VectorPath path, int width, int height, FillRule rule = FillRule.NonZero)
    {
        var mask = new float[width * height];
        var edges = new List<Edge>();
        foreach (var (points, _) in path.Flatten())
        {
            for (var i = 0; i < points.Count; i++)
            {
                // Every figure is filled as if closed.
                var a = points[i];
                var b = points[(i + 1) % points.Count];
                // Horizontal edges never cross a sub-row, so they are dropped; this also keeps the
                // division by the edge's height away from zero. The winding remembers whether the
                // edge ran down (1) or up (-1) before its ends were ordered.
                if (a.Y != b.Y)
                {
                    edges.Add(a.Y < b.Y ? new Edge(a, b, 1) : new Edge(b, a, -1));
                }
            }
        }

        if (edges.Count == 0)
        {
            return mask;
        }

        // The sweep takes edges through a single advancing index, which works only if they are
        // ordered by their top.
        edges.Sort((p, q) => p.Top.Y.CompareTo(q.Top.Y));
        var active = new List<Edge>();
        var crossings = new List<(float X, int Winding)>();
        var partial = new float[width + 1];
        var runs = new float[width + 2];
        var next = 0;
        // Edges that begin above the picture are all picked up at row 0, and those that also end
        // above it are removed straight away.
        var firstRow = Math.Max(0, (int)MathF.Floor(edges[0].Top.Y));
        for (var row = firstRow; row < height; row++)
        {
            var rowBottom = row + 1f;
            while (next < edges.Count && edges[next].Top.Y < rowBottom)
            {
                active.Add(edges[next++]);
            }

            active.RemoveAll(e => e.Bottom.Y <= row);
            if (active.Count == 0)
            {
                // With no edges left to come, the remaining rows stay 0. Otherwise this is only a
                // vertical gap between figures, and the sweep goes on.
                if (next >= edges.Count)
                {
                    break;
                }

                continue;
            }

            Array.Clear(partial);
            Array.Clear(runs);
            // Starts as an empty range, so a row that receives no span writes nothing to the mask.
            var minX = width;
            var maxX = 0;
            for (var sub = 0; sub < SubRows; sub++)
            {
                var y = row + ((sub + 0.5f) / SubRows);
                crossings.Clear();
                foreach (var e in active)
                {
                    // The top counts and the bottom does not, so a sub-row passing exactly through
                    // a vertex shared by two edges of a downward chain crosses once, not twice.
                    if (y >= e.Top.Y && y < e.Bottom.Y)
                    {
                        var x = e.Top.X + ((y - e.Top.Y) * (e.Bottom.X - e.Top.X) / (e.Bottom.Y - e.Top.Y));
                        crossings.Add((x, e.Winding));
                    }
                }

                crossings.Sort((p, q) => p.X.CompareTo(q.X));
                var winding = 0;
                for (var i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Winding;
                    var inside = rule == FillRule.NonZero ? winding != 0 : (i % 2) == 0;
                    if (inside)
                    {
                        AddSpan(crossings[i].X, crossings[i + 1].X, width, partial, runs, ref minX, ref maxX);
                    }
                }
            }

            var running = 0f;
            var offset = row * width;
            for (var x = minX; x <= maxX && x < width; x++)
            {
                // Runs holds changes, not amounts: the running sum is the number of sub-rows that
                // cover this pixel whole. With 8 whole sub-rows and partial amounts adding up to
                // 2, coverage is 10 / 16 = 0.625.
                running += runs[x];
                mask[offset + x] = Math.Min(1f, (running + partial[x]) / SubRows);
            }
        }

        return mask;
    }

    /// <summary>Coverage of a line of <paramref name="lineWidth"/> pixels along the path's figures.</summary>
    public static float[] Stroke(VectorPath path, float lineWidth, int width, int height)
    {
        var distance = new float[width * height];
        Array.Fill(distance, float.MaxValue);
        var half = lineWidth / 2f;
        // Coverage reaches 0 at half a pixel beyond the line's edge, so a margin of one pixel
        // around each segment misses nothing.
        var reach = half + 1f;
        foreach (var (points, _) in path.Flatten())
        {
            for (var i = 0; i < points.Count; i++)
            {
                var a = points[i];
                // The last point is paired with itself, so no line is drawn back to the start; a
                // closed outline needs its closing segment in the path.
                var b = i + 1 < points.Count ? points[i + 1] : a;
                var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach));
                var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
                var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
                var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var d = SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b);
                        ref var slot = ref distance[(y * width) + x];
                        if (d < slot)
                        {
                            slot = d;
                        }
                    }
                }
            }
        }

        for (var i = 0; i < distance.Length; i++)
        {
            // Fades over one pixel around the edge. For a 3-pixel line, a centre 1 pixel away
            // gives 1, one at 1.5 gives 0.5 and one at 2 gives 0. Slots no segment reached still
            // hold the start value and become 0.
            distance[i] = distance[i] == float.MaxValue ? 0f : Math.Clamp(half - distance[i] + 0.5f, 0f, 1f);
        }

        return distance;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping t to the segment's ends is what makes the caps round. A zero-length segment
        // uses t = 0, which avoids dividing by zero and measures to the point itself.
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    // Adds one sub-row's span [xa, xb): fractions at both ends, whole pixels as a run.
    private static void AddSpan(float xa, float xb, int width, float[] partial, float[] runs, ref int minX, ref int maxX)
    {
        xa = Math.Clamp(xa, 0, width);
        xb = Math.Clamp(xb, 0, width);
        if (xb <= xa)
        {
            return;
        }

        var ia = (int)xa;
        var ib = (int)xb;
        minX = Math.Min(minX, ia);
        maxX = Math.Max(maxX, Math.Min(ib, width - 1));
        if (ia == ib)
        {
            partial[ia] += xb - xa;
            return;
        }

        // A span from 2.25 to 5.5 adds 0.75 to partial[2], starts a run at 3, ends it at 5 and
        // adds 0.5 to partial[5]: 3.25 pixels in total. When the span ends at the right edge, ib
        // equals width, which is why both arrays are longer than a row.
        partial[ia] += ia + 1 - xa;
        runs[ia + 1] += 1;
        runs[ib] -= 1;
        partial[ib] += xb - ib;
    }

    private readonly record struct Edge(Vector2 Top, Vector2 Bottom, int Winding);
}
