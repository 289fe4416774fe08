/*
 * Carries colours as straight floats, read from hex text and varied by mixing; premultiplying is
 * left to the image that paints them.
 */
using System.Globalization;

namespace Orvio.ArtGen.Raster;

/// <summary>A straight (not premultiplied) colour with float channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string text)
    {
        var hex = text.TrimStart('#');
        var value = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (hex.Length == 6)
        {
            // Six digits get an opaque alpha byte, so both forms share one layout: "#d49a5c"
            // becomes d49a5cff, with red 212 / 255, about 0.83.
            value = (value << 8) | 0xFF;
        }

        return new Rgba(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Mixes towards <paramref name="other"/> by <paramref name="t"/>.</summary>
    public Rgba Mix(Rgba other, float t) => new(
        R + ((other.R - R) * t),
        G + ((other.G - G) * t),
        B + ((other.B - B) * t),
        A + ((other.A - A) * t));

    /// <summary>
    /// The white takes this colour's own alpha, so mixing changes the brightness and leaves the
    /// transparency alone. Lighter(0.25f) moves each channel a quarter of the way to 1.
    /// </summary>
    public Rgba Lighter(float t) => Mix(White with { A = A }, t);

    public Rgba Darker(float t) => Mix(new Rgba(0, 0, 0, A), t);
}
