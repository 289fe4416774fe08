/*
 * Turns the command line into an immutable settings record in one left-to-right pass. Parse starts
 * from a record of defaults and replaces it with a changed copy for each option it accepts, so a
 * repeated option keeps its last value. The first bad argument ends the pass with null and a
 * one-line error; success returns the record and a null error. Nothing is opened or bound here, so
 * file names and the connection string are carried as typed.
 */
using System.Globalization;
using System.Net;

namespace Orvio.LocalServer;

/// <summary>The standalone program's command line.</summary>
public sealed record ServerArguments
{
    /// <summary>The application id of the client's build; the server refuses any other unless told.</summary>
    public const string DefaultAppId = "ORVIO4YOU001";

    /// <summary>
    /// Only the application id is taken from its constant; the other defaults are written out by
    /// hand, so a changed default must be changed in this text too.
    /// </summary>
    public const string Usage =
        "Usage: Orvio.LocalServer [--port N] [--listen ADDRESS] [--database FILE | --postgres CONNECTION] [--state FILE] [--app-id ID] [--test-faults]\n" +
        "  --port N             port to listen on (default 0: any free port)\n" +
        "  --listen ADDRESS     address to listen on (default 127.0.0.1, loopback only)\n" +
        "  --database FILE      SQLite database file (default server.db in the current folder)\n" +
        "  --postgres CONN      PostgreSQL connection string instead; the password may come from\n" +
        "                       the ORVIO_DB_PASSWORD environment variable, so it stays out of the process list\n" +
        "  --state FILE         an earlier server's state file to import once (default state.json beside\n" +
        "                       the SQLite database); it is renamed to FILE.imported afterwards\n" +
        "  --app-id ID          the application id clients must send (default " + DefaultAppId + ")\n" +
        "  --test-faults        map the fault control for tests (never on a shared server)\n" +
        "  --help               show this text";

    public int Port { get; init; }

    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>
    /// Null means the option was not given; Parse does not fill in the default name the usage text
    /// mentions.
    /// </summary>
    public string? DatabaseFile { get; init; }

    public string? PostgresConnection { get; init; }

    public string? StateFile { get; init; }

    public string AppId { get; init; } = DefaultAppId;

    public bool TestFaults { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>The arguments, or null with a one-line <paramref name="error"/>.</summary>
    public static ServerArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new ServerArguments();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Help wins over options already read and skips the final conflict check, but an error
            // earlier on the line is reported first.
            if (name is "--help" or "-h")
            {
                error = null;
                return new ServerArguments { ShowHelp = true };
            }

            if (name == "--test-faults")
            {
                result = result with { TestFaults = true };
                continue;
            }

            // Names are checked before the value is looked for, so a misspelt last option is
            // reported as unknown, not as lacking a value.
            if (name is not ("--port" or "--listen" or "--database" or "--postgres" or "--state" or "--app-id"))
            {
                error = $"unknown argument '{name}' (try --help)";
                return null;
            }

            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{name} needs a value";
                return null;
            }

            // Moves the index past the value, so the loop doesn't read it as an option. The value
            // may itself start with dashes: "--state --help" gives a state file named "--help".
            var value = args[++i];
            switch (name)
            {
                case "--port":
                    // NumberStyles.None takes digits only, so "-1", "+80" and " 80" fail to parse
                    // and just the upper bound needs a test: 65535 passes, 65536 does not.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > IPEndPoint.MaxPort)
                    {
                        error = $"--port needs a number from 0 to {IPEndPoint.MaxPort}, not '{value}'";
                        return null;
                    }

                    result = result with { Port = port };
                    break;
                case "--listen":
                    if (!IPAddress.TryParse(value, out var address))
                    {
                        error = $"--listen needs an IP address, not '{value}'";
                        return null;
                    }

                    result = result with { ListenAddress = address };
                    break;
                case "--database":
                    result = result with { DatabaseFile = value };
                    break;
                case "--postgres":
                    result = result with { PostgresConnection = value };
                    break;
                case "--state":
                    result = result with { StateFile = value };
                    break;
                case "--app-id":
                    // The length is counted in UTF-16 units, and only ASCII letters and digits
                    // pass, in either case.
                    if (value.Length != 12 || !value.All(char.IsAsciiLetterOrDigit))
                    {
                        error = "--app-id needs 12 letters and digits";
                        return null;
                    }

                    result = result with { AppId = value };
                    break;
            }
        }

        // Checked after the loop, so the two options conflict in either order.
        if (result.DatabaseFile is not null && result.PostgresConnection is not null)
        {
            error = "--database and --postgres cannot be used together";
            return null;
        }

        error = null;
        return result;
    }
}
