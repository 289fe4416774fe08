using System.Security.Cryptography;
using System.Text;

namespace Orvio.LocalServer.Protocol;

/// <summary>
/// Rebuilds a request's signature from its query, the <c>ts</c>/<c>nc</c> headers and the session's signing
/// value: "nonce=N#timestamp=T", then "&amp;key=value" for every query pair in key order (raw values),
/// then "&amp;key=" and Base64 of the signing value; MD5 of that text in lower-case hex.
/// </summary>
public static class SignatureVerifier
{
    /// <summary>The query's pairs, unescaped, in the order they were sent. A space may arrive as "+".</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ParseQuery(string? queryString)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        var query = queryString ?? string.Empty;
        if (query.StartsWith('?'))
        {
            query = query[1..];
        }

        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = part.IndexOf('=');
            var key = equals < 0 ? part : part[..equals];
            var value = equals < 0 ? string.Empty : part[(equals + 1)..];
            pairs.Add(new(Unescape(key), Unescape(value)));
        }

        return pairs;
    }

    public static string BuildText(string nonce, string timestamp, IEnumerable<KeyValuePair<string, string>> queryPairs, string signingValue)
    {
        var text = new StringBuilder();
        text.Append("nonce=").Append(nonce).Append("#timestamp=").Append(timestamp);

        // The invariant culture's order, as the client sorts: it differs from ordinal order for keys
        // such as "pageSize" and "page_no" or "U" and "u". OrderBy is stable, so repeated keys keep their order.
        foreach (var pair in queryPairs.OrderBy(p => p.Key, StringComparer.InvariantCulture))
        {
            text.Append('&').Append(pair.Key).Append('=').Append(pair.Value);
        }

        text.Append("&key=").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(signingValue)));
        return text.ToString();
    }

    public static string Compute(string nonce, string timestamp, IEnumerable<KeyValuePair<string, string>> queryPairs, string signingValue)
    {
        var text = BuildText(nonce, timestamp, queryPairs, signingValue);
#pragma warning disable CA5351 // The client's protocol fixes MD5; it is a request check, not password storage.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
#pragma warning restore CA5351
        return Convert.ToHexStringLower(digest);
    }

    public static bool Verify(string nonce, string timestamp, IEnumerable<KeyValuePair<string, string>> queryPairs, string signingValue, string signature)
    {
        var expected = Compute(nonce, timestamp, queryPairs, signingValue);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(signature));
    }

    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
