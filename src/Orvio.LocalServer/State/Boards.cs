using System.Globalization;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// The boards, ranked in the database: higher score first, and on equal scores whoever reached
/// it first. The top is one ordered, limited query; a player's rank is one count of the rows
/// ahead. Boards are named by key: "members:" + a challenge round's or a team's id.
/// </summary>
public static class Boards
{
    public const int TopCount = 50;

    public static string MembersKey(string roundOrTeamId) => "members:" + roundOrTeamId;

    /// <summary>Raises the player's score and extra value (a first line is made), in the request's transaction.</summary>
    public static void Add(ServerState state, string boardKey, string userId, string? name, long score, long extra, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.WithTables(db =>
        {
            var set = db.Set<BoardScoreRow>();
            var row = set.Find(boardKey, userId);
            if (row is null)
            {
                row = new BoardScoreRow { BoardKey = boardKey, UserId = userId };
                set.Add(row);
            }

            row.Name = name ?? row.Name;
            row.Score += score;
            row.Extra += extra;
            if (score != 0)
            {
                row.ReachedMs = now.ToUnixTimeMilliseconds();
            }

            return true;
        });
    }

    /// <summary>Takes the player off the board (a member who quit).</summary>
    public static void Remove(ServerState state, string boardKey, string userId)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.WithTables(db =>
        {
            if (db.Set<BoardScoreRow>().Find(boardKey, userId) is { } row)
            {
                db.Set<BoardScoreRow>().Remove(row);
            }

            return true;
        });
    }

    /// <summary>
    /// The board's reply: the top rows (rank, name, score as text with <paramref name="unit"/>, extra value),
    /// the player's own score and rank (rank 0 and score "0" when not on the board).
    /// </summary>
    public static object Top(ServerState state, string boardKey, string userId, string unit, int count = TopCount)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.WithTables<object>(db =>
        {
            var set = db.Set<BoardScoreRow>();
            var top = set.Where(b => b.BoardKey == boardKey)
                .OrderByDescending(b => b.Score).ThenBy(b => b.ReachedMs).ThenBy(b => b.UserId)
                .Take(count)
                .ToList();
            var rows = top.Select((b, i) => new
            {
                id = b.UserId,
                name = string.IsNullOrWhiteSpace(b.Name) ? "岚客" : b.Name,
                rank = i + 1,
                score = b.Score.ToString(CultureInfo.InvariantCulture) + unit,
                extendAttr1 = b.Extra.ToString(CultureInfo.InvariantCulture),
            }).ToArray();

            var mine = set.Find(boardKey, userId);
            var myRank = 0;
            if (mine is not null)
            {
                var index = top.FindIndex(b => b.UserId == userId);
                myRank = index >= 0
                    ? index + 1
                    : 1 + set.Count(b => b.BoardKey == boardKey
                        && (b.Score > mine.Score
                            || (b.Score == mine.Score && (b.ReachedMs < mine.ReachedMs || (b.ReachedMs == mine.ReachedMs && string.Compare(b.UserId, mine.UserId) < 0)))));
            }

            return new
            {
                data = rows,
                myScore = (mine?.Score ?? 0).ToString(CultureInfo.InvariantCulture) + unit,
                myRank,
            };
        });
    }
}
