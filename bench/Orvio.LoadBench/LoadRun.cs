/*
 * Drives many simulated players against the server at once and notes what it acknowledged.
 * PlayAsync starts one PlayerAsync per player, each with its own LoadClient, and their requests go
 * through Timed, which holds a slot of the shared gate and stores latencies and failures. The
 * public collections fill while players run, so read them after PlayAsync has completed.
 * RegisterOnlyAsync uses the same gate but notes no users.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Orvio.LoadBench;

/// <summary>
/// Simulated players, each through registration, the login confirmation, a focus with one catch
/// per minute, its record and a lucky-bag draw. Requests in flight are capped; everything that
/// the server answered as done is written down, so the database can be counted afterwards.
/// </summary>
internal sealed class LoadRun(HttpClient http, TimeProvider clock, string appId, int inFlight)
{
    private readonly SemaphoreSlim _gate = new(inFlight);
    private readonly ConcurrentQueue<double> _latencyMs = new();

    public ConcurrentBag<(string User, string Run, int Minute)> Minutes { get; } = [];

    public ConcurrentBag<(string User, string Run)> Records { get; } = [];

    public ConcurrentBag<(string User, string Phase)> Draws { get; } = [];

    public ConcurrentBag<string> Users { get; } = [];

    public int Failed => _failed;

    public int Requests => _latencyMs.Count;

    /// <summary>
    /// Counts replies other than 6000, including code 0 for requests that got no envelope.
    /// </summary>
    private int _failed;
    private int _drawRefusals;

    public IReadOnlyCollection<double> LatencyMs => _latencyMs;

    /// <summary>Registers players and nothing else (the crowd already in the database).</summary>
    public async Task RegisterOnlyAsync(int players)
    {
        await Task.WhenAll(Enumerable.Range(0, players).Select(async _ =>
        {
            var client = new LoadClient(http, clock, appId);
            await Timed(client.RegisterAsync);
        }));
    }

    public async Task PlayAsync(int players, int focusMinutes, CancellationToken stop = default)
    {
        await Task.WhenAll(Enumerable.Range(0, players).Select(_ => PlayerAsync(focusMinutes, stop)));
    }

    /// <summary>
    /// A refused registration or confirmation ends the player; a refused catch does not, since a
    /// later catch or the record can credit its minute. The stop token ends the waits and the catch
    /// loop but is not passed to requests, so one already sent is still answered and noted.
    /// </summary>
    private async Task PlayerAsync(int focusMinutes, CancellationToken stop)
    {
        var client = new LoadClient(http, clock, appId);
        if (await Timed(client.RegisterAsync) != 6000)
        {
            return;
        }

        var user = client.UserId!;
        Users.Add(user);
        var start = clock.GetUtcNow();
        // Sent with both the record and the draw and noted as the draw's phase, so it is formatted
        // once.
        var startText = clock.GetLocalNow().DateTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
        if (await Timed(client.ConfirmAsync) != 6000 || stop.IsCancellationRequested)
        {
            return;
        }

        var run = Guid.NewGuid().ToString("D");
        var duration = focusMinutes.ToString(CultureInfo.InvariantCulture);
        for (var minute = 1; minute <= focusMinutes && !stop.IsCancellationRequested; minute++)
        {
            // One second past the full minute, so the minute is over when its catch is sent.
            await WaitUntil(start + TimeSpan.FromMinutes(minute) + TimeSpan.FromSeconds(1), stop);
            var now = minute;
            var (code, records) = await Timed(() => client.PostAsync("/core/focus/fishing", new Dictionary<string, string>
            {
                ["fishingId"] = run,
                ["nowMinute"] = now.ToString(CultureInfo.InvariantCulture),
                ["clientLastMinute"] = (now - 1).ToString(CultureInfo.InvariantCulture),
                ["continueDuration"] = duration,
            }));
            if (code == 6000)
            {
                var added = records.GetProperty("addProgress").GetInt32();
                // The reply credits the newest minutes up to this one: at minute 4 with
                // addProgress 2, minutes 3 and 4 are noted; 0 notes none.
                for (var m = now - added + 1; m <= now; m++)
                {
                    Minutes.Add((user, run, m));
                }
            }
        }

        await WaitUntil(start + TimeSpan.FromMinutes(focusMinutes) + TimeSpan.FromSeconds(2), stop);
        if (stop.IsCancellationRequested)
        {
            return;
        }

        var record = await Timed(() => client.PostAsync("/life/records/add/focus", new Dictionary<string, string>
        {
            ["fishingId"] = run,
            ["clientLastMinute"] = duration,
            ["startTime"] = startText,
            ["continueDuration"] = duration,
        }));
        if (record.Code == 6000)
        {
            Records.Add((user, run));

            // Minutes no catch acknowledged are credited by the record, the newest ones of the run.
            var caughtUp = record.Records.GetProperty("addProgress").GetInt32() - (focusMinutes / 5);
            // One for each full five minutes has been taken off addProgress above. For a run of 5
            // with addProgress 3, 3 - 1 leaves 2, so minutes 4 and 5 are added; with addProgress 1
            // the loop does not run.
            for (var m = focusMinutes - caughtUp + 1; m <= focusMinutes; m++)
            {
                Minutes.Add((user, run, m));
            }
        }

        var draw = await Timed(() => client.PostAsync("/core/focus/clearing/normal", new Dictionary<string, string>
        {
            ["startTime"] = startText,
            ["continueDuration"] = duration,
            ["focusTimes"] = "0",
            ["unFocusTimes"] = "0",
        }));
        if (draw.Code == 6000)
        {
            Draws.Add((user, startText));
        }
        else if (Interlocked.Increment(ref _drawRefusals) == 1)
        {
            // The atomic increment returns 1 to just one player, so a run with many refusals
            // prints a single line.
            Console.Error.WriteLine($"draw refused: {draw.Code}");
        }
    }

    private async Task WaitUntil(DateTimeOffset when, CancellationToken stop)
    {
        // Task.Delay counts real time, so a FastClock turns the simulated moment into a real
        // delay; other clocks use the plain difference. A moment already past gives no wait.
        var delay = clock is FastClock fast ? fast.RealDelayUntil(when) : when - clock.GetUtcNow();
        if (delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(delay, stop);
            }
            catch (OperationCanceledException)
            {
                // Stopping ends the wait.
            }
        }
    }

    /// <summary>Latencies by request kind, for telling which step costs what.</summary>
    public ConcurrentDictionary<string, ConcurrentQueue<double>> ByKind { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Adapts a call that returns only a code. kind has to be passed on, or the inner call would
    /// capture this wrapper's own lambda text.
    /// </summary>
    private async Task<int> Timed(Func<Task<int>> send, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(send))] string kind = "") =>
        (await Timed(async () => (await send(), default(System.Text.Json.JsonElement)), kind)).Code;

    /// <summary>
    /// kind defaults to the source text of the send argument, such as "client.RegisterAsync", and
    /// is the key in ByKind, so rewording a call changes its key.
    /// </summary>
    private async Task<(int Code, System.Text.Json.JsonElement Records)> Timed(Func<Task<(int Code, System.Text.Json.JsonElement Records)>> send, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(send))] string kind = "")
    {
        await _gate.WaitAsync();
        try
        {
            // Started once the gate is entered, so waiting for a slot does not count as latency.
            var started = Stopwatch.GetTimestamp();
            var reply = await send();
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            _latencyMs.Enqueue(ms);
            ByKind.GetOrAdd(kind, _ => new ConcurrentQueue<double>()).Enqueue(ms);
            if (reply.Code != 6000)
            {
                Interlocked.Increment(ref _failed);
            }

            return reply;
        }
        finally
        {
            _gate.Release();
        }
    }
}
