/*
 * Checks how a running server behaves when its PostgreSQL is stopped and started again. RunAsync
 * registers one client, stops the database through PgCtl, sends registrations that have to come
 * back as code 7002 in under 9 s, then restarts it and polls until a registration succeeds. The
 * first client's confirmation comes last, to show that its session outlived the outage. The result
 * is 0 when all of this held and 1 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Orvio.LocalServer;
using Orvio.LocalServer.Storage;

namespace Orvio.LoadBench;

/// <summary>
/// PostgreSQL stopped under a running server, then started again: while it is away every request
/// must get the envelope's server error within the client's 9 s, and afterwards the server must
/// serve again by itself, the sessions from before included. Needs scripts/with-postgres.
/// </summary>
internal static class OutageRun
{
    public static async Task<int> RunAsync(string connection, string appId)
    {
        var bin = Environment.GetEnvironmentVariable("ORVIO_TEST_PG_BIN") ?? throw new InvalidOperationException("run under scripts/with-postgres");
        var data = Environment.GetEnvironmentVariable("ORVIO_TEST_PG_DATA")!;
        var owner = Environment.GetEnvironmentVariable("ORVIO_TEST_PG_OWNER");
        // Used as the Unix socket directory when the database is started again, so the
        // connection's host has to be a path.
        var socket = new NpgsqlConnectionStringBuilder(connection).Host!;

        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { Database = ServerDatabase.TemporaryPostgres(connection), AppId = appId });
        // The timeout is well above the 9 s limit, so a slow reply is measured instead of being
        // cut off as code 0.
        using var http = new HttpClient { BaseAddress = new Uri(host.BaseAddress), Timeout = TimeSpan.FromSeconds(30) };
        var before = new LoadClient(http, TimeProvider.System, appId);
        var ok = await before.RegisterAsync() == 6000;

        // Fast mode disconnects open sessions instead of waiting for them to end, and -w waits for
        // the shutdown.
        PgCtl(bin, owner, "stop", "-D", data, "-m", "fast", "-w");
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < 3; i++)
        {
            var watch = Stopwatch.StartNew();
            var code = await new LoadClient(http, TimeProvider.System, appId).RegisterAsync();
            slowest = watch.Elapsed > slowest ? watch.Elapsed : slowest;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"PostgreSQL stopped: reply {code} after {watch.Elapsed.TotalSeconds:0.00} s"));
            ok &= code == 7002 && watch.Elapsed < TimeSpan.FromSeconds(9);
        }

        // TCP is off. -l sends the server's output to a file, so it does not hold open the pipe
        // that PgCtl reads to its end.
        PgCtl(bin, owner, "start", "-D", data, "-w", "-l", Path.Combine(Path.GetDirectoryName(data)!, "server.log"), "-o", $"-c listen_addresses='' -k {socket}");
        var back = Stopwatch.StartNew();
        var recovered = false;
        while (back.Elapsed < TimeSpan.FromSeconds(30) && !recovered)
        {
            recovered = await new LoadClient(http, TimeProvider.System, appId).RegisterAsync() == 6000;
            if (!recovered)
            {
                await Task.Delay(200);
            }
        }

        var sessionKept = await before.ConfirmAsync() == 6000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"PostgreSQL back: serving again after {back.Elapsed.TotalSeconds:0.00} s: {(recovered ? "yes" : "NO")}; a login from before the outage still works: {(sessionKept ? "yes" : "NO")}"));
        return ok && recovered && sessionKept ? 0 : 1;
    }

    private static void PgCtl(string bin, string? owner, params string[] args)
    {
        // PostgreSQL refuses to run as root, so with an owner set pg_ctl goes through runuser;
        // "--" keeps pg_ctl's options from being read as runuser's.
        var start = string.IsNullOrEmpty(owner) ? new ProcessStartInfo(Path.Combine(bin, "pg_ctl")) : new ProcessStartInfo("runuser");
        if (!string.IsNullOrEmpty(owner))
        {
            foreach (var a in (string[])["-u", owner, "--", Path.Combine(bin, "pg_ctl")])
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.RedirectStandardOutput = true;
        using var process = Process.Start(start)!;
        // Read before waiting, since a full pipe would block the child.
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
    }
}
