/*
 * Checks where a text caret is placed for a given character index, using a label laid out by a
 * headless engine. CreateSut builds the label in a box 100 high and steps the engine, then
 * CaretLocator reads the label with the same engine's text measurer. Expected positions are
 * relative to the box's top-left corner.
 */
using System.Numerics;
using Orvio.Desktop.Rendering;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Rendering;

public sealed class CaretLocatorTests
{
    // Fixed metrics at size 20: a Latin letter 10 wide, a CJK character 20, lines 25 high.
    [Theory]
    [InlineData("abc", TextAlign.TopLeft, 200, 0, 0, 0)]
    [InlineData("abc", TextAlign.TopLeft, 200, 2, 20, 0)]
    [InlineData("abc", TextAlign.TopLeft, 200, 3, 30, 0)]
    [InlineData("ab\ncd", TextAlign.TopLeft, 200, 2, 20, 0)]
    [InlineData("ab\ncd", TextAlign.TopLeft, 200, 3, 0, 25)]
    [InlineData("ab\ncd", TextAlign.TopLeft, 200, 5, 20, 25)]
    [InlineData("ab\r\ncd", TextAlign.TopLeft, 200, 4, 0, 25)]
    [InlineData("ab\n", TextAlign.TopLeft, 200, 3, 0, 25)]
    [InlineData("中中中", TextAlign.TopLeft, 40, 3, 20, 25)]
    [InlineData("ab", TextAlign.Top, 200, 1, 100, 0)]
    [InlineData("", TextAlign.Center, 200, 0, 100, 37.5)]
    [InlineData("", TextAlign.TopLeft, 200, 0, 0, 0)]
    public void Locate_CaretInLaidOutText_StandsAfterItsCharacters(string text, TextAlign align, float width, int caret, float expectedX, float expectedTop)
    {
        // Two CJK characters fill a width of 40, so the third wraps and caret 3 stands at x 20 on
        // the line at 25. In "ab\r\ncd" caret 4 has passed both line-break characters and starts
        // the second line. Empty centred text still has a line: its top is (100 - 25) / 2 = 37.5.
        using var harness = new EngineHarness();
        var label = CreateSut(harness, text, align, width);

        var place = CaretLocator.Locate(label, caret, harness.Engine.TextMeasurer);

        Assert.Equal(expectedX, place.X, 3);
        Assert.Equal(expectedTop, place.Top, 3);
        Assert.Equal(25, place.Height, 3);
    }

    [Fact]
    public void Locate_CaretBeyondTheText_StandsAtItsEnd()
    {
        using var harness = new EngineHarness();
        var label = CreateSut(harness, "abc", TextAlign.TopLeft, 200);

        var place = CaretLocator.Locate(label, 99, harness.Engine.TextMeasurer);

        Assert.Equal(30, place.X, 3);
    }

    private static Label CreateSut(EngineHarness harness, string text, TextAlign align, float width)
    {
        var node = new SceneObject("Text", harness.Canvas);
        node.Rect.Place(Vector2.Zero, new Vector2(width, 100));
        var label = node.AddComponent<Label>();
        // With markup off, caret indexes count the characters of the text as given.
        label.RichText = false;
        label.FontSize = 20;
        label.Alignment = align;
        label.Text = text;
        // The step comes after the last property is set, so the engine has processed the finished
        // label before a caret is looked up.
        harness.Step();
        return label;
    }
}
