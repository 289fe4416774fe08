/*
 * Holds the canvas the pictures are painted on. Fill and Stroke get a mask from Coverage and pass
 * it to Composite, which applies the current clip, asks the paint for a colour and blends each
 * pixel. Draw copies another image through the same Blend but does not consult the clips. Pixels
 * stay premultiplied until GetPixel or ToRgba8 divides the alpha out again. Each PushClip needs a
 * matching PopClip, or later shapes stay clipped.
 */
namespace Orvio.ArtGen.Raster;

/// <summary>
/// A picture being painted: premultiplied float RGBA pixels, shapes composited over what is
/// there, optionally inside a stack of clip shapes.
/// </summary>
public sealed class RasterImage
{
    /// <summary>
    /// Four floats per pixel, row by row, starting as all zeros and so fully transparent.
    /// </summary>
    private readonly float[] _pixels;
    /// <summary>
    /// Each mask covers the whole picture and already includes the clips beneath it, so only the
    /// top one has to be consulted.
    /// </summary>
    private readonly Stack<float[]> _clips = new();

    public RasterImage(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public void Fill(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero) =>
        Composite(Coverage.Fill(path, Width, Height, rule), paint);

    public void Stroke(VectorPath path, float lineWidth, Paint paint) =>
        Composite(Coverage.Stroke(path, lineWidth, Width, Height), paint);

    /// <summary>Fills, then outlines the same shape.</summary>
    public void FillAndStroke(VectorPath path, Paint fill, float lineWidth, Paint line)
    {
        Fill(path, fill);
        // The line is centred on the shape's edge, so its inner half covers the fill; stroking
        // first would let the fill hide that half.
        Stroke(path, lineWidth, line);
    }

    /// <summary>Everything drawn until <see cref="PopClip"/> stays inside <paramref name="path"/> (and any outer clip).</summary>
    public void PushClip(VectorPath path)
    {
        var mask = Coverage.Fill(path, Width, Height);
        if (_clips.TryPeek(out var outer))
        {
            for (var i = 0; i < mask.Length; i++)
            {
                // Multiplying keeps soft edges: where both masks cover half a pixel, a quarter
                // remains.
                mask[i] *= outer[i];
            }
        }

        _clips.Push(mask);
    }

    public void PopClip() => _clips.Pop();

    /// <summary>The straight colour of one pixel.</summary>
    public Rgba GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        var a = _pixels[i + 3];
        // An untouched pixel has no colour to recover, and dividing by its alpha would be 0 / 0.
        return a <= 0 ? Rgba.Transparent : new Rgba(_pixels[i] / a, _pixels[i + 1] / a, _pixels[i + 2] / a, a);
    }

    /// <summary>Draws <paramref name="source"/> with its top-left at (x, y), scaled down by a whole factor, tinted by multiplying.</summary>
    public void Draw(RasterImage source, int x, int y, int shrink = 1, Rgba? tint = null)
    {
        var t = tint ?? Rgba.White;
        // Whole division drops source columns and rows that do not fill a complete block: a width
        // of 257 shrunk by 2 gives 128. Shrink has to be at least 1.
        var w = source.Width / shrink;
        var h = source.Height / shrink;
        var samples = shrink * shrink;
        for (var sy = 0; sy < h; sy++)
        {
            var dy = y + sy;
            if (dy < 0 || dy >= Height)
            {
                continue;
            }

            for (var sx = 0; sx < w; sx++)
            {
                var dx = x + sx;
                if (dx < 0 || dx >= Width)
                {
                    continue;
                }

                float r = 0, g = 0, b = 0, a = 0;
                for (var j = 0; j < shrink; j++)
                {
                    for (var k = 0; k < shrink; k++)
                    {
                        var si = ((((sy * shrink) + j) * source.Width) + (sx * shrink) + k) * 4;
                        // Summing premultiplied values weights each colour by its alpha, so empty
                        // pixels do not darken the edges. One opaque white sample among three
                        // empty ones averages to white at alpha 0.25.
                        r += source._pixels[si];
                        g += source._pixels[si + 1];
                        b += source._pixels[si + 2];
                        a += source._pixels[si + 3];
                    }
                }

                Blend((dy * Width) + dx, r * t.R / samples, g * t.G / samples, b * t.B / samples, a * t.A / samples);
            }
        }
    }

    /// <summary>8-bit straight RGBA, row by row, as a PNG stores it.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (var p = 0; p < Width * Height; p++)
        {
            var i = p * 4;
            var a = _pixels[i + 3];
            if (a <= 0)
            {
                // The new array is already zero, so empty pixels come out as four zero bytes.
                continue;
            }

            bytes[i] = ToByte(_pixels[i] / a);
            bytes[i + 1] = ToByte(_pixels[i + 1] / a);
            bytes[i + 2] = ToByte(_pixels[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }

        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba8());

    /// <summary>
    /// Clamped before the cast, since a value slightly above 1 would otherwise wrap round to a dark
    /// byte.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private void Composite(float[] coverage, Paint paint)
    {
        _clips.TryPeek(out var clip);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = (y * Width) + x;
                var c = coverage[p];
                if (clip is not null)
                {
                    c *= clip[p];
                }

                if (c <= 0)
                {
                    continue;
                }

                // Sampled at the pixel's centre, the same point that strokes measure their
                // distance from.
                var color = paint.At(x + 0.5f, y + 0.5f);
                var a = color.A * c;
                Blend(p, color.R * a, color.G * a, color.B * a, a);
            }
        }
    }

    // Source-over with premultiplied source channels.
    private void Blend(int pixel, float r, float g, float b, float a)
    {
        var i = pixel * 4;
        // Half-transparent red over opaque white arrives as (0.5, 0, 0, 0.5), keeps half of what
        // is there and gives (1, 0.5, 0.5, 1).
        var keep = 1f - a;
        _pixels[i] = r + (_pixels[i] * keep);
        _pixels[i + 1] = g + (_pixels[i + 1] * keep);
        _pixels[i + 2] = b + (_pixels[i + 2] * keep);
        _pixels[i + 3] = a + (_pixels[i + 3] * keep);
    }
}
