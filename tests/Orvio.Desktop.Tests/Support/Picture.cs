/*
 * Holds a picture as one flat byte array and answers questions about its pixels for the drawing
 * tests. The colour checks and counts go through At, which leaves alpha out.
 */
namespace Orvio.Desktop.Tests.Support;

/// <summary>Pixels, RGBA, row after row from the top.</summary>
public sealed class Picture
{
    /// <summary>
    /// Keeps the array itself, not a copy; it must hold width * height * 4 bytes.
    /// </summary>
    public Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Four bytes a pixel: in a picture 10 wide, (3, 2) starts at (2 * 10 + 3) * 4 = 92.
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>
    /// Cuts the fraction off instead of rounding, so 12.9 reads pixel 12.
    /// </summary>
    public (byte R, byte G, byte B) At(float x, float y) => At((int)x, (int)y);

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Is(int x, int y, string hex, int tolerance = 3)
    {
        var c = Orvio.Engine.Color.FromHex(hex);
        var (r, g, b) = At(x, y);
        return Math.Abs(r - (c.R * 255)) <= tolerance && Math.Abs(g - (c.G * 255)) <= tolerance && Math.Abs(b - (c.B * 255)) <= tolerance;
    }

    /// <summary>
    /// The weights add up to 1000, so white gives 255; pure red gives 76245 / 1000 = 76.
    /// </summary>
    public static int Luma((byte R, byte G, byte B) c) => ((c.R * 299) + (c.G * 587) + (c.B * 114)) / 1000;

    /// <summary>Counts pixels in a rectangle that satisfy <paramref name="test"/>.</summary>
    public int Count(int left, int top, int width, int height, Func<(byte R, byte G, byte B), bool> test)
    {
        var count = 0;
        // The rectangle is clipped to the picture: left -5 with width 10 covers columns 0 to 4,
        // and one wholly outside counts 0.
        for (var y = Math.Max(0, top); y < Math.Min(Height, top + height); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(Width, left + width); x++)
            {
                if (test(At(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public string Describe(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return $"({x},{y}) = #{r:X2}{g:X2}{b:X2}";
    }
}
