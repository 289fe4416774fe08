/*
 * Maps a caret index in a field's text to a place in its laid-out label. The label overload
 * gathers the text, layout and box size and passes them to the main one, which walks lines and
 * runs in step with a position in the text. That position has to account for characters no run
 * holds, such as line breaks, or later carets would land on the wrong line.
 */
namespace Orvio.Desktop.Rendering;

/// <summary>Where a caret stands in a label: its left edge, line top and height, in the label's own units.</summary>
public readonly record struct CaretPlace(float X, float Top, float Height);

/// <summary>
/// Finds the caret of a text field in the laid-out lines of its label. Runs are pieces of the
/// field's text in order; line breaks are between them and not in any run.
/// </summary>
public static class CaretLocator
{
    public static CaretPlace Locate(Label label, int caret, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(measurer);
        var rect = label.Rect.LocalRect;
        return Locate(label.Text, label.Layout, caret, measurer, label.FontSize, label.Bold, label.Alignment, rect.Width, rect.Height);
    }

    public static CaretPlace Locate(string text, TextLayout layout, int caret, ITextMeasurer measurer, float fontSize, bool bold, TextAlign align, float boxWidth, float boxHeight)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(measurer);
        // Keeps the span measured below inside the text, whatever index the caller passes.
        caret = Math.Clamp(caret, 0, text.Length);
        var lines = layout.Lines;
        var runs = layout.Runs;
        if (lines.Count == 0)
        {
            var height = measurer.LineHeight(fontSize);
            // With no lines the caret goes where alignment would put the text: centred in a 200 by
            // 50 box with a line height of 30, X is 100 and Top is 10. A box lower than the line
            // gives Top 0, not a negative value.
            return new CaretPlace(boxWidth * HorizontalShare(align), Math.Max(0f, boxHeight - height) * VerticalShare(align), height);
        }

        var position = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // Only a line without runs keeps this X; otherwise the runs set it.
            var lineStartX = (boxWidth - line.Width) * HorizontalShare(align);
            var endX = lineStartX;
            if (line.RunCount > 0)
            {
                endX = runs[line.FirstRun].X;
            }

            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                // Searching from position tells repeated words apart: in "go go" the second "go"
                // is sought from 2 and found at 3.
                var start = text.IndexOf(run.Text, position, StringComparison.Ordinal);
                if (start < 0)
                {
                    start = position;
                }

                // Both ends count, so a caret where a line wraps without a dropped character stays
                // at the end of the upper line.
                if (caret >= start && caret <= start + run.Text.Length)
                {
                    var x = run.X + measurer.MeasureWidth(text.AsSpan(start, caret - start), run.Style.Size, run.Style.Bold);
                    return new CaretPlace(x, line.Y, line.Height);
                }

                position = start + run.Text.Length;
                endX = run.X + run.Width;
            }

            // Also catches empty lines: in "a\n\nb" caret 2 meets the second line with position 2
            // and gets its start.
            if (caret <= position || l == lines.Count - 1)
            {
                return new CaretPlace(endX, line.Y, line.Height);
            }

            // A hard break ends this line; a wrapped line goes on at once.
            if (position < text.Length && text[position] == '\r')
            {
                position++;
            }

            if (position < text.Length && text[position] == '\n')
            {
                position++;
                // True for a caret between '\r' and '\n', which is shown at the end of the line
                // they close.
                if (caret < position)
                {
                    return new CaretPlace(endX, line.Y, line.Height);
                }
            }
        }

        var last = lines[^1];
        return new CaretPlace(0f, last.Y, last.Height);
    }

    /// <summary>
    /// The part of the spare width that lies left of the line: 120 spare units give 0, 60 or 120.
    /// </summary>
    private static float HorizontalShare(TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 0.5f,
        _ => 1f,
    };

    private static float VerticalShare(TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 0.5f,
        _ => 1f,
    };
}
