using System.Globalization;
using System.Text.Json;

namespace Orvio.Core;

/// <summary>
/// One incoming link (a deep link, a launcher shortcut, a launch link or a copied invitation)
/// read into its business type and the values of its query. Links are outside input: a link
/// that does not read cleanly gives no link at all, and every value is checked again by the
/// one that uses it.
/// </summary>
public sealed class DeepLink
{
    /// <summary>Longer links are not read: nothing the program makes comes near it.</summary>
    public const int MaxLinkLength = 4096;

    /// <summary>A query with more pairs than this is not a link of ours.</summary>
    public const int MaxPairs = 32;

    /// <summary>The shortest and longest focus a "focus" link may start, in minutes.</summary>
    public const int MinFocusMinutes = 1;

    public const int MaxFocusMinutes = 99;

    /// <summary>Share codes are short runs of letters and digits.</summary>
    public const int MaxCodeLength = 32;

    public const string FocusType = "focus";
    public const string TeamType = "d";
    public const string ChallengeType = "c";

    /// <summary>The query key of a "focus" link's minutes.</summary>
    public const string TimeKey = "time";

    private DeepLink(string bizType, IReadOnlyDictionary<string, string> values)
    {
        BizType = bizType;
        Values = values;
    }

    /// <summary>The value under the business key, as the link wrote it (compare it in lower case).</summary>
    public string BizType { get; }

    /// <summary>Every key of the query with its decoded value; the first of repeated keys counts.</summary>
    public IReadOnlyDictionary<string, string> Values { get; }

    /// <summary>
    /// Reads an absolute link: its query is split into keys and values first, then each is decoded,
    /// so an encoded "&amp;" or "=" stays inside its value. Null when the link is missing, too long,
    /// not an absolute URI, has a query that does not decode, or has no type under <paramref name="bizKey"/>.
    /// </summary>
    public static DeepLink? Parse(string? url, string? bizKey)
    {
        if (string.IsNullOrWhiteSpace(bizKey) || ReadQuery(url) is not { } values)
        {
            return null;
        }

        return values.TryGetValue(bizKey, out var bizType) && !string.IsNullOrWhiteSpace(bizType)
            ? new DeepLink(bizType, values)
            : null;
    }

    /// <summary>The decoded pairs of an absolute link's query, or null when it cannot be read.</summary>
    public static IReadOnlyDictionary<string, string>? ReadQuery(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLinkLength || HasControl(url))
        {
            return null;
        }

        // A bare path reads as a file URI on some systems: no link of ours is one.
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            return null;
        }

        // The escaped form keeps "%26" and "%3D" as written, so splitting cannot cut a value.
        var query = uri.GetComponents(UriComponents.Query, UriFormat.UriEscaped);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var pairs = 0;
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            if (++pairs > MaxPairs)
            {
                return null;
            }

            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var rawKey = equals < 0 ? pair : pair[..equals];
            var rawValue = equals < 0 ? string.Empty : pair[(equals + 1)..];
            if (Decode(rawKey) is not { Length: > 0 } key || Decode(rawValue) is not { } value)
            {
                return null;
            }

            values.TryAdd(key, value);
        }

        return values;
    }

    /// <summary>
    /// The values of a link that arrived as decoded JSON (install and wake-up data): texts as they
    /// are, numbers and booleans as written; objects, lists and nulls are left out.
    /// </summary>
    public static Dictionary<string, string> ValuesOf(IReadOnlyDictionary<string, JsonElement>? json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (json is null)
        {
            return values;
        }

        foreach (var (key, element) in json)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    values[key] = element.GetString() ?? string.Empty;
                    break;
                case JsonValueKind.Number:
                case JsonValueKind.True:
                case JsonValueKind.False:
                    values[key] = element.GetRawText();
                    break;
            }
        }

        return values;
    }

    /// <summary>Reads a "focus" link's minutes: what the text is, and the minutes when it is a whole number of the allowed range.</summary>
    public static DeepLinkFocusTime ReadFocusMinutes(IReadOnlyDictionary<string, string> values, out int minutes)
    {
        ArgumentNullException.ThrowIfNull(values);
        minutes = 0;
        if (!values.TryGetValue(TimeKey, out var text) || string.IsNullOrWhiteSpace(text))
        {
            return DeepLinkFocusTime.Blank;
        }

        if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            return DeepLinkFocusTime.NotANumber;
        }

        if (number is < MinFocusMinutes or > MaxFocusMinutes)
        {
            return DeepLinkFocusTime.OutOfRange;
        }

        minutes = number;
        return DeepLinkFocusTime.Valid;
    }

    /// <summary>Whether a share code from a link looks like one: 1 to 32 ASCII letters, digits, "-" or "_".</summary>
    public static bool IsValidCode(string? code) =>
        !string.IsNullOrEmpty(code)
        && code.Length <= MaxCodeLength
        && code.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>An outside text fit for one log line: cut short and without control characters.</summary>
    public static string ForLog(string? text)
    {
        const int maxLogged = 64;
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var cut = text.Length > maxLogged ? text[..maxLogged] + "…" : text;
        return new string(cut.Select(static c => char.IsControl(c) ? '?' : c).ToArray());
    }

    private static string? Decode(string raw)
    {
        try
        {
            // Form-style "+" is a space, as browsers and share pages write it.
            var decoded = Uri.UnescapeDataString(raw.Replace('+', ' '));
            return HasControl(decoded) || HasLoneSurrogate(decoded) ? null : decoded;
        }
        catch (UriFormatException)
        {
            return null;
        }
    }

    private static bool HasControl(string text) => text.Any(char.IsControl);

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }
}
