using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// A team's action log: its members starting, finishing and leaving focus sessions today and
/// yesterday, newest line first. Each day's sessions follow from the team and the date alone,
/// and only what has already happened by the server's clock is told, so polls agree with each
/// other and the log grows as the day goes on.
/// </summary>
public sealed class TeamLogEndpoints : IApiEndpoints
{
    /// <summary>The most lines one reply carries.</summary>
    public const int MaxLines = 30;

    private static readonly string[] _members =
    [
        "青柠", "阿木", "小鹿", "桃子", "木木", "星河", "南风", "阿远", "栗子", "一禾", "团团", "苏苏", "北北", "花卷", "予安", "七七",
    ];

    public static void Map(IEndpointRouteBuilder api) => api.MapGet("/core/dao/range/log", Log);

    /// <summary>The log of <paramref name="team"/> up to <paramref name="now"/>, newest first.</summary>
    public static List<string> LinesFor(SocialCatalogue.Team team, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(team);
        var events = new List<(DateTimeOffset At, string Text)>();
        var today = new DateTimeOffset(now.Date, now.Offset);
        AddDay(events, team, today.AddDays(-1));
        AddDay(events, team, today);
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
        var lines = state.WithShared<SocialCatalogue, List<string>>(c =>
        {
            c.SeedOnce(now);
            return c.Teams.FirstOrDefault(t => string.Equals(t.Id, id, StringComparison.Ordinal)) is { } team ? LinesFor(team, now) : [];
        });
        return Envelope.Success(lines);
    }

    // One day of sessions: busier teams start them closer together. Most sessions run to the end;
    // now and then someone leaves early.
    private static void AddDay(List<(DateTimeOffset At, string Text)> events, SocialCatalogue.Team team, DateTimeOffset day)
    {
        var random = new Random(Seed(team.Id + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        var roster = Roster(team, random);
        var minutes = Math.Max(5, team.ContinueMinutes);
        var gap = Math.Clamp(180 / Math.Max(1, team.ParticipantCount / 4), 25, 150);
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

    private static List<string> Roster(SocialCatalogue.Team team, Random random)
    {
        var size = Math.Clamp(team.ParticipantCount, 2, 6);
        var roster = new List<string>();
        if (!string.IsNullOrEmpty(team.Manager))
        {
            roster.Add(team.Manager);
        }

        while (roster.Count < size)
        {
            var name = _members[random.Next(_members.Length)];
            if (!roster.Contains(name))
            {
                roster.Add(name);
            }
        }

        return roster;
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
