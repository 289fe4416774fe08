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
        // the parser would have repaired (blanks, line breaks, backslashes) is refused outright.
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c == '\\')
            {
                return false;
            }
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }
}
