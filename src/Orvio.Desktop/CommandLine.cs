/*
 * Turns command-line arguments into LaunchOptions, or into a null result with a one-line error.
 * Parse collects the raw option values in one pass and checks their content afterwards, so options
 * that depend on each other may come in either order. DefaultDataPath supplies the data folder
 * when none is given, and TryNormaliseApiHost cuts the server address down to scheme, host and
 * port.
 */
using System.Globalization;

namespace Orvio.Desktop;

/// <summary>Reads the program's command line into <see cref="LaunchOptions"/>.</summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: Orvio.Desktop [options]\n" +
        "  --api-host URL        the application server (http or https, scheme://host[:port])\n" +
        "  --local-server        start the stand-in server on a free loopback port and use it\n" +
        "  --data-dir DIR        the data folder (default $XDG_DATA_HOME/orvio, else ~/.local/share/orvio)\n" +
        "  --link URL            open a deep link (handed to the running program if there is one)\n" +
        "  --font PATH           a TrueType (.ttf) file for the text instead of LXGW WenKai\n" +
        "  --screenshot FILE     write the window's picture to a PNG file, then quit\n" +
        "  --after SECONDS       when to take the screenshot (default 0: the first frame)\n" +
        "  --help                show this text";

    /// <summary>
    /// Inclusive, and counted in UTF-16 units: 4096 passes, 4097 is refused.
    /// </summary>
    private const int MaxLinkLength = 4096;
    private const double MaxScreenshotDelaySeconds = 3600;

    /// <summary>
    /// The options, or null with a one-line <paramref name="error"/>. <paramref name="environment"/>
    /// answers environment variables (XDG_DATA_HOME, HOME) so that tests need not change the real ones.
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        string? apiHost = null, dataDir = null, link = null, screenshot = null, after = null, font = null;
        var localServer = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                // Help wins as soon as it is reached. Values are checked after the loop, so a bad
                // --api-host before --help still shows the help, while an unknown argument before
                // it is an error. No data folder is looked up.
                error = null;
                return new LaunchOptions { DataPath = string.Empty, ShowHelp = true };
            }

            // A new option has to be added here and in Usage, and in the switch if it takes a
            // value; without its own case there, the value would be taken as the font.
            if (name is not ("--api-host" or "--data-dir" or "--link" or "--local-server" or "--screenshot" or "--after" or "--font"))
            {
                error = $"unknown argument '{name}' (try --help)";
                return null;
            }

            if (!seen.Add(name))
            {
                error = $"{name} is given twice";
                return null;
            }

            if (name == "--local-server")
            {
                localServer = true;
                continue;
            }

            // A value starting with "--" counts as missing, so "--link --after 5" is reported
            // instead of taking "--after" as the link. A folder with such a name can be given as
            // "./--name".
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{name} needs a value";
                return null;
            }

            // Moves i onto the value, so the loop's own step goes on to the next option.
            var value = args[++i];
            switch (name)
            {
                case "--api-host":
                    apiHost = value;
                    break;
                case "--data-dir":
                    dataDir = value;
                    break;
                case "--link":
                    link = value;
                    break;
                case "--screenshot":
                    screenshot = value;
                    break;
                case "--after":
                    after = value;
                    break;
                default:
                    font = value;
                    break;
            }
        }

        string? normalisedHost = null;
        // normalisedHost stays null when no host is given, and ApiHost is then null too.
        if (apiHost is not null && !TryNormaliseApiHost(apiHost, out normalisedHost))
        {
            error = $"--api-host needs an absolute http or https address like http://127.0.0.1:5000, not '{apiHost}'";
            return null;
        }

        if (apiHost is not null && localServer)
        {
            error = "--api-host and --local-server exclude each other";
            return null;
        }

        if (link is not null && (link.Length > MaxLinkLength || link.Any(char.IsControl)))
        {
            error = $"--link needs a link of at most {MaxLinkLength} characters without control characters";
            return null;
        }

        var afterSeconds = 0.0;
        if (after is not null)
        {
            // A delay alone is refused, since it only says when to take the picture.
            if (screenshot is null)
            {
                error = "--after goes with --screenshot";
                return null;
            }

            // The style allows no sign, exponent or group separator, and the invariant culture
            // fixes the decimal point: "2.5" is accepted, while "-1", "1e3" and "2,5" are not.
            // 3600 itself passes.
            if (!double.TryParse(after, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out afterSeconds) || afterSeconds > MaxScreenshotDelaySeconds)
            {
                error = $"--after needs a number of seconds from 0 to {MaxScreenshotDelaySeconds}, not '{after}'";
                return null;
            }
        }

        // The environment is asked only when --data-dir is absent.
        var dataPath = dataDir ?? DefaultDataPath(environment);
        if (dataPath is null)
        {
            error = "no data folder: set HOME or XDG_DATA_HOME, or give --data-dir";
            return null;
        }

        error = null;
        // Relative paths are resolved against the current folder here, so a later change of folder
        // does not move them.
        return new LaunchOptions
        {
            ApiHost = normalisedHost,
            DataPath = Path.GetFullPath(dataPath),
            Link = link,
            LocalServer = localServer,
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            ScreenshotAfterSeconds = afterSeconds,
            FontPath = font is null ? null : Path.GetFullPath(font),
        };
    }

    /// <summary>$XDG_DATA_HOME/orvio, else ~/.local/share/orvio; a relative XDG_DATA_HOME is ignored, as the XDG rules say.</summary>
    public static string? DefaultDataPath(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, "orvio");
        }

        // Reached when XDG_DATA_HOME is unset, blank or relative. HOME gets the same test, and
        // with neither usable the result is null, which Parse reports as an error.
        var home = environment("HOME");
        return string.IsNullOrWhiteSpace(home) || !Path.IsPathFullyQualified(home)
            ? null
            : Path.Combine(home, ".local", "share", "orvio");
    }

    // The client joins paths to the host itself, so the host is scheme, host and port only.
    private static bool TryNormaliseApiHost(string text, out string? host)
    {
        host = null;
        if (!UrlPolicy.IsOpenable(text) || !Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            return false;
        }

        // AbsolutePath is "/" both with and without a trailing slash, so either form passes, while
        // a path such as "/api" is refused.
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.AbsolutePath != "/")
        {
            return false;
        }

        // Leaves no trailing slash, so a path that starts with "/" can be appended directly.
        host = uri.GetLeftPart(UriPartial.Authority);
        return true;
    }
}
