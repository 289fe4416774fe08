namespace Orvio.Engine;

/// <summary>
/// The one rule for what may leave the program as a link to open: an absolute http or https
/// URL with a host. Every <see cref="IUrlOpener"/> (and the web view) checks it, so a link from
/// the server or a user can never start a script, a file, a mail client or another app.
/// </summary>
public static class UrlPolicy
{
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return false;
        }

        // Uri quietly trims and re-encodes; the opener hands the text on as it is, so anything
        // the parser would have repaired (blanks, line breaks, backslashes) is refused outright,
        // and so is a bidirectional control, which makes the address read otherwise than it goes.
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c == '\\' || IsBidiControl(c))
            {
                return false;
            }
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    // The characters of the Unicode Bidi_Control property.
    private static bool IsBidiControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
