/*
 * A float rectangle stored as corner and size, with edges, hit test and overlap computed from
 * those four numbers on each call.
 */
using System.Numerics;

namespace Orvio.Engine;

/// <summary>An axis-aligned rectangle; y grows downwards, as on the screen.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Runs from -1e9 to 1e9 on both axes.
    /// </summary>
    public static readonly RectF Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border shared by two adjoining
    /// rectangles hits one.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public RectF Intersect(RectF other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        // Spans 0..10 and 20..30 give x 20, right 10, width 0.
        return new RectF(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
