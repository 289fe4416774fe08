/*
 * Pins down how DeepLink reads a raw link string into a business type and a map of decoded values,
 * and which links it turns away as null. The Parse tests pass "z" as the name of the query key
 * that carries the type, because that name is an argument and not a constant. The remaining tests
 * cover helpers that work on values already taken out of a link: the focus minutes, the code
 * check, the conversion of JSON install data and the shortening of text for the log. These are
 * static calls with no state between them, so the class needs no engine and no clean-up.
 */
using System.Text.Json;
using Orvio.Core;

namespace Orvio.Tests.Core;

/// <summary>Links are outside input: read into a type and values, or into nothing.</summary>
public sealed class DeepLinkTests
{
    /// <summary>
    /// The escaped row shows that pairs are split before they are decoded: %26 and %3D become &amp;
    /// and = inside the value instead of ending it. A plus sign reads as a space, the first of two
    /// equal keys wins, a key without = holds an empty text, and blanks around the link are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("d4edo2://biz?z=Focus&time=10", "Focus", "time", "10")]
    [InlineData("http://s.orvio.example/jil5h?z=d&k=A1B2&s=U9", "d", "k", "A1B2")]
    [InlineData("orvio-copy://invitation?z=c&k=CHE2R7TA&s=U9", "c", "k", "CHE2R7TA")]
    [InlineData("orvio://biz?z=d&k=A%26B%3Dx", "d", "k", "A&B=x")]
    [InlineData("orvio://biz?time=1%30&z=focus", "focus", "time", "10")]
    [InlineData("orvio://biz?z=%E6%91%B8%E9%B1%BC&n=a+b", "摸鱼", "n", "a b")]
    [InlineData("orvio://biz?z=d&k=FIRST&k=SECOND", "d", "k", "FIRST")]
    [InlineData("  orvio://biz?z=d&flag&k=A1  ", "d", "flag", "")]
    public void Parse_Link_GivesTheTypeAndTheDecodedValues(string url, string type, string key, string value)
    {
        var link = DeepLink.Parse(url, "z");

        Assert.NotNull(link);
        Assert.Equal(type, link.BizType);
        Assert.Equal(value, link.Values[key]);
    }

    /// <summary>
    /// The key is matched by case, so Z does not stand in for z. A type that is blank once decoded
    /// (%20) counts as none. A control character spoils the whole link, whether escaped (%07) or
    /// raw, and so does a pair without a name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a link")]
    [InlineData("/relative?z=d&k=A1")]
    [InlineData("orvio://biz")]
    [InlineData("orvio://biz?k=A1")]
    [InlineData("orvio://biz?z=&k=A1")]
    [InlineData("orvio://biz?z=%20&k=A1")]
    [InlineData("orvio://biz?Z=d&k=A1")]
    [InlineData("orvio://biz?z=d%07&k=A1")]
    [InlineData("orvio://biz?z=d&k=A1\nB")]
    [InlineData("orvio://biz?z=d&=A1")]
    public void Parse_MalformedLink_GivesNothing(string? url) => Assert.Null(DeepLink.Parse(url, "z"));

    [Fact]
    public void Parse_TooLongOrTooManyPairs_GivesNothing()
    {
        // The text before the letters adds 18 characters, so this link is over the length limit by
        // 18.
        Assert.Null(DeepLink.Parse("orvio://biz?z=d&k=" + new string('A', DeepLink.MaxLinkLength), "z"));
        // MaxPairs generated pairs plus z=d make one pair too many. Cutting the text at its last &
        // drops one, which leaves exactly MaxPairs, and that must still be read.
        var pairs = string.Join('&', Enumerable.Range(0, DeepLink.MaxPairs).Select(i => "p" + i + "=1"));
        Assert.Null(DeepLink.Parse("orvio://biz?z=d&" + pairs, "z"));
        Assert.NotNull(DeepLink.Parse("orvio://biz?z=d&" + pairs[..pairs.LastIndexOf('&')], "z"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("biz")]
    public void Parse_KeyThatTheLinkLacksOrNoKey_GivesNothing(string? bizKey) =>
        Assert.Null(DeepLink.Parse("orvio://biz?z=d&k=A1", bizKey));

    /// <summary>
    /// Both ends, 1 and 99, are allowed. A number too large for an int is NotANumber and not
    /// OutOfRange, because parsing fails before the range is looked at. Minutes come back as 0 for
    /// all results but Valid.
    /// </summary>
    [Theory]
    [InlineData("10", DeepLinkFocusTime.Valid, 10)]
    [InlineData(" 25 ", DeepLinkFocusTime.Valid, 25)]
    [InlineData("1", DeepLinkFocusTime.Valid, 1)]
    [InlineData("99", DeepLinkFocusTime.Valid, 99)]
    [InlineData("0", DeepLinkFocusTime.OutOfRange, 0)]
    [InlineData("100", DeepLinkFocusTime.OutOfRange, 0)]
    [InlineData("-5", DeepLinkFocusTime.OutOfRange, 0)]
    [InlineData("abc", DeepLinkFocusTime.NotANumber, 0)]
    [InlineData("10.5", DeepLinkFocusTime.NotANumber, 0)]
    [InlineData("1e1", DeepLinkFocusTime.NotANumber, 0)]
    [InlineData("99999999999", DeepLinkFocusTime.NotANumber, 0)]
    [InlineData("", DeepLinkFocusTime.Blank, 0)]
    [InlineData(null, DeepLinkFocusTime.Blank, 0)]
    public void ReadFocusMinutes_Time_IsCheckedAgainstTheAllowedMinutes(string? time, DeepLinkFocusTime expected, int expectedMinutes)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // A null row leaves the key out altogether, so a missing time and an empty one are both
        // shown to be Blank.
        if (time is not null)
        {
            values[DeepLink.TimeKey] = time;
        }

        Assert.Equal(expected, DeepLink.ReadFocusMinutes(values, out var minutes));
        Assert.Equal(expectedMinutes, minutes);
    }

    /// <summary>
    /// Hyphen and underscore pass as well as letters and digits. The Chinese row fails although its
    /// characters are letters in Unicode, so a general letter test would accept too much.
    /// </summary>
    [Theory]
    [InlineData("DRCD8M3Q", true)]
    [InlineData("a1-b_2", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("A1 B2", false)]
    [InlineData("A1'--", false)]
    [InlineData("../etc", false)]
    [InlineData("编号", false)]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", false)]
    public void IsValidCode_Code_AcceptsOnlyShortRunsOfLettersAndDigits(string? code, bool valid) =>
        Assert.Equal(valid, DeepLink.IsValidCode(code));

    [Fact]
    public void ValuesOf_InstallData_KeepsTextsAndNumbersAndLeavesTheRestOut()
    {
        // A boolean is kept as lower-case JSON text, while null, objects and lists are dropped
        // without an error.
        var json = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>("""{"z":"Focus","time":10,"on":true,"k":null,"o":{"a":1},"l":[1]}""");

        var values = DeepLink.ValuesOf(json);

        Assert.Equal(new Dictionary<string, string> { ["z"] = "Focus", ["time"] = "10", ["on"] = "true" }, values);
        Assert.Empty(DeepLink.ValuesOf(null));
    }

    [Fact]
    public void ForLog_OutsideText_IsCutAndHasNoLineBreaks()
    {
        Assert.Equal("a?b", DeepLink.ForLog("a\nb"));
        // Long text is cut, not refused: 500 characters come out as 65.
        Assert.Equal(65, DeepLink.ForLog(new string('x', 500)).Length);
        Assert.Equal(string.Empty, DeepLink.ForLog(null));
    }
}
