/*
 * Answers the partner, the ranking boards and the list of invited friends. Although each route is
 * a GET, some change state: asking for the partner creates it on first use and publishes it
 * through MatePlayers, and the seed boards run their seeding before they are read. SyncPartner is
 * the shared way in to the partner; realm exploration calls it too, so both work from the same
 * copy and the same published entry. The boards themselves are put together by MatePlayers.Board,
 * and the routes here choose only the board and the month.
 */
using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The time partner, its level board, and the friends the user brought in.</summary>
public sealed class MateEndpoints : IApiEndpoints
{
    public const string MatePath = "/core/mate";
    public const string FriendsPath = "/core/share/list2";
    public const string LevelRankPath = "/time/mate/level/rank";
    public const string SeedRankPath = "/core/time/seed/rank50";
    public const string SeedRankLastPath = "/core/time/seed/rank50/last";
    public const string SeedTopPath = "/open/time/seed/rank50";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(MatePath, Mate);
        api.MapGet(FriendsPath, Friends);
        api.MapGet(LevelRankPath, (HttpContext http, ServerState state, TimeProvider time) =>
            Envelope.Success(MatePlayers.Board(state, ApiCaller.Get(http).UserId, Board.Level, MatePlayers.Month(time.GetLocalNow()))));
        api.MapGet(SeedRankPath, (HttpContext http, ServerState state, TimeProvider time) => SeedBoard(http, state, time, Board.MonthSeeds));
        api.MapGet(SeedRankLastPath, (HttpContext http, ServerState state, TimeProvider time) => SeedBoard(http, state, time, Board.LastMonthSeeds));

        // The top list alone: no wrapper, no figures of the user.
        api.MapGet(SeedTopPath, (HttpContext http, ServerState state, TimeProvider time) =>
        {
            // The cast ties this route to the type Board returns for MonthSeeds: any other type
            // would throw here. SeedOnce is an argument, so the seeding has finished before Board
            // starts.
            var board = (MatePlayers.BoardReply)MatePlayers.Board(state, ApiCaller.Get(http).UserId, Board.MonthSeeds, SeedOnce(state, time));
            return Envelope.Success(board.Data);
        });
    }

    /// <summary>
    /// The month passed is this month's for LastMonthSeeds as well; only the board value tells the
    /// two routes apart.
    /// </summary>
    private static EnvelopeResult SeedBoard(HttpContext http, ServerState state, TimeProvider time, Board board) =>
        Envelope.Success(MatePlayers.Board(state, ApiCaller.Get(http).UserId, board, SeedOnce(state, time)));

    // The public-welfare boards of a new install show the seeded players; answers this month.
    private static string SeedOnce(ServerState state, TimeProvider time)
    {
        MatePlayers.SeedOnce(state, time.GetLocalNow());
        return MatePlayers.Month(time.GetLocalNow());
    }

    /// <summary>The user's partner (made at level 1 the first time); other players meet it from now on.</summary>
    internal static SocialState.Partner SyncPartner(ServerState state, string userId, DateTimeOffset now)
    {
        // The copy is taken inside the callback, so Upsert and the callers read a snapshot that
        // later changes to the stored partner don't reach.
        var mate = state.WithFeature<SocialState, SocialState.Partner>(userId, s => Copy(s.MateOnce(userId, now)));
        // Runs on each sync, not just when the partner is made, so the entry is handed the current
        // partner and the name as it reads now.
        MatePlayers.Upsert(state, userId, mate, state.Read(userId, MatePlayers.NameOf), now);
        return mate;
    }

    private static EnvelopeResult Mate(HttpContext http, ServerState state, TimeProvider time) =>
        Envelope.Success(ToRecord(SyncPartner(state, ApiCaller.Get(http).UserId, time.GetUtcNow())));

    /// <summary>Everyone whose install came through the user's share code, oldest first, with their kept days and yesterday's focus.</summary>
    private static EnvelopeResult Friends(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var code = state.Read(userId, u => u.Code);
        // Local midnight at today's offset. Yesterday is the half-open span from `from` up to but
        // not including `to`: at 09:00 on a Tuesday it runs from Monday 00:00 to Tuesday 00:00,
        // and a record stamped exactly Tuesday 00:00 counts for today.
        var today = new DateTimeOffset(time.GetLocalNow().Date, time.GetLocalNow().Offset);
        var (from, to) = (today.AddDays(-1).ToUnixTimeMilliseconds(), today.ToUnixTimeMilliseconds());
        // The first ToList ends the user query, capped at 200 rows, before the focus minutes are
        // summed with one query per friend. The last ToList forces those sums while the callback
        // still holds db; without it they would run after the callback had returned.
        var friends = state.WithTables(db => db.Users
            .Where(u => u.InstallBy == code && !u.Expired)
            .OrderBy(u => u.CreateTimeMs)
            .Take(200)
            .Select(u => new { u.Id, u.Nickname })
            .ToList()
            .Select(u => (u.Id, u.Nickname, Minutes: db.FocusRecords.Where(r => r.UserId == u.Id && r.RecordedMs >= from && r.RecordedMs < to).Sum(r => r.ContinueDuration)))
            .ToList());
        var rows = friends.Select(f =>
        {
            // Kept days live in each friend's own state, so they are read here one by one, after
            // the table callback has ended. They also decide the status: 0 gives "0天" and "待激活", 3
            // gives "3天" and "已激活".
            var kept = state.WithFeature<UserGameState, int>(f.Id, g => g.KeepDays);
            return new
            {
                name = string.IsNullOrWhiteSpace(f.Nickname) ? "新岚客" : f.Nickname,
                keepDays = kept.ToString(CultureInfo.InvariantCulture) + "天",
                yesterday = f.Minutes.ToString(CultureInfo.InvariantCulture) + "分钟",
                status = kept > 0 ? "已激活" : "待激活",
            };
        }).ToArray();
        return Envelope.Success(rows);
    }

    /// <summary>
    /// Copies property by property. One added to Partner but not here would silently reach the
    /// reply and MatePlayers with its default value.
    /// </summary>
    private static SocialState.Partner Copy(SocialState.Partner m) => new()
    {
        Id = m.Id,
        CreateTime = m.CreateTime,
        UpdateTime = m.UpdateTime,
        Level = m.Level,
        Progress = m.Progress,
        MaxProgress = m.MaxProgress,
        WaveRange = m.WaveRange,
        Attack = m.Attack,
        Defense = m.Defense,
        Blood = m.Blood,
        Power = m.Power,
        RunTimeText = m.RunTimeText,
        AttackUpper = m.AttackUpper,
        AttackLower = m.AttackLower,
        DefenseUpper = m.DefenseUpper,
        DefenseLower = m.DefenseLower,
        BloodUpper = m.BloodUpper,
        BloodLower = m.BloodLower,
        HitUpper = m.HitUpper,
        HitLower = m.HitLower,
        MissUpper = m.MissUpper,
        MissLower = m.MissLower,
        SpeedUpper = m.SpeedUpper,
        SpeedLower = m.SpeedLower,
    };

    /// <summary>
    /// The reply's field names are spelt out, so renaming a Partner property leaves the client's
    /// format alone. Times go out as Unix milliseconds.
    /// </summary>
    private static object ToRecord(SocialState.Partner m) => new
    {
        id = m.Id,
        createTime = m.CreateTime.ToUnixTimeMilliseconds(),
        updateTime = m.UpdateTime.ToUnixTimeMilliseconds(),
        level = m.Level,
        progress = m.Progress,
        maxProgress = m.MaxProgress,
        waveRange = m.WaveRange,
        attack = m.Attack,
        defense = m.Defense,
        blood = m.Blood,
        power = m.Power,
        runTimeText = m.RunTimeText,
        attackUpper = m.AttackUpper,
        attackLower = m.AttackLower,
        defenseUpper = m.DefenseUpper,
        defenseLower = m.DefenseLower,
        bloodUpper = m.BloodUpper,
        bloodLower = m.BloodLower,
        hitUpper = m.HitUpper,
        hitLower = m.HitLower,
        missUpper = m.MissUpper,
        missLower = m.MissLower,
        speedUpper = m.SpeedUpper,
        speedLower = m.SpeedLower,
    };
}
