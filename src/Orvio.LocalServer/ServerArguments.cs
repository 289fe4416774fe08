using System.Globalization;
using System.Net;

namespace Orvio.LocalServer;

/// <summary>The standalone program's command line: --port N, --state FILE, --help.</summary>
public sealed record ServerArguments(int Port, string? StateFile, bool ShowHelp)
{
    public const string Usage =
        "Usage: Orvio.LocalServer [--port N] [--state FILE]\n" +
        "  --port N      port on 127.0.0.1 (default 0: any free port)\n" +
        "  --state FILE  load the server state from FILE and save it there\n" +
        "  --help        show this text";

    /// <summary>The arguments, or null with a one-line <paramref name="error"/>.</summary>
    public static ServerArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        var port = 0;
        string? stateFile = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    error = null;
                    return new ServerArguments(0, null, ShowHelp: true);
                case "--port" when i + 1 < args.Count:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > IPEndPoint.MaxPort)
                    {
                        error = $"--port needs a number from 0 to {IPEndPoint.MaxPort}, not '{args[i]}'";
                        return null;
                    }

                    break;
                case "--state" when i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]):
                    stateFile = args[++i];
                    break;
                case "--port" or "--state":
                    error = $"{args[i]} needs a value";
                    return null;
                default:
                    error = $"unknown argument '{args[i]}' (try --help)";
                    return null;
            }
        }

        error = null;
        return new ServerArguments(port, stateFile, ShowHelp: false);
    }
}
