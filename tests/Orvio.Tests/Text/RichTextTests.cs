/*
 * Covers the four text operations of RichText: Parse turns markup into styled spans, Strip gives
 * the bare text, Escape makes outside text harmless inside markup, and Unescape decodes backslash
 * sequences. Describe flattens spans into one compact string, so a table row can state text and
 * style together. Escape is also checked against Parse and Strip, because the three must agree on
 * what counts as a tag.
 */
using System.Globalization;
using Orvio.Engine;

namespace Orvio.Tests.Text;

public class RichTextTests
{
    /// <summary>
    /// A bare "20" in an expected string therefore means that no tag changed the style.
    /// </summary>
    private static readonly TextStyle _base = new(20f, Color.White, false);

    // Spans read "[text]size", then "b" when bold, the colour as #RRGGBB(AA) when not white, "i" and the indent.
    [Theory]
    [InlineData("plain", "[plain]20")]
    [InlineData("<b>x</b>y", "[x]20b [y]20")]
    [InlineData("<B>x</B>", "[x]20b")]
    [InlineData("<size=+2>x</size>y", "[x]22 [y]20")]
    [InlineData("<size=-3>x", "[x]17")]
    [InlineData("<size=30>x</size>y", "[x]30 [y]20")]
    [InlineData("<size=-2><size=+1>x</size>y</size>z", "[x]19 [y]18 [z]20")]
    [InlineData("<size=-30>x", "[x]0")]
    [InlineData("<size=-2>a<b>b</size>c</b>d", "[a]18 [b]18b [c]20b [d]20")]
    [InlineData("<color=red>x</color>", "[x]20#FF0000")]
    [InlineData("<COLOR=Green>x", "[x]20#00FF00")]
    [InlineData("<color=#00FFFF>x", "[x]20#00FFFF")]
    [InlineData("<color=#f80>x", "[x]20#FF8800")]
    [InlineData("<color=#11223344>x", "[x]20#11223344")]
    [InlineData("<color=#185558>达成<color=red>一个小目标</color>可解封</color>。", "[达成]20#185558 [一个小目标]20#FF0000 [可解封]20#185558 [。]20")]
    [InlineData("<line-indent=7.7%>正文", "[正文]20i7.7")]
    [InlineData("<b>a</b><b>b</b>", "[ab]20b")]
    [InlineData("装填\n<size=-3><今日结束></size>", "[装填\n]20 [<今日结束>]17")]
    [InlineData("开始\n<size=-3><冷却中3></size>", "[开始\n]20 [<冷却中3>]17")]
    [InlineData("<color=#00FFFF><size=-2><时长可进入后自行调整>", "[<时长可进入后自行调整>]18#00FFFF")]
    [InlineData("</b>x", "[</b>x]20")]
    [InlineData("<b>x</size></color>", "[x</size></color>]20b")]
    [InlineData("<size=>x", "[<size=>x]20")]
    [InlineData("<size=abc>x", "[<size=abc>x]20")]
    [InlineData("<color=#zz>x", "[<color=#zz>x]20")]
    [InlineData("<color=nosuch>x", "[<color=nosuch>x]20")]
    [InlineData("<line-indent=7>x", "[<line-indent=7>x]20")]
    [InlineData("<i>x</i>", "[<i>x</i>]20")]
    [InlineData("<b", "[<b]20")]
    [InlineData("a < b", "[a < b]20")]
    [InlineData("<<b>x</b>", "[<]20 [x]20b")]
    [InlineData("<b>a<b>b</b>c</b>d", "[abc]20b [d]20")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Parse_Markup_GivesStyledSpans(string? markup, string expected)
    {
        // Signed sizes add to the enclosing size: -2 then +1 gives 18, then 19, and each closer
        // restores the size before it; 20 - 30 stops at 0. Closers need not nest, so a size may
        // end while bold goes on. Neighbouring runs of equal style merge into one span. Unknown or
        // malformed tags, and closers with nothing open, stay as text.
        Assert.Equal(expected, Describe(RichText.Parse(markup, _base)));
    }

    [Fact]
    public void Parse_ReusedList_HoldsOnlyTheNewSpans()
    {
        var spans = new List<TextSpan>();
        RichText.Parse("<b>a</b>b", _base, spans);
        // The second call must clear the list first, or the spans for "a" and "b" would still
        // precede "c".
        RichText.Parse("c", _base, spans);

        Assert.Equal("[c]20", Describe(spans));
    }

    [Fact]
    public void Parse_UnknownTagHandler_SeesPlainIndexAndMayDropTheTag()
    {
        var seen = new List<string>();
        var spans = new List<TextSpan>();

        // The index counts only visible text: "ab" puts the first tag at 2, the dropped tag adds
        // nothing, and "c" puts the next at 3. Returning true drops the tag, false keeps it as
        // text; the known b tags never reach the handler.
        RichText.Parse("<b>ab</b><1.5>c<今日结束>", _base, spans, (tag, plainIndex) =>
        {
            seen.Add($"{tag}@{plainIndex}");
            return char.IsAsciiDigit(tag[0]);
        });

        Assert.Equal(["1.5@2", "今日结束@3"], seen);
        Assert.Equal("[ab]20b [c<今日结束>]20", Describe(spans));
    }

    [Theory]
    [InlineData("<b>昵称</b><size=-1>Lv.3", "昵称Lv.3")]
    [InlineData("\n<size=-3><今日结束></size>", "\n<今日结束>")]
    [InlineData("</b>a<b", "</b>a<b")]
    [InlineData(null, "")]
    public void Strip_Markup_GivesTheTextAUserReads(string? markup, string expected)
    {
        // Only what Parse would take as a tag disappears: in "</b>a<b" the closer has nothing open
        // and the last tag is unfinished, so both stay.
        Assert.Equal(expected, RichText.Strip(markup));
    }

    [Theory]
    [InlineData("<b>nick</b>", "<\u200Bb>nick<\u200B/b>")]
    [InlineData("<SIZE=+9>big", "<\u200BSIZE=+9>big")]
    [InlineData("<color=red>", "<\u200Bcolor=red>")]
    [InlineData("<line-indent=5%>", "<\u200Bline-indent=5%>")]
    [InlineData("wait<1.5>", "wait<\u200B1.5>")]
    [InlineData("name<", "name<\u200B")]
    [InlineData("name<si", "name<\u200Bsi")]
    [InlineData("<今日结束>", "<今日结束>")]
    [InlineData("a < b, a<=b", "a < b, a<=b")]
    [InlineData("<bold><sizes>", "<bold><sizes>")]
    [InlineData(null, "")]
    public void Escape_OutsideText_BreaksOnlyTagOpenings(string? outside, string expected)
    {
        // A zero-width space goes in after "<" only where a tag could begin: a known name, a
        // digit, or the end of the text. A cut-off "<si" is broken too, since text appended later
        // could complete it, while "<bold>" and "a<=b" pass unchanged.
        Assert.Equal(expected, RichText.Escape(outside));
    }

    // An outside value dropped into markup must read exactly as typed, whatever it holds.
    [Theory]
    [InlineData("<b>x</b>")]
    [InlineData("</b>tail")]
    [InlineData("<size=+9>")]
    [InlineData("<color=red>红</color>")]
    [InlineData("<")]
    [InlineData("<b")]
    [InlineData("<1.5>")]
    [InlineData("<今日结束>")]
    public void Escape_ValueInsertedIntoMarkup_ShowsLiterally(string outside)
    {
        var escaped = RichText.Escape(outside);
        // The bold wrapper shows that a value such as "</b>tail" cannot close the tag around it.
        var markup = "<b>" + escaped + "</b>";

        // The expected text has no zero-width space, so Parse and Strip must both remove the one
        // Escape put in.
        Assert.Equal($"[{outside}]20b", Describe(RichText.Parse(markup, _base)));
        Assert.Equal(outside, RichText.Strip(markup));
        // Escaping twice must equal escaping once, so a "<" already followed by the zero-width
        // space is left alone.
        Assert.Equal(escaped, RichText.Escape(escaped));
    }

    [Theory]
    [InlineData(@"a\nb", "a\nb")]
    [InlineData(@"\r\n\t", "\r\n\t")]
    [InlineData(@"\\n", @"\n")]
    [InlineData(@"say \""hi\""", "say \"hi\"")]
    [InlineData(@"\. \/ \<", @". / <")]
    [InlineData(@"\u4e2d\u6587", "中文")]
    [InlineData(@"\uD83D\uDE00", "😀")]
    [InlineData(@"\u12", @"\u12")]
    [InlineData(@"\u12zz tail", @"\u12zz tail")]
    [InlineData(@"\uD83D alone", @"\uD83D alone")]
    [InlineData(@"\uDE00", @"\uDE00")]
    [InlineData(@"\q\ \1", @"\q\ \1")]
    [InlineData(@"end\", @"end\")]
    [InlineData("no escapes", "no escapes")]
    [InlineData(null, "")]
    public void Unescape_Text_DecodesWellFormedEscapesOnly(string? text, string expected)
    {
        Assert.Equal(expected, RichText.Unescape(text));
    }

    [Fact]
    public void Unescape_EveryTruncation_NeverThrowsNorLeavesALoneSurrogate()
    {
        const string tricky = @"\uD83D\uDE00\u4e2\\\n\t\uD800\u0041\";
        for (var length = 0; length <= tricky.Length; length++)
        {
            var result = RichText.Unescape(tricky[..length]);

            for (var i = 0; i < result.Length; i++)
            {
                if (char.IsHighSurrogate(result[i]))
                {
                    // The bound is tested before the index moves, and ++i steps over the low half
                    // so that the next pass does not report it as lone.
                    Assert.True(i + 1 < result.Length && char.IsLowSurrogate(result[++i]), $"lone surrogate from \"{tricky[..length]}\"");
                }
                else
                {
                    Assert.False(char.IsLowSurrogate(result[i]), $"lone surrogate from \"{tricky[..length]}\"");
                }
            }
        }
    }

    /// <summary>
    /// Rows compare whole strings, so the order of the suffixes matters: size, b, colour, indent.
    /// No spans gives an empty string, as the rows for null and empty markup expect.
    /// </summary>
    private static string Describe(IEnumerable<TextSpan> spans) =>
        string.Join(" ", spans.Select(span =>
        {
            var style = span.Style;
            var text = $"[{span.Text}]{style.Size.ToString(CultureInfo.InvariantCulture)}";
            if (style.Bold)
            {
                text += "b";
            }

            if (style.Color != Color.White)
            {
                text += Hex(style.Color);
            }

            if (style.LineIndentPercent != 0f)
            {
                // The invariant culture keeps 7.7 from becoming "7,7" on some machines.
                text += "i" + style.LineIndentPercent.ToString(CultureInfo.InvariantCulture);
            }

            return text;
        }));

    private static string Hex(Color color)
    {
        // Rounds instead of truncating, since a channel such as 136/255 may scale back to just
        // under 136 and would then print 87 instead of 88.
        static int Byte(float channel) => (int)MathF.Round(channel * 255f);
        var hex = $"#{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}";
        // Alpha is written only below 1, so opaque colours keep six digits.
        return color.A < 1f ? hex + $"{Byte(color.A):X2}" : hex;
    }
}
