namespace Orvio.Social;

/// <summary>
/// Reads a copied invitation to a team or a challenge. The shared text carries the mark and a short
/// link whose query names the kind under the business key, the share code under the code key and
/// the sharer; the query runs from the business key to the first space or line break. A copied text
/// is outside input: anything that does not read as such an invitation gives nothing.
/// </summary>
public static class InvitationText
{
    /// <summary>Every invitation carries this mark; a text without it is not one.</summary>
    public const string Mark = "【栗舟】";

    /// <summary>The fixed scheme and host put before a copied query, so it reads like any other link.</summary>
    public const string LinkPrefix = "orvio-copy://invitation?";

    private static readonly char[] _queryEnds = [' ', '\n', '\r'];

    /// <summary>
    /// The query of a copied invitation: from the first occurrence of <paramref name="bizKey"/>
    /// (ordinal) up to the first space or line break. Null when the text is blank, lacks the mark or
    /// the key, or the query is not followed by a space or a line break.
    /// </summary>
    public static string? FindQuery(string? text, string? bizKey)
    {
        if (string.IsNullOrWhiteSpace(text) || string.IsNullOrEmpty(bizKey) || !text.Contains(Mark, StringComparison.Ordinal))
        {
            return null;
        }

        var start = text.IndexOf(bizKey, StringComparison.Ordinal);
        if (start < 0)
        {
            return null;
        }

        var rest = text[start..];
        var end = rest.IndexOfAny(_queryEnds);
        if (end < 0)
        {
            return null;
        }

        var query = rest[..end];
        return string.IsNullOrWhiteSpace(query) ? null : query;
    }

    /// <summary>The copied invitation as a link for the deep-link reader, or null when the text is no invitation.</summary>
    public static string? ToLink(string? text, string? bizKey) =>
        FindQuery(text, bizKey) is { } query ? LinkPrefix + query : null;

    /// <summary>
    /// Reads a copied invitation whole: the link (its type and values) and the share code under
    /// <paramref name="codeKey"/> (null when missing or not a code). False when the text is no invitation.
    /// </summary>
    public static bool TryRead(string? text, string? bizKey, string? codeKey, out DeepLink link, out string? code)
    {
        link = null!;
        code = null;
        if (DeepLink.Parse(ToLink(text, bizKey), bizKey) is not { } read)
        {
            return false;
        }

        link = read;
        if (!string.IsNullOrEmpty(codeKey) && read.Values.TryGetValue(codeKey, out var value) && DeepLink.IsValidCode(value))
        {
            code = value;
        }

        return true;
    }
}
