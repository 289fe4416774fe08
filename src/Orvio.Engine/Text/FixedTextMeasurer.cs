namespace Orvio.Engine;

/// <summary>
/// Deterministic metrics for tests and headless runs: a full-width character is size wide, any
/// other size / 2, a zero-width space 0; a line is size * 1.25 high with the baseline at size.
/// </summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        var width = 0f;
        for (var i = 0; i < text.Length;)
        {
            var codePoint = TextCharacters.CodePointAt(text, i, out var length);
            i += length;
            if (codePoint != TextCharacters.ZeroWidthSpace)
            {
                width += TextCharacters.IsWide(codePoint) ? size : size / 2f;
            }
        }

        return width;
    }

    public float LineHeight(float size) => size * 1.25f;

    public float Ascent(float size) => size;
}
