/*
 * Checks when a Label switches to its smaller one-line size: each case sets up one label, steps
 * the harness so that it is laid out, and reads the line count and run sizes from its Layout.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.UI;

public sealed class LabelTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    // "广告位" is 90 px at 30 and 78 px at 26: box width, the one-line size (0: none), wrapping -> lines and the size they are set in
    [Theory]
    [InlineData(100f, 26f, true, 1, 30f)]
    [InlineData(80f, 26f, true, 1, 26f)]
    [InlineData(80f, 26f, false, 1, 26f)]
    [InlineData(80f, 0f, true, 2, 30f)]
    [InlineData(60f, 26f, true, 2, 30f)]
    public void OneLineFontSize_TextTooWideForItsBox_IsSetSmallerOnOneLineOnlyWhereThatFits(float width, float oneLineSize, bool wrap, int lines, float size)
    {
        var label = new SceneObject("Label", _harness.Canvas).AddComponent<Label>();
        label.Rect.Place(Vector2.Zero, new Vector2(width, 80));
        label.FontSize = 30;
        label.Wrap = wrap;
        // For 0 the property is left untouched, so that case covers a label that never asked for a
        // one-line size.
        if (oneLineSize > 0)
        {
            label.OneLineFontSize = oneLineSize;
        }

        label.Text = "广告位";
        _harness.Step();

        // At width 80 the text needs 90 at size 30 but 78 at 26, so it shrinks to one line. At 60
        // even 78 is too wide, so it keeps size 30 and wraps to two lines.
        Assert.Equal(lines, label.Layout.Lines.Count);
        Assert.All(label.Layout.Runs, run => Assert.Equal(size, run.Style.Size));
    }
}
