/*
 * Runs JsonBody.ReadObjectAsync on in-memory requests and checks what comes out of its callback.
 * The callback joins a text, a whole number and a flag into one string, so "|-|False" means that
 * none of the three could be read, and a null result means that the body was refused.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Orvio.LocalServer.Protocol;

namespace Orvio.EndToEnd.Tests.Protocol;

/// <summary>The JSON object bodies of the forms: what is read, and what is refused before or while reading.</summary>
public sealed class JsonBodyTests
{
    /// <summary>
    /// The wrapping {"title":""} takes 12 bytes, so 52 letters fill the limit of 64 exactly, while
    /// 64 letters make 76 and are refused.
    /// </summary>
    private const int Limit = 64;

    public static TheoryData<string, string, bool, string?> Bodies() => new()
    {
        { "an object", """{"title":"晨读","minutes":25,"open":true}""", true, "晨读|25|True" },
        { "wrong member types", """{"title":7,"minutes":"25","open":"true"}""", true, "|-|False" },
        { "a number too large for a whole number", """{"minutes":12345678901}""", true, "|-|False" },
        { "members missing", "{}", true, "|-|False" },
        { "an array", "[1,2]", true, null },
        { "a string", "\"title\"", true, null },
        { "not JSON", "title=晨读", true, null },
        { "a cut-off object", """{"title":"晨""", true, null },
        { "empty", string.Empty, true, null },
        { "too long, by its length", "{\"title\":\"" + new string('a', Limit) + "\"}", true, null },
        { "too long, sent without a length", "{\"title\":\"" + new string('a', Limit) + "\"}", false, null },
        { "as long as allowed, sent without a length", "{\"title\":\"" + new string('a', Limit - 12) + "\"}", false, new string('a', Limit - 12) + "|-|False" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task ReadObject_TakesAnObjectWithinTheLimit_AndRefusesTheRest(string what, string body, bool declareLength, string? expected)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var http = new DefaultHttpContext();
        http.Request.Body = new MemoryStream(bytes);
        // Without a declared length the size can't be judged from the header, so the limit has to
        // hold during the reading itself.
        http.Request.ContentLength = declareLength ? bytes.Length : null;

        var read = await JsonBody.ReadObjectAsync(http, Limit, static root =>
            JsonBody.Text(root, "title") + "|" + (JsonBody.Int(root, "minutes")?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-") + "|" + JsonBody.IsTrue(root, "open"));

        // Assert.True is used for its message, which names the failing case.
        Assert.True(expected == read, what + ": read " + (read ?? "null"));
    }
}
