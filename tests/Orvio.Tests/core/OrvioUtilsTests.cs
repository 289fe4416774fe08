/*
 * Pins the edge cases of the static text and collection helpers in OrvioUtils. Each test passes
 * literal input straight to one helper and compares the result, so the cases share no state and
 * can run in any order.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class OrvioUtilsTests
{
    [Fact]
    public void IsEmpty_AbsentEmptyOrFilled_TellsWhetherItHoldsNothing()
    {
        Assert.True(OrvioUtils.IsEmpty<int>(null));
        Assert.True(OrvioUtils.IsEmpty(new List<int>()));
        Assert.True(OrvioUtils.IsEmpty(new Dictionary<string, int>()));
        // A single default value still counts as content: the check is about elements, not their
        // values.
        Assert.False(OrvioUtils.IsEmpty(new[] { 0 }));
        Assert.False(OrvioUtils.IsEmpty(Enumerable.Range(0, 1)));
    }

    /// <summary>
    /// Runs of line breaks shrink to one break of the same kind, so four "\r\n" become one "\r\n".
    /// Text of only whitespace comes back untouched instead of trimmed to empty.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("  \n ", "  \n ")]
    [InlineData("  一段  ", "一段")]
    [InlineData("第一段\n\n\n\n第二段", "第一段\n第二段")]
    [InlineData("第一段\r\n\r\n\r\n\r\n第二段", "第一段\r\n第二段")]
    [InlineData("\n\n甲\n\n\n乙\r\n\r\n丙\n", "甲\n乙\r\n丙")]
    public void PreClearString_Text_TrimsAndShrinksEmptyLines(string? original, string? expected) =>
        Assert.Equal(expected, OrvioUtils.PreClearString(original));

    [Theory]
    [InlineData(null, "be_null")]
    [InlineData("", "")]
    [InlineData("x", "x")]
    public void NullToBeNull_Value_MarksOnlyNull(string? value, string expected) =>
        Assert.Equal(expected, OrvioUtils.NullToBeNull(value));

    /// <summary>
    /// Full-width digits and ideographic spaces are accepted, while decimals, group separators and
    /// Chinese numerals are not. 99999999999 exceeds the int maximum of 2147483647, so it must
    /// return false, not overflow.
    /// </summary>
    [Theory]
    [InlineData("25", true, 25)]
    [InlineData(" 25 ", true, 25)]
    [InlineData("-3", true, -3)]
    [InlineData("２５", true, 25)]
    [InlineData("\u3000１０\u3000", true, 10)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    [InlineData("2.5", false, 0)]
    [InlineData("1,000", false, 0)]
    [InlineData("99999999999", false, 0)]
    [InlineData("十", false, 0)]
    public void TryParseUserInt_TypedText_ParsesWithoutThrowing(string? text, bool parses, int expected)
    {
        Assert.Equal(parses, OrvioUtils.TryParseUserInt(text, out var value));
        // A failed parse must also leave 0 in the out value.
        Assert.Equal(expected, value);
    }
}
