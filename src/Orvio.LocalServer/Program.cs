/*
 * Runs the server as a console process: the arguments are parsed, a database is chosen, the host
 * is started, and Main then waits for SIGINT or SIGTERM. The signal handler cancels the token that
 * the wait holds, so control leaves the host's using block and the host is disposed. The exit code
 * is 0 after help or a normal stop, 1 when a handled start failure occurs and 2 for arguments that
 * do not parse.
 */
using System.Runtime.InteropServices;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var arguments = ServerArguments.Parse(args, out var error);
        if (arguments is null)
        {
            await Console.Error.WriteLineAsync("Orvio.LocalServer: " + error);
            return 2;
        }

        if (arguments.ShowHelp)
        {
            Console.WriteLine(ServerArguments.Usage);
            return 0;
        }

        // Declared outside the try so the catch covers only the start; a fault while the host runs
        // is not turned into exit code 1.
        LocalServerHost host;
        try
        {
            ServerDatabase database;
            string? oldState = arguments.StateFile;
            if (arguments.PostgresConnection is { } connection)
            {
                database = ServerDatabase.Postgres(connection, Environment.GetEnvironmentVariable(ServerDatabase.PasswordVariable));
            }
            else
            {
                database = ServerDatabase.Sqlite(arguments.DatabaseFile ?? "server.db");
                // With SQLite and no state file named, state.json beside the database is offered
                // for import: /data/server.db gives /data/state.json. With PostgreSQL only a file
                // named in the arguments is.
                oldState ??= Path.Combine(Path.GetDirectoryName(database.SqliteFile)!, "state.json");
            }

            host = await LocalServerHost.StartAsync(new LocalServerOptions
            {
                Port = arguments.Port,
                ListenAddress = arguments.ListenAddress,
                Database = database,
                ImportStateFile = oldState,
                AppId = arguments.AppId,
                TestFaults = arguments.TestFaults,
                ConsoleLogging = true,
            });
        }
        catch (Exception e) when (e is DatabaseStartException or InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // ArgumentException: a connection string that cannot be read. Its text is not echoed, it may hold a password.
            var message = e is ArgumentException ? "the PostgreSQL connection string cannot be read" : e.Message;
            await Console.Error.WriteLineAsync("Orvio.LocalServer: " + message.ReplaceLineEndings(" "));
            return 1;
        }

        await using (host)
        {
            using var stop = new CancellationTokenSource();
            void Stop(PosixSignalContext signal)
            {
                // Let Main finish so the host stops cleanly.
                signal.Cancel = true;
                stop.Cancel();
            }

            // Usings are disposed in reverse order, so both registrations go before the token
            // source their handler cancels.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

            Console.WriteLine($"Orvio.LocalServer listening on {host.BaseAddress} (database {host.State.Database.Describe()}; Ctrl+C stops)");
            try
            {
                // Has no timeout, so it ends only by the cancellation exception caught below.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                // Stopping is the normal end.
            }
        }

        return 0;
    }
}
