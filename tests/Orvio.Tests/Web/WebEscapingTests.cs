/*
 * Checks the two escaping styles of WebEscaping, which differ in these cases only in the space:
 * "+" in a query, "%20" in a form.
 */
using Orvio.Engine;

namespace Orvio.Tests.Web;

public sealed class WebEscapingTests
{
    [Theory]
    [InlineData("abcXYZ019-_.~*()", "abcXYZ019-_.~*()", "abcXYZ019-_.~*()")]
    [InlineData("a b", "a+b", "a%20b")]
    [InlineData("中文", "%e4%b8%ad%e6%96%87", "%e4%b8%ad%e6%96%87")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("\t\n\u007f", "%09%0a%7f", "%09%0a%7f")]
    [InlineData("", "", "")]
    public void Escape_Text_ReservedAndNonAsciiBytesAsLowerCaseHex(string text, string query, string form)
    {
        Assert.Equal(query, WebEscaping.EscapeQuery(text));
        Assert.Equal(form, WebEscaping.EscapeForm(text));
        // Only the form style is reversed here, because UnescapeDataString leaves "+" as it is.
        Assert.Equal(text, Uri.UnescapeDataString(form));
    }

    [Fact]
    public void EncodeForm_Pairs_JoinedInOrderWithBothSidesEscaped()
    {
        KeyValuePair<string, string>[] fields = [new("z key", "1 2"), new("a", "x&y=z"), new("empty", "")];

        // The fields keep their given order, unsorted. "&" and "=" inside a value are escaped so
        // they can't pass for separators, and an empty value keeps its "=".
        Assert.Equal("z%20key=1%202&a=x%26y%3dz&empty=", WebEscaping.EncodeForm(fields));
    }
}
