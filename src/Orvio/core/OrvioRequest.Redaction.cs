using System.Text.RegularExpressions;

namespace Orvio.Core;

// What the client writes to the log or shows in a toast never carries the user id, "u" or a
// credential whole: the last four characters identify a value well enough to read a log.
public static partial class OrvioRequest
{
    private const int KeptCharacters = 4;

    /// <summary>Logged texts (URLs, replies) are cut beyond this many characters.</summary>
    private const int MaxLoggedText = 8000;

    /// <summary><paramref name="text"/> with the user id, "u" values and every credential held cut to their last four characters.</summary>
    internal static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        if (text.Length > MaxLoggedText)
        {
            text = string.Concat(text.AsSpan(0, MaxLoggedText), "…(", text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), " chars)");
        }

        // Longest first, so the id goes before the tail of it that "u" is.
        var secrets = new List<string>(8);
        if (SkTools.HasInstance)
        {
            secrets.AddRange(SkTools.Instance.Secrets());
        }

        if (RequestIdentity.Instance.UserId() is { Length: > KeptCharacters } id)
        {
            secrets.Add(id);
            if (id.Length > 5 + KeptCharacters)
            {
                secrets.Add(id[5..]);
            }
        }

        secrets.Sort((a, b) => b.Length.CompareTo(a.Length));
        foreach (var secret in secrets)
        {
            if (secret.Length > KeptCharacters)
            {
                text = text.Replace(secret, Mask(secret), StringComparison.Ordinal);
            }
        }

        return QueryUserPattern().Replace(text, m => m.Groups[1].Value + Mask(m.Groups[2].Value));
    }

    private static string Mask(string value) =>
        value.Length <= KeptCharacters ? "***" : "***" + value[^KeptCharacters..];

    // A "u" in a query, whatever its value: one that is already masked stays as it is.
    [GeneratedRegex(@"([?&]u=)(?!\*\*\*)([^&#\s,;""]+)", RegexOptions.CultureInvariant)]
    private static partial Regex QueryUserPattern();
}
