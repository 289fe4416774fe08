/*
 * Holds one recorded request and reads its query, headers and body for assertions; Query and form
 * bodies can share the same Pairs parser.
 */
using System.Text;

namespace Orvio.Tests.Core;

/// <summary>One request as the client's transport sent it.</summary>
internal sealed record ApiCall(string Method, Uri Url, IReadOnlyList<(string Name, string Value)> Headers, byte[]? Body, double EngineSeconds)
{
    public string Path => Url.AbsolutePath;

    /// <summary>
    /// A missing body and an empty one both read as empty text; check Body to tell them apart.
    /// </summary>
    public string BodyText => Body is null ? string.Empty : Encoding.UTF8.GetString(Body);

    /// <summary>The query exactly as written by the client (without "?").</summary>
    public string RawQuery
    {
        get
        {
            // OriginalString keeps the escapes as they were written, which Uri's own properties
            // may normalise.
            var text = Url.OriginalString;
            var mark = text.IndexOf('?');
            return mark < 0 ? string.Empty : text[(mark + 1)..];
        }
    }

    /// <summary>The query's pairs, unescaped, in the order sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Query => Pairs(RawQuery);

    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    public static IReadOnlyList<KeyValuePair<string, string>> Pairs(string encoded) =>
        [.. encoded.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(part =>
        {
            // Only the first "=" splits, so "k=ab==" gives the value "ab==".
            var equals = part.IndexOf('=');
            var key = equals < 0 ? part : part[..equals];
            var value = equals < 0 ? string.Empty : part[(equals + 1)..];
            return new KeyValuePair<string, string>(Unescape(key), Unescape(value));
        })];

    /// <summary>
    /// "+" is replaced first; afterwards, a plus decoded from %2B would become a space too.
    /// </summary>
    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
