namespace Orvio.Engine;

/// <summary>Font metrics the layout needs; the desktop answers from its fonts, tests from <see cref="FixedTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of the text on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>The distance between the baselines of two lines at this size.</summary>
    float LineHeight(float size);

    /// <summary>The distance from the top of a line to its baseline at this size.</summary>
    float Ascent(float size);
}
