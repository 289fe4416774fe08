using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// The catch minutes of focus runs, against the server's own clock. A run's minute counts only
/// once that much time has passed since the run began (with a little tolerance for the network),
/// a run cannot begin before the time already credited to the user, so runs never overlap, and
/// every run id is remembered for good. Each minute is a row whose key makes it count once.
/// </summary>
public static class CatchLedger
{
    private const long MinuteMs = 60_000;

    /// <summary>
    /// Acknowledges the minutes of the run up to <paramref name="nowMinute"/> that were not
    /// acknowledged before and that the clock allows, and rolls their catch. Null when the run
    /// was started with another length.
    /// </summary>
    public static CatchState.CatchResult? Claim(ServerState state, string userId, string runId, int nowMinute, int continueDuration, DateTimeOffset now, TimeSpan tolerance)
    {
        ArgumentNullException.ThrowIfNull(state);
        var nowMs = now.ToUnixTimeMilliseconds();
        return state.WithFeature<CatchState, CatchState.CatchResult?>(userId, catches => state.WithTables(db =>
        {
            var run = db.FindCatchRun(userId, runId);
            if (run is null)
            {
                // The client says how long the run has lasted; it may not reach back past time already credited.
                var floor = catches.CreditedUntilMs ?? db.FindUser(userId)?.CreateTimeMs ?? nowMs;
                run = new CatchRunRow
                {
                    UserId = userId,
                    RunId = runId,
                    ContinueDuration = continueDuration,
                    StartMs = Math.Max(nowMs - (nowMinute * MinuteMs), floor),
                };
                db.CatchRuns.Add(run);
            }
            else if (run.ContinueDuration != continueDuration)
            {
                return null;
            }

            var elapsedMinutes = (nowMs + (long)tolerance.TotalMilliseconds - run.StartMs) / MinuteMs;
            var last = (int)Math.Clamp(elapsedMinutes, 0, nowMinute);
            var first = run.LastMinute + 1;
            if (last < first)
            {
                return new CatchState.CatchResult(first, first - 1, 0, 0);
            }

            int red = 0, green = 0;
            for (var minute = first; minute <= last; minute++)
            {
                var (r, g) = catches.RollMinute(runId, minute);
                red += r;
                green += g;
                db.CatchMinutes.Add(new CatchMinuteRow { UserId = userId, RunId = runId, Minute = minute, RedCarp = r, GreenCarp = g, CreditedMs = nowMs });
            }

            run.LastMinute = last;
            catches.CreditedUntilMs = Math.Max(catches.CreditedUntilMs ?? 0, run.StartMs + (last * MinuteMs));
            return new CatchState.CatchResult(first, last, red, green);
        }));
    }

    /// <summary>The last minute acknowledged in the run, 0 for a run never seen.</summary>
    public static int AcknowledgedMinute(ServerState state, string userId, string? runId)
    {
        ArgumentNullException.ThrowIfNull(state);
        return runId is null ? 0 : state.WithTables(db => db.FindCatchRun(userId, runId)?.LastMinute ?? 0);
    }
}
