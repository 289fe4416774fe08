/*
 * Checks how TextLayouter breaks markup into lines and positions the resulting runs. Most tests go
 * through CreateSut, which parses the markup against one base style and lays it out into a new
 * TextLayout. The line and run helpers then flatten that result into a string, so one comparison
 * covers text, widths and positions. Style and measurer are shared by the tests, while each layout
 * belongs to its own test.
 */
using System.Globalization;
using Orvio.Engine;

namespace Orvio.Tests.Text;

// Size 10 with the fixed measurer: a CJK character is 10 wide, a Latin one 5, a line 12.5 high, the baseline 10 down.
public class TextLayouterTests
{
    /// <summary>
    /// No sum of widths exceeds infinity, so only newlines in the markup end a line.
    /// </summary>
    private const float NoWrap = float.PositiveInfinity;
    private static readonly TextStyle _base = new(10f, Color.White, false);
    private static readonly FixedTextMeasurer _measurer = new();

    // Lines read "text:width", joined by "|".
    [Theory]
    [InlineData("一二三四五六七", 30f, "一二三:30|四五六:30|七:10")]
    [InlineData("aa bb cc", 30f, "aa bb :25|cc:10")]
    [InlineData("aa bb", 15f, "aa :10|bb:10")]
    [InlineData("<b>ab</b> cd", 15f, "ab :10|cd:10")]
    [InlineData("abcdefgh", 20f, "abcd:20|efgh:20")]
    [InlineData("ab abcdefgh", 20f, "ab :10|abcd:20|efgh:20")]
    [InlineData("中文abc def", 35f, "中文abc :35|def:15")]
    [InlineData("一二，三", 20f, "一:10|二，:20|三:10")]
    [InlineData("一二三。", 30f, "一二:20|三。:20")]
    [InlineData("一《二》", 30f, "一:10|《二》:30")]
    [InlineData("一二三!", 30f, "一二:20|三!:15")]
    [InlineData("一二三四五六的。", 30f, "一二三:30|四五:20|六的。:30")]
    [InlineData("一二三四五六的。”", 30f, "一二三:30|四五六:30|的。”:25")]
    [InlineData("一二三四五六七的", 30f, "一二三:30|四五六:30|七的:20")]
    [InlineData("一二三四五（六的。", 30f, "一二三:30|四五:20|（六:20|的。:20")]
    [InlineData("一二三四五六七八的。", 40f, "一二三四:40|五六七:30|八的。:30")]
    [InlineData("一二三四五六的。\n一二三四五六的。", 30f, "一二三:30|四五:20|六的。:30|一二三:30|四五:20|六的。:30")]
    [InlineData("一二三", 0f, "一:10|二:10|三:10")]
    [InlineData("a\nb\r\nc\n", NoWrap, "a:5|b:5|c:5|:0")]
    [InlineData("一二三\n四", 20f, "一二:20|三:10|四:10")]
    [InlineData("ab  ", NoWrap, "ab  :20")]
    [InlineData("𠀀𠀀𠀀", 25f, "𠀀𠀀:20|𠀀:10")]
    [InlineData("a𝒜bc", 10f, "a𝒜:10|bc:10")]
    [InlineData("", NoWrap, "")]
    public void Layout_Width_BreaksLinesAtAllowedPlaces(string markup, float maxWidth, string expected)
    {
        // Widths decide first: in "aa bb cc" at 30 the space after "bb" hangs and the line counts
        // 25, yet "ab  " without a wrap counts its spaces and gives 20. Punctuation can then move
        // a break: 四五六 would fit in 30, but 六 goes down to join 的。, while with ” added 四五六 stays
        // whole. At width 0 each line still takes one character, so layout always advances.
        var layout = CreateSut(markup, maxWidth);

        Assert.Equal(expected, DescribeLines(layout));
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 0f, 10f)]
    [InlineData(TextAlign.Top, 45f, 40f, 10f)]
    [InlineData(TextAlign.TopRight, 90f, 80f, 10f)]
    [InlineData(TextAlign.Left, 0f, 0f, 22.5f)]
    [InlineData(TextAlign.Center, 45f, 40f, 22.5f)]
    [InlineData(TextAlign.Right, 90f, 80f, 22.5f)]
    [InlineData(TextAlign.BottomLeft, 0f, 0f, 35f)]
    [InlineData(TextAlign.Bottom, 45f, 40f, 35f)]
    [InlineData(TextAlign.BottomRight, 90f, 80f, 35f)]
    public void Layout_Align_OffsetsEachLineAndTheBlock(TextAlign align, float firstX, float secondX, float firstBaseline)
    {
        // The lines are 10 and 20 wide and the block is 25 high in a box of 100 by 50. Centred,
        // they start at (100 - 10) / 2 = 45 and (100 - 20) / 2 = 40, and the first baseline is (50
        // - 25) / 2 + 10 = 22.5.
        var layout = CreateSut("ab\nabcd", NoWrap, align, boxWidth: 100f, boxHeight: 50f);

        Assert.Equal(firstX, layout.Runs[0].X);
        Assert.Equal(secondX, layout.Runs[1].X);
        Assert.Equal(firstBaseline, layout.Runs[0].Y);
        Assert.Equal(firstBaseline, layout.Lines[0].Baseline);
        Assert.Equal(firstBaseline - 10f, layout.Lines[0].Y);
        Assert.Equal(firstBaseline + 12.5f, layout.Runs[1].Y);
    }

    [Fact]
    public void Layout_MixedSizes_ShareTheTallestLineAndOneBaseline()
    {
        var layout = CreateSut("<size=+10>大</size>a\nb", NoWrap);

        // 大 is set at 20, so its line is 25 high with the baseline 20 down, and the smaller "a"
        // sits on that baseline too. "b" follows at 25 + 10 = 35.
        Assert.Equal("大@0,20 a@20,20 b@0,35", DescribeRuns(layout));
        Assert.Equal([25f, 12.5f], layout.Lines.Select(line => line.Height));
        Assert.Equal(37.5f, layout.Height);
        Assert.Equal(25f, layout.Width);
    }

    [Fact]
    public void Layout_LineSpacing_ScalesLineHeights()
    {
        var layout = CreateSut("a\nb", NoWrap, lineSpacing: 2f);

        // The added height goes below the text: the first baseline stays at 10, and the second is
        // one doubled line of 25 further down.
        Assert.Equal("a@0,10 b@0,35", DescribeRuns(layout));
        Assert.Equal(50f, layout.Height);
    }

    [Theory]
    [InlineData(50f, 0f, "一二三四:45|五:10|六七:25", "5 0 5")]
    [InlineData(NoWrap, 200f, "一二三四五:70|六七:40", "20 20")]
    public void Layout_LineIndent_IndentsTheFirstLineOfEachParagraph(float maxWidth, float boxWidth, string lines, string firstXs)
    {
        // The percentage is taken of the wrap width, 10% of 50 = 5, or of the box width when
        // nothing wraps, 10% of 200 = 20. The indent counts in the line's width, so 5 + 40 = 45
        // leaves no room for 五, which continues at 0.
        var layout = CreateSut("<line-indent=10%>一二三四五\n六七", maxWidth, boxWidth: boxWidth);

        Assert.Equal(lines, DescribeLines(layout));
        Assert.Equal(firstXs, string.Join(" ", layout.Lines.Select(line => layout.Runs[line.FirstRun].X.ToString(CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Layout_WrapAtSpaces_SpacesHangOutsideTheAlignedWidth()
    {
        var layout = CreateSut("aa bb", 15f, TextAlign.TopRight, boxWidth: 15f);

        // Right alignment uses the width without the hanging space, 15 - 10 = 5. Counting the
        // space would put "aa" at 0 and out of line with "bb".
        Assert.Equal("aa @5,10 bb@5,22.5", DescribeRuns(layout));
    }

    [Fact]
    public void Layout_SameResultObject_ReplacesThePreviousLayout()
    {
        var layout = CreateSut("一二三四五六", 10f);

        // The layout already holds six lines here, so anything not cleared would show up in the
        // runs or the height.
        TextLayouter.Layout(RichText.Parse("ab", _base), _measurer, NoWrap, 1f, TextAlign.TopLeft, 0f, 0f, layout);

        Assert.Equal("ab:10", DescribeLines(layout));
        Assert.Single(layout.Runs);
        Assert.Equal(12.5f, layout.Height);
    }

    [Fact]
    public void PreferredWidth_Spans_IsTheWidestHardLine()
    {
        var spans = RichText.Parse("ab\n<size=+10>abcd</size> \n一", _base);

        // The second line wins with 4 * 10 for the enlarged letters plus 5 for the space, which
        // counts because a newline ends the line, not a wrap.
        Assert.Equal(45f, TextLayouter.PreferredWidth(spans, _measurer));
    }

    // Sizes whose widths do not add up exactly in floats: laid out at its own preferred width, text never wraps.
    [Theory]
    [InlineData(3.3f, "the quick brown fox jumps over the lazy dog\nmixed 中文 text")]
    [InlineData(7.1f, "<size=+0.7>abc</size> def <b>ghi</b> 一二三 jkl\nx")]
    public void PreferredWidth_UsedAsMaxWidth_KeepsHardLinesWhole(float size, string markup)
    {
        var spans = RichText.Parse(markup, _base with { Size = size });
        var layout = new TextLayout();

        TextLayouter.Layout(spans, _measurer, TextLayouter.PreferredWidth(spans, _measurer), 1f, TextAlign.TopLeft, 0f, 0f, layout);

        // Each markup holds one newline, so a third line would mean that rounding had forced a
        // wrap.
        Assert.Equal(2, layout.Lines.Count);
    }

    /// <summary>
    /// Joins the runs of each line, so a line split by style still reads as one text. An empty line
    /// reads ":0", whereas a layout without lines gives an empty string.
    /// </summary>
    private static string DescribeLines(TextLayout layout) =>
        string.Join("|", layout.Lines.Select(line =>
            string.Concat(Enumerable.Range(line.FirstRun, line.RunCount).Select(r => layout.Runs[r].Text))
            + ":" + line.Width.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The second number is the run's baseline, not its top.
    /// </summary>
    private static string DescribeRuns(TextLayout layout) =>
        string.Join(" ", layout.Runs.Select(run =>
            string.Create(CultureInfo.InvariantCulture, $"{run.Text}@{run.X},{run.Y}")));

    private static TextLayout CreateSut(
        string markup,
        float maxWidth,
        TextAlign align = TextAlign.TopLeft,
        float boxWidth = 0f,
        float boxHeight = 0f,
        float lineSpacing = 1f)
    {
        var layout = new TextLayout();
        TextLayouter.Layout(RichText.Parse(markup, _base), _measurer, maxWidth, lineSpacing, align, boxWidth, boxHeight, layout);
        return layout;
    }
}
