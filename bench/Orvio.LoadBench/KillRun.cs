/*
 * Checks that the server keeps what it has confirmed when it is killed in mid-work. RunAsync
 * starts a server on the same database file in each cycle, keeps a fixed number of simulated
 * players busy, kills the process and waits for the players to finish. PlayAsync puts a key into
 * one of three shared bags only after the matching request was answered with 6000. After the last
 * cycle the file is opened in this process and each key in the bags is looked up in the tables.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Orvio.LocalServer;
using Orvio.LocalServer.Storage;

namespace Orvio.LoadBench;

/// <summary>
/// The server as its own process on a SQLite file, killed with SIGKILL while players register,
/// log in, record focus phases and draw bags, then started again, many times over. At the end
/// the file must open without repair and hold every request that was answered as done.
/// </summary>
internal static class KillRun
{
    /// <summary>
    /// Answers 0 when no confirmed change is missing and 1 otherwise.
    /// </summary>
    public static async Task<int> RunAsync(int cycles, int inFlight, string appId)
    {
        var folder = Directory.CreateTempSubdirectory("orvio-kill-").FullName;
        var file = Path.Combine(folder, "server.db");
        // The bags outlive the cycles, so a change confirmed in the first cycle must still be
        // there after all later kills. Players add to them from several threads at once, hence the
        // concurrent type.
        var users = new ConcurrentBag<string>();
        var records = new ConcurrentBag<(string User, string Run)>();
        var draws = new ConcurrentBag<(string User, string Phase)>();
        var answered = 0;
        var lost = 0;
        try
        {
            for (var cycle = 1; cycle <= cycles; cycle++)
            {
                var port = FreePort();
                using var server = StartServer(file, port, appId);
                // The timeout also bounds the wait for the players after the kill, should a
                // request be left hanging.
                using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = inFlight })
                {
                    BaseAddress = new Uri($"http://127.0.0.1:{port}"),
                    Timeout = TimeSpan.FromSeconds(10),
                };
                await WaitForAsync(port);

                // The kill falls at a random moment, 300 to 1499 ms after the server starts
                // listening, so that it meets different points of the work.
                using var stop = new CancellationTokenSource(TimeSpan.FromMilliseconds(Random.Shared.Next(300, 1500)));
                var gate = new SemaphoreSlim(inFlight);
                var players = new List<Task>();
                while (!stop.IsCancellationRequested)
                {
                    // Holds the loop until a player ends, so about inFlight players are busy when
                    // the kill comes. The wait ignores the stop signal, so one more player may
                    // start after the time is up.
                    await gate.WaitAsync();
                    players.Add(Task.Run(async () =>
                    {
                        try
                        {
                            var (done, failed) = await PlayAsync(new LoadClient(http, TimeProvider.System, appId), users, records, draws);
                            Interlocked.Add(ref answered, done);
                            Interlocked.Add(ref lost, failed);
                        }
                        finally
                        {
                            // Released even when the player throws; otherwise the loop would run
                            // out of slots and wait forever. The exception itself surfaces at
                            // Task.WhenAll.
                            gate.Release();
                        }
                    }));
                }

                // The kill comes before waiting for the players; the other way round they would
                // all finish and nothing would be interrupted. Waiting for the exit and then for
                // the players means the file has no old writer, and the bags and counters are
                // settled, before the next cycle.
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
                await Task.WhenAll(players);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cycle {cycle}: killed; answered so far {answered}, cut off {lost}"));
            }

            // The last start checks the file (SQLite's quick check) and upgrades nothing; then every answered change is looked up.
            await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { Database = ServerDatabase.Sqlite(file), AppId = appId });
            // Looks only one way, from the bags to the tables. A row without a key in the bags is
            // no error: the server may have stored a change and been killed before its answer
            // arrived.
            var (missingUsers, missingRecords, missingDraws) = host.State.WithTables(db =>
            {
                var ids = db.Users.Select(u => u.Id).ToHashSet(StringComparer.Ordinal);
                // The query fetches just the two columns; AsEnumerable then moves to memory,
                // because a tuple literal is not allowed in an expression tree. Tuples compare by
                // value, so they match the bag's entries.
                var recordKeys = db.FocusRecords.Select(r => new { r.UserId, r.RunId }).AsEnumerable().Select(r => (r.UserId, r.RunId)).ToHashSet();
                var drawKeys = db.BagDraws.Select(d => new { d.UserId, d.PhaseKey }).AsEnumerable().Select(d => (d.UserId, d.PhaseKey)).ToHashSet();
                return (users.Count(u => !ids.Contains(u)), records.Count(r => !recordKeys.Contains(r)), draws.Count(d => !drawKeys.Contains(d)));
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                kill -9 cycles: {cycles}; answered as done: {users.Count} registrations, {records.Count} records, {draws.Count} draws ({answered} requests, {lost} cut off by a kill)
                missing after the kills: {missingUsers} registrations, {missingRecords} records, {missingDraws} draws; the database opened without repair
                """));
            return missingUsers + missingRecords + missingDraws == 0 ? 0 : 1;
        }
        finally
        {
            // The host was declared inside the try block, so it is disposed before its file is
            // deleted here.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Plays one new user through four requests, stopping at the first that is not answered with
    /// 6000. The result counts the answered ones and the failed one: if the record fails after
    /// registering and confirming, it is (2, 1).
    /// </summary>
    private static async Task<(int Done, int Failed)> PlayAsync(LoadClient client, ConcurrentBag<string> users, ConcurrentBag<(string, string)> records, ConcurrentBag<(string, string)> draws)
    {
        if (await client.RegisterAsync() != 6000)
        {
            return (0, 1);
        }

        users.Add(client.UserId!);
        if (await client.ConfirmAsync() != 6000)
        {
            return (1, 1);
        }

        var run = Guid.NewGuid().ToString("D");
        // Starts 30 to just under 40 minutes ago, so the 25-minute phase is already over. At
        // 12:00:00 the latest start is 11:30:00, which ends at 11:55:00.
        var start = DateTime.Now.AddMinutes(-30).AddSeconds(-Random.Shared.Next(0, 600)).ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
        var record = await client.PostAsync("/life/records/add/focus", new Dictionary<string, string>
        {
            ["fishingId"] = run,
            ["clientLastMinute"] = "0",
            ["startTime"] = start,
            ["continueDuration"] = "25",
        });
        if (record.Code != 6000)
        {
            return (2, 1);
        }

        records.Add((client.UserId!, run));
        var draw = await client.PostAsync("/core/focus/clearing/normal", new Dictionary<string, string> { ["startTime"] = start, ["continueDuration"] = "25" });
        if (draw.Code != 6000)
        {
            return (3, 1);
        }

        // The start text doubles as the draw's key and is later compared with PhaseKey as it
        // stands, so its format must match what the server stores.
        draws.Add((client.UserId!, start));
        return (4, 0);
    }

    private static Process StartServer(string file, int port, string appId)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])[Path.Combine(AppContext.BaseDirectory, "Orvio.LocalServer.dll"), "--database", file, "--port", port.ToString(CultureInfo.InvariantCulture), "--app-id", appId])
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        // Output is read and dropped, since a full pipe that nobody reads would block the server.
        // Errors are passed on below.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data))
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitForAsync(int port)
    {
        // Up to 300 tries with 50 ms after each failure, so at least 15 seconds of waiting before
        // giving up. Each try needs a fresh socket.
        for (var attempt = 0; attempt < 300; attempt++)
        {
            try
            {
                using var socket = new TcpClient();
                await socket.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }

        throw new TimeoutException("the server did not start listening");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The number is read while the listener is open, and
        // disposing it on return frees the port for the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
