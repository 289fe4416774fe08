using FontStashSharp;

namespace Orvio.Desktop.Text;

/// <summary>
/// One face at one em size: the rasterised font and its metrics in canvas pixels. Widths add up
/// the same advances the drawing uses (kerning is off), so layout and drawing agree exactly.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, float> _advances = new();

    internal FontFace(DynamicSpriteFont font)
    {
        Font = font;
        // The space is in the text face, so it reports that face's ascent and advance.
        var space = font.GetGlyphs(" ", Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Vector2.Zero, null, 0, 0, FontSystemEffect.None, 0);
        Ascent = space.Count > 0 ? space[0].Bounds.Y : font.LineHeight * 0.8f;
        SpaceAdvance = space.Count > 0 ? space[0].XAdvance : 0f;
        LineHeight = font.LineHeight;
    }

    public DynamicSpriteFont Font { get; }

    /// <summary>From the top of a line to its baseline.</summary>
    public float Ascent { get; }

    public float LineHeight { get; }

    public float SpaceAdvance { get; }

    /// <summary>The advance of one code point; a zero-width space is never drawn and takes nothing.</summary>
    public float Advance(int codePoint)
    {
        if (codePoint == '\u200B')
        {
            return 0f;
        }

        if (!_advances.TryGetValue(codePoint, out var advance))
        {
            advance = Font.MeasureString(char.ConvertFromUtf32(codePoint), null, 0, 0, FontSystemEffect.None, 0).X;
            _advances[codePoint] = advance;
        }

        return advance;
    }

    public float MeasureWidth(ReadOnlySpan<char> text)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int codePoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codePoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                // A lone surrogate has no glyph; the font draws its default character.
                codePoint = 0xFFFD;
            }

            width += Advance(codePoint);
        }

        return width;
    }
}
