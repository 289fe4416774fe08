/*
 * Holds a colour as four floats and converts it from bytes or hex text. Both hex entry points
 * share one path: the short form is widened to six digits, six digits gain a full alpha, and the
 * packed number is split into bytes. TryParseHex reports bad text by returning false, while
 * FromHex turns the same failure into a FormatException.
 */
using System.Globalization;

namespace Orvio.Engine;

/// <summary>An RGBA colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Does not clamp t, so progress outside 0 to 1 gives channels beyond the two ends.
    /// </summary>
    public static Color Lerp(Color from, Color to, float t) => new(
        from.R + ((to.R - from.R) * t),
        from.G + ((to.G - from.G) * t),
        from.B + ((to.B - from.B) * t),
        from.A + ((to.A - from.A) * t));

    /// <summary>Reads "#rgb", "#rrggbb" or "#rrggbbaa" (the leading # optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var hex = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        if (hex.Length == 3)
        {
            // Each digit is doubled, so "#f80" becomes "ff8800".
            Span<char> wide = stackalloc char[6];
            for (var i = 0; i < 3; i++)
            {
                wide[i * 2] = hex[i];
                wide[(i * 2) + 1] = hex[i];
            }

            return TryParseHex6Or8(wide, out color);
        }

        return TryParseHex6Or8(hex, out color);
    }

    private static bool TryParseHex6Or8(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8)
        {
            return false;
        }

        // AllowHexSpecifier alone refuses signs, spaces and a "0x" prefix; eight digits exactly
        // fill a uint, so nothing overflows.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Moves red, green and blue up to make room for an opaque alpha: 0xFF8800 becomes
            // 0xFF8800FF, the layout the shifts below expect.
            value = (value << 8) | 0xFF;
        }

        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out var color) ? color : throw new FormatException($"Not a colour: {text}");
}
