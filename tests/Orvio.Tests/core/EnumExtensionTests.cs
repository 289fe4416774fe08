/*
 * Covers three helpers: the display text of an enum member, the comparison of a member with a
 * text, and the writing of a map as one line. The tests stand alone, and the one that changes the
 * thread's culture puts it back.
 */
using System.ComponentModel;
using System.Globalization;
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class EnumExtensionTests
{
    public enum Phase
    {
        [Description("发芽期")]
        Sprout = 0,

        [Description("已成熟")]
        Mature = 3,

        Plain = 4,
    }

    /// <summary>
    /// Without a Description the member's name is used, and a value with no member, such as 9,
    /// gives its number.
    /// </summary>
    [Theory]
    [InlineData(Phase.Sprout, "发芽期")]
    [InlineData(Phase.Mature, "已成熟")]
    [InlineData(Phase.Plain, "Plain")]
    [InlineData((Phase)9, "9")]
    public void ToDescription_Member_GivesItsDisplayTextOrName(Phase value, string expected) =>
        Assert.Equal(expected, value.ToDescription());

    /// <summary>
    /// Number, display text and other casing do not match. Undefined 9 fails even against "9", the
    /// text it would print as.
    /// </summary>
    [Theory]
    [InlineData(Phase.Mature, "Mature", true)]
    [InlineData(Phase.Mature, "mature", false)]
    [InlineData(Phase.Mature, "3", false)]
    [InlineData(Phase.Mature, "已成熟", false)]
    [InlineData(Phase.Mature, null, false)]
    [InlineData((Phase)9, "9", false)]
    public void IsSimilarly_Text_MatchesTheMemberNameExactly(Phase value, string? text, bool expected) =>
        Assert.Equal(expected, value.IsSimilarly(text));

    [Fact]
    public void ToJoinString_Map_WritesPairsInOrderWithInvariantNumbers()
    {
        var previous = CultureInfo.CurrentCulture;
        // German would write 1,5, and that comma would be mistaken for the one between key and
        // value.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var map = new Dictionary<Phase, double> { [Phase.Mature] = 1.5, [Phase.Sprout] = 2 };

            Assert.Equal("Mature,1.5;Sprout,2;", map.ToJoinString());
            Assert.Equal(string.Empty, new Dictionary<string, int>().ToJoinString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
