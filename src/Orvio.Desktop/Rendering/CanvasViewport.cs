using System.Numerics;

namespace Orvio.Desktop.Rendering;

/// <summary>
/// Where the design canvas sits in a target of some pixel size: scaled uniformly to fit, centred,
/// with bars on the two sides that are left over (letterboxing).
/// </summary>
public readonly record struct CanvasViewport(float Scale, Vector2 Offset, Vector2 CanvasSize, int TargetWidth, int TargetHeight)
{
    public static CanvasViewport Fit(Vector2 canvasSize, int targetWidth, int targetHeight)
    {
        if (canvasSize.X <= 0 || canvasSize.Y <= 0 || targetWidth <= 0 || targetHeight <= 0)
        {
            return new CanvasViewport(0f, Vector2.Zero, canvasSize, Math.Max(0, targetWidth), Math.Max(0, targetHeight));
        }

        var scale = Math.Min(targetWidth / canvasSize.X, targetHeight / canvasSize.Y);
        var offset = new Vector2(
            MathF.Floor((targetWidth - (canvasSize.X * scale)) / 2f),
            MathF.Floor((targetHeight - (canvasSize.Y * scale)) / 2f));
        return new CanvasViewport(scale, offset, canvasSize, targetWidth, targetHeight);
    }

    /// <summary>The canvas area in target pixels.</summary>
    public RectF CanvasRect => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Vector2 ToTarget(Vector2 canvasPoint) => Offset + (canvasPoint * Scale);

    public RectF ToTarget(RectF canvasRect) => new(
        Offset.X + (canvasRect.X * Scale),
        Offset.Y + (canvasRect.Y * Scale),
        canvasRect.Width * Scale,
        canvasRect.Height * Scale);

    /// <summary>A window pixel back on the canvas; points in the bars land outside the canvas.</summary>
    public Vector2 ToCanvas(Vector2 targetPoint) => Scale <= 0 ? Vector2.Zero : (targetPoint - Offset) / Scale;

    /// <summary>The smallest scale the canvas is drawn at: the smallest caption (22 px) stays 11 px high.</summary>
    public const float MinimumScale = 0.5f;

    /// <summary>
    /// The smallest window: the canvas at <see cref="MinimumScale"/>, so every page still fits
    /// readably; never more than the first size, on a display too small for that.
    /// </summary>
    public static (int Width, int Height) MinimumWindowSize(Vector2 canvasSize, int displayWidth, int displayHeight)
    {
        var (firstWidth, firstHeight) = InitialWindowSize(canvasSize, displayWidth, displayHeight);
        var width = (int)MathF.Round(canvasSize.X * MinimumScale);
        var height = (int)MathF.Round(canvasSize.Y * MinimumScale);
        return (Math.Min(width, firstWidth), Math.Min(height, firstHeight));
    }

    /// <summary>
    /// The window's first size: 90% of the display's height with the canvas's proportions, narrowed
    /// when that would not fit the display's width.
    /// </summary>
    public static (int Width, int Height) InitialWindowSize(Vector2 canvasSize, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0)
        {
            return ((int)canvasSize.X, (int)canvasSize.Y);
        }

        var aspect = canvasSize.X / canvasSize.Y;
        var height = displayHeight * 0.9f;
        var width = height * aspect;
        if (width > displayWidth * 0.9f)
        {
            width = displayWidth * 0.9f;
            height = width / aspect;
        }

        return (Math.Max(1, (int)MathF.Round(width)), Math.Max(1, (int)MathF.Round(height)));
    }
}
