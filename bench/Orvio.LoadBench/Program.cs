/*
 * Runs the benchmark picked by the first argument and returns its result as the exit code.
 * LoadAsync starts a server on a temporary database with a sped-up clock, registers a crowd, plays
 * a warm-up, then plays the measured run through a separate LoadRun. Afterwards it compares the
 * rows of that run's users with what the players noted as acknowledged, and prints throughput,
 * latency and the comparison. The outage and kill modes are passed on to OutageRun and KillRun.
 */
using System.Diagnostics;
using System.Globalization;
using Orvio.LocalServer;
using Orvio.LocalServer.Storage;

namespace Orvio.LoadBench;

/// <summary>
/// The application server under load, over loopback.
///   load [--postgres CONN] [--players 1000] [--registered 100] [--minutes 5] [--in-flight 64] [--warm-up 1000]
///   kill [--cycles 20] (kill -9 of a server process while players play, restarted each time)
///   outage (under scripts/with-postgres: PostgreSQL stopped and started under a running server)
/// </summary>
public static class Program
{
    /// <summary>
    /// Given to both the server and the clients, so the two agree.
    /// </summary>
    private const string AppId = "ORVIOLOAD001";

    public static async Task<int> Main(string[] args)
    {
        // An option in first place means the default mode: "--players 50" runs load with 50
        // players.
        var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "load";
        // Takes the argument after the first match of the name, or null when the name is absent or
        // last; Number then uses its fallback.
        string? Option(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        int Number(string name, int fallback) => Option(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

        return mode switch
        {
            "load" => await LoadAsync(Option("--postgres"), Number("--players", 1000), Number("--registered", 100), Number("--minutes", 5), Number("--in-flight", 64), Number("--warm-up", 1000)),
            "outage" => await OutageRun.RunAsync(Option("--postgres") ?? Environment.GetEnvironmentVariable("ORVIO_TEST_POSTGRES") ?? "", AppId),
            "kill" => await KillRun.RunAsync(Number("--cycles", 20), Number("--in-flight", 32), AppId),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Orvio.LoadBench [load [--postgres CONN] [--players N] [--registered N] [--minutes N] [--in-flight N] [--warm-up N] | kill [--cycles N] | outage]");
        return 2;
    }

    private static async Task<int> LoadAsync(string? postgres, int players, int registered, int minutes, int inFlight, int warmUp)
    {
        // A focus minute passes in 100 ms, so players are never kept waiting by their own clock; the
        // time-stamp check is off because at that speed a millisecond on the wire is seconds on the clock.
        var clock = new FastClock(600);
        var database = postgres is null ? ServerDatabase.TemporarySqlite() : ServerDatabase.TemporaryPostgres(postgres);
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { Database = database, TimeProvider = clock, AppId = AppId, MaxClockSkew = null });
        // As many connections as the gate lets through, so a request past the gate need not wait
        // for a connection, which would count as latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = inFlight, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = new Uri(host.BaseAddress),
            Timeout = TimeSpan.FromSeconds(30),
        };

        var crowd = new LoadRun(http, clock, AppId, inFlight);
        await crowd.RegisterOnlyAsync(registered);
        // Warm-up, so the figures are of compiled code and filled pools. The runtime keeps
        // recompiling hot methods for some seconds, so a longer one gives the steady figure.
        await new LoadRun(http, clock, AppId, inFlight).PlayAsync(Math.Min(warmUp, players), minutes);

        // A new LoadRun keeps the latencies and acknowledgements of the crowd and the warm-up out
        // of the figures.
        var run = new LoadRun(http, clock, AppId, inFlight);
        // Writer may be null, and default then gives zeros. The counters also hold the earlier
        // phases, so only the difference belongs to the measured run.
        var heldBefore = host.State.Database.Writer?.Held ?? default;
        var watch = Stopwatch.StartNew();
        await run.PlayAsync(players, minutes);
        watch.Stop();
        var heldAfter = host.State.Database.Writer?.Held ?? default;
        // Turns the tick difference into a time at Stopwatch's frequency.
        var heldMs = Stopwatch.GetElapsedTime(0, heldAfter.HeldTicks - heldBefore.HeldTicks).TotalMilliseconds;

        var sorted = run.LatencyMs.Order().ToArray();
        // Nearest rank: for five latencies and p 0.5, Ceiling(2.5) - 1 is index 2, the third
        // smallest.
        double Percentile(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        var users = run.Users.ToHashSet(StringComparer.Ordinal);
        var (minuteRows, recordRows, drawRows, missing) = host.State.WithTables(db =>
        {
            // The warm-up left rows too, so they are narrowed to this run's users. AsEnumerable
            // moves that filter into memory, where the set of users is.
            var minuteKeys = db.CatchMinutes.Select(m => new { m.UserId, m.RunId, m.Minute }).AsEnumerable()
                .Where(m => users.Contains(m.UserId)).Select(m => (m.UserId, m.RunId, m.Minute)).ToHashSet();
            var recordKeys = db.FocusRecords.Select(r => new { r.UserId, r.RunId }).AsEnumerable()
                .Where(r => users.Contains(r.UserId)).Select(r => (r.UserId, r.RunId)).ToHashSet();
            var drawKeys = db.BagDraws.Where(d => d.Kind == "normal").Select(d => new { d.UserId, d.PhaseKey }).AsEnumerable()
                .Where(d => users.Contains(d.UserId)).Select(d => (d.UserId, d.PhaseKey)).ToHashSet();
            var absent = run.Minutes.Count(m => !minuteKeys.Contains(m)) + run.Records.Count(r => !recordKeys.Contains(r)) + run.Draws.Count(d => !drawKeys.Contains(d));
            return (minuteKeys.Count, recordKeys.Count, drawKeys.Count, absent);
        });

        // Equal counts rule out rows that were never acknowledged, missing rules out lost ones,
        // and Distinct a minute acknowledged twice: acknowledged minutes 1, 2, 3, 3, 5 against
        // rows 1 to 5 pass the first two tests and fail only the last.
        var exact = minuteRows == run.Minutes.Count && recordRows == run.Records.Count && drawRows == run.Draws.Count && missing == 0
            && run.Minutes.Distinct().Count() == run.Minutes.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            database: {(postgres is null ? "SQLite (WAL, synchronous=FULL)" : "PostgreSQL")}; registered before: {registered + Math.Min(warmUp, players)}; players: {players}; focus minutes: {minutes}; in flight: {inFlight}
            changing requests: {run.Requests} in {watch.Elapsed.TotalSeconds:0.00} s = {run.Requests / watch.Elapsed.TotalSeconds:0} req/s; not done: {run.Failed}
            latency ms: p50 {Percentile(0.5):0.0}, p99 {Percentile(0.99):0.0}, max {sorted[^1]:0.0}
            acknowledged: {run.Minutes.Count} catch minutes, {run.Records.Count} records, {run.Draws.Count} draws; in the database: {minuteRows}, {recordRows}, {drawRows}; acknowledged but missing: {missing}
            exactly once: {(exact ? "yes" : "NO")}
            """));
        if (postgres is null)
        {
            // SQLite's one writer is the limit: its turn held per request is the figure that moves with the server's own cost.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"writer's turn: held {heldMs / run.Requests:0.000} ms a request, {heldAfter.Turns - heldBefore.Turns} turns, busy {100 * heldMs / watch.Elapsed.TotalMilliseconds:0}% of the run"));
        }

        foreach (var (kind, values) in run.ByKind.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var step = values.Order().ToArray();
            // kind is the source text of the call in LoadRun. Whatever matches no test is labelled
            // confirm, so a new kind of request there needs its own test here.
            var name = kind.Contains("/core/focus/fishing", StringComparison.Ordinal) ? "catch" : kind.Contains("records/add", StringComparison.Ordinal) ? "record"
                : kind.Contains("clearing", StringComparison.Ordinal) ? "draw" : kind.Contains("Register", StringComparison.Ordinal) ? "register" : "confirm";
            // Indexes directly, unlike Percentile: for ten values p50 is index 5 and p99 is index
            // 9.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: {step.Length} requests, p50 {step[step.Length / 2]:0.0} ms, p99 {step[Math.Min(step.Length - 1, (int)(step.Length * 0.99))]:0.0} ms"));
        }
        // Refused requests and slow replies are printed but do not change the exit code by
        // themselves.
        return exact ? 0 : 1;
    }
}
