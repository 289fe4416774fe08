using System.Numerics;

namespace Orvio.ArtGen.Raster;

/// <summary>
/// Outlines made of lines and Bézier curves, kept exact until they are drawn so that a
/// transform (turning a fin, tilting a lid) never coarsens a curve. Coordinates are pixels,
/// y downwards.
/// </summary>
public sealed class VectorPath
{
    // Circle arcs as cubic Béziers: the control distance for a quarter turn.
    private const float Kappa = 0.5522848f;

    // Largest distance in pixels between a curve and the lines drawn for it.
    private const float FlattenTolerance = 0.01f;

    private readonly List<List<Segment>> _figures = new();
    private List<Segment>? _current;
    private Vector2 _start;
    private Vector2 _pen;

    private enum Kind
    {
        Line,
        Cubic,
    }

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath MoveTo(Vector2 point)
    {
        _current = new List<Segment>();
        _figures.Add(_current);
        _start = point;
        _pen = point;
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 point)
    {
        Current().Add(new Segment(Kind.Line, _pen, point, point, point));
        _pen = point;
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        // A quadratic is the cubic whose controls sit two thirds of the way to its one control.
        var c = new Vector2(cx, cy);
        var end = new Vector2(x, y);
        return CubicTo(_pen + ((c - _pen) * (2f / 3f)), end + ((c - end) * (2f / 3f)), end);
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 end)
    {
        Current().Add(new Segment(Kind.Cubic, _pen, c1, c2, end));
        _pen = end;
        return this;
    }

    /// <summary>Closes the figure with a line back to its start.</summary>
    public VectorPath Close()
    {
        if (_current is { Count: > 0 } && _pen != _start)
        {
            LineTo(_start);
        }

        _current = null;
        return this;
    }

    /// <summary>A closed polygon through the points.</summary>
    public VectorPath Polygon(params Vector2[] points)
    {
        MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            LineTo(points[i]);
        }

        return Close();
    }

    public VectorPath Polygon(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(xy[i * 2], xy[(i * 2) + 1]);
        }

        return Polygon(points);
    }

    public VectorPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public VectorPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var kx = rx * Kappa;
        var ky = ry * Kappa;
        MoveTo(cx + rx, cy);
        CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry);
        CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy);
        CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry);
        CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy);
        return Close();
    }

    public VectorPath Rect(float x, float y, float w, float h) => Polygon(x, y, x + w, y, x + w, y + h, x, y + h);

    public VectorPath RoundRect(float x, float y, float w, float h, float r) => RoundRect(x, y, w, h, r, r, r, r);

    /// <summary>A rectangle with its own radius at each corner (top-left, top-right, bottom-right, bottom-left).</summary>
    public VectorPath RoundRect(float x, float y, float w, float h, float tl, float tr, float br, float bl)
    {
        var limit = Math.Min(w, h) / 2f;
        tl = Math.Min(tl, limit);
        tr = Math.Min(tr, limit);
        br = Math.Min(br, limit);
        bl = Math.Min(bl, limit);
        MoveTo(x + tl, y);
        LineTo(x + w - tr, y);
        CubicTo(x + w - (tr * (1 - Kappa)), y, x + w, y + (tr * (1 - Kappa)), x + w, y + tr);
        LineTo(x + w, y + h - br);
        CubicTo(x + w, y + h - (br * (1 - Kappa)), x + w - (br * (1 - Kappa)), y + h, x + w - br, y + h);
        LineTo(x + bl, y + h);
        CubicTo(x + (bl * (1 - Kappa)), y + h, x, y + h - (bl * (1 - Kappa)), x, y + h - bl);
        LineTo(x, y + tl);
        CubicTo(x, y + (tl * (1 - Kappa)), x + (tl * (1 - Kappa)), y, x + tl, y);
        return Close();
    }

    /// <summary>An open circular arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (clockwise on screen).</summary>
    public VectorPath Arc(float cx, float cy, float r, float fromDegrees, float toDegrees, bool continueFigure = false)
    {
        var from = fromDegrees * MathF.PI / 180f;
        var to = toDegrees * MathF.PI / 180f;
        var pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / (MathF.PI / 2f)));
        var step = (to - from) / pieces;
        var k = 4f / 3f * MathF.Tan(step / 4f);
        var p = new Vector2(cx + (r * MathF.Cos(from)), cy + (r * MathF.Sin(from)));
        if (continueFigure && _current is not null)
        {
            LineTo(p);
        }
        else
        {
            MoveTo(p);
        }

        for (var i = 0; i < pieces; i++)
        {
            var a0 = from + (step * i);
            var a1 = a0 + step;
            var p0 = new Vector2(cx + (r * MathF.Cos(a0)), cy + (r * MathF.Sin(a0)));
            var p1 = new Vector2(cx + (r * MathF.Cos(a1)), cy + (r * MathF.Sin(a1)));
            var t0 = new Vector2(-MathF.Sin(a0), MathF.Cos(a0)) * (r * k);
            var t1 = new Vector2(-MathF.Sin(a1), MathF.Cos(a1)) * (r * k);
            CubicTo(p0 + t0, p1 - t1, p1);
        }

        return this;
    }

    /// <summary>Adds every figure of <paramref name="other"/>.</summary>
    public VectorPath Add(VectorPath other)
    {
        foreach (var figure in other._figures)
        {
            _figures.Add(new List<Segment>(figure));
        }

        _current = null;
        return this;
    }

    /// <summary>A copy with every point moved by <paramref name="matrix"/>.</summary>
    public VectorPath Transformed(Matrix3x2 matrix)
    {
        var copy = new VectorPath();
        foreach (var figure in _figures)
        {
            var list = new List<Segment>(figure.Count);
            foreach (var s in figure)
            {
                list.Add(new Segment(
                    s.Kind,
                    Vector2.Transform(s.P0, matrix),
                    Vector2.Transform(s.P1, matrix),
                    Vector2.Transform(s.P2, matrix),
                    Vector2.Transform(s.P3, matrix)));
            }

            copy._figures.Add(list);
        }

        return copy;
    }

    public VectorPath Rotated(float degrees, float cx, float cy) =>
        Transformed(Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(cx, cy)));

    public VectorPath Translated(float dx, float dy) => Transformed(Matrix3x2.CreateTranslation(dx, dy));

    public VectorPath Scaled(float sx, float sy, float cx, float cy) =>
        Transformed(Matrix3x2.CreateScale(sx, sy, new Vector2(cx, cy)));

    /// <summary>Mirrored across the vertical line x = <paramref name="axisX"/>.</summary>
    public VectorPath MirroredX(float axisX) => Transformed(new Matrix3x2(-1, 0, 0, 1, 2 * axisX, 0));

    /// <summary>The figures as polylines; curves are cut into pieces short enough to look smooth.</summary>
    public List<(List<Vector2> Points, bool Closed)> Flatten()
    {
        var result = new List<(List<Vector2>, bool)>();
        foreach (var figure in _figures)
        {
            if (figure.Count == 0)
            {
                continue;
            }

            var points = new List<Vector2> { figure[0].P0 };
            foreach (var s in figure)
            {
                if (s.Kind == Kind.Line)
                {
                    points.Add(s.P3);
                    continue;
                }

                // Uniform pieces stray from a cubic by at most 3/4 of its largest second difference over n².
                var bend = MathF.Max((s.P0 - (2 * s.P1) + s.P2).Length(), (s.P1 - (2 * s.P2) + s.P3).Length());
                var pieces = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.75f * bend / FlattenTolerance)), 2, 400);
                for (var i = 1; i <= pieces; i++)
                {
                    points.Add(Bezier(s, i / (float)pieces));
                }
            }

            var closed = points.Count > 2 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-6f;
            result.Add((points, closed));
        }

        return result;
    }

    private static Vector2 Bezier(Segment s, float t)
    {
        var u = 1 - t;
        return (s.P0 * (u * u * u)) + (s.P1 * (3 * u * u * t)) + (s.P2 * (3 * u * t * t)) + (s.P3 * (t * t * t));
    }

    private List<Segment> Current()
    {
        if (_current is null)
        {
            MoveTo(_pen);
        }

        return _current!;
    }

    private readonly record struct Segment(Kind Kind, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3);
}
