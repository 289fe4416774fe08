using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// A team's action log, today and yesterday, newest line first: what its real members did
/// (joining, leaving, starting and finishing focus sessions), and the sessions of the seeded
/// members of the public teams, which follow from the team and the date alone. Only what has
/// already happened by the server's clock is told, so polls agree with each other and the log
/// grows as the day goes on.
/// </summary>
public sealed class TeamLogEndpoints : IApiEndpoints
{
    /// <summary>The most lines one reply carries.</summary>
    public const int MaxLines = 30;

    public static void Map(IEndpointRouteBuilder api) => api.MapGet("/core/dao/range/log", Log);

    /// <summary>
    /// The log of a team up to <paramref name="now"/>, newest first: <paramref name="happened"/>
    /// (real lines with their times) and the made-up sessions of <paramref name="seededNames"/>.
    /// </summary>
    public static List<string> LinesFor(string teamId, int continueMinutes, int participantCount, IReadOnlyList<string> seededNames, IEnumerable<(DateTimeOffset At, string Text)> happened, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(seededNames);
        ArgumentNullException.ThrowIfNull(happened);
        var events = new List<(DateTimeOffset At, string Text)>(happened);
        var today = new DateTimeOffset(now.Date, now.Offset);
        if (seededNames.Count > 0)
        {
            AddDay(events, teamId, continueMinutes, participantCount, seededNames, today.AddDays(-1));
            AddDay(events, teamId, continueMinutes, participantCount, seededNames, today);
        }

        return events
            .Where(e => e.At <= now)
            .OrderByDescending(e => e.At)
            .Take(MaxLines)
            .Select(e => Stamp(e.At, today) + e.Text)
            .ToList();
    }

    private static EnvelopeResult Log(HttpContext http, ServerState state, TimeProvider time)
    {
        var id = http.Request.Query["id"].ToString();
        if (id.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "id missing");
        }

        var now = time.GetLocalNow();
        TeamBook.SeedOnce(state, now);
        var since = new DateTimeOffset(now.Date, now.Offset).AddDays(-1).ToUnixTimeMilliseconds();
        var lines = state.WithTables(db =>
        {
            if (TeamBook.Find(db, id) is not { } team)
            {
                return [];
            }

            var happened = TeamBook.Events(db, id, since, MaxLines)
                .Select(e => (DateTimeOffset.FromUnixTimeMilliseconds(e.AtMs).ToOffset(now.Offset), e.Text));
            return LinesFor(team.Id, team.ContinueMinutes, team.ParticipantCount, TeamBook.SeededNames(db, id), happened, now);
        });
        return Envelope.Success(lines);
    }

    // One day of sessions: busier teams start them closer together. Most sessions run to the end;
    // now and then someone leaves early.
    private static void AddDay(List<(DateTimeOffset At, string Text)> events, string teamId, int continueMinutes, int participantCount, IReadOnlyList<string> roster, DateTimeOffset day)
    {
        var random = new Random(Seed(teamId + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        var minutes = Math.Max(5, continueMinutes);
        var gap = Math.Clamp(180 / Math.Max(1, participantCount / 4), 25, 150);
        var at = day.AddHours(6).AddMinutes(random.Next(0, 90));
        var end = day.AddHours(23);
        var busyUntil = new Dictionary<string, DateTimeOffset>();
        while (at < end)
        {
            // Nobody starts a second session while still in one.
            var free = roster.Where(n => !busyUntil.TryGetValue(n, out var until) || until <= at).ToList();
            if (free.Count > 0)
            {
                var name = free[random.Next(free.Count)];
                events.Add((at, name + " 开始了" + minutes + "分钟的专注"));
                DateTimeOffset over;
                if (random.Next(100) < 85)
                {
                    over = at.AddMinutes(minutes);
                    events.Add((over, name + " 完成了" + minutes + "分钟的专注，小队活力+" + Math.Max(1, minutes / 5)));
                }
                else
                {
                    over = at.AddMinutes(random.Next(3, Math.Max(4, minutes - 1)));
                    events.Add((over, name + " 中途离开，本轮专注未能完成"));
                }

                busyUntil[name] = over;
            }

            at = at.AddMinutes(random.Next(gap / 2, gap + (gap / 2)));
        }
    }

    private static string Stamp(DateTimeOffset at, DateTimeOffset today) =>
        at < today ? "【昨天 " + at.ToString("HH:mm", CultureInfo.InvariantCulture) + "】" : "【" + at.ToString("HH:mm", CultureInfo.InvariantCulture) + "】";

    // A fixed hash (FNV-1a): string hash codes differ from run to run.
    private static int Seed(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)(hash & 0x7FFFFFFF);
    }
}
