using System.Globalization;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// The table of partners players meet: each player's row follows their partner, seeded
/// opponents keep a new install's arena from being empty, and the boards are ordered queries.
/// </summary>
internal static class MatePlayers
{
    public const int BoardSize = 50;
    public const int OpponentCount = 8;

    private static readonly (string Id, string Name, int Level, int Seeds)[] _seeds =
    [
        ("npc-qinghe", "青禾", 1, 12),
        ("npc-mobai", "墨白", 2, 36),
        ("npc-songyan", "松烟", 3, 21),
        ("npc-xiaoman", "小满", 2, 48),
        ("npc-yunzhi", "云栀", 4, 66),
        ("npc-shuangjiang", "霜降", 5, 30),
        ("npc-tingfeng", "听风", 6, 88),
        ("npc-guyu", "谷雨", 8, 54),
    ];

    // A new install's tree hole is not empty either: a few public secrets of the seeded partners' owners.
    private static readonly (string UserId, string Text, int DaysAgo)[] _secrets =
    [
        ("npc-qinghe", "今天第一次连续专注了两个小时，原来我也可以这么安静。", 1),
        ("npc-mobai", "想换工作很久了，明天就去把简历投出去，给自己打打气。", 2),
        ("npc-xiaoman", "每天摸鱼二十五分钟，居然把一本书读完了。慢慢来，比较快。", 3),
        ("npc-songyan", "如果你捡到这个纸团，愿你今天也被温柔以待。", 4),
        ("npc-yunzhi", "考试前一周，紧张得睡不着。写下来好像就轻松了一点。", 5),
    ];

    /// <summary>The name other players see: the nickname, or a neutral one.</summary>
    public static string NameOf(UserRecord user) => string.IsNullOrWhiteSpace(user.Nickname) ? "无名岚客" : user.Nickname.Trim();

    /// <summary>The month figures roll over on the first change in a new month.</summary>
    public static string Month(DateTimeOffset localNow) => localNow.ToString("yyyyMM", CultureInfo.InvariantCulture);

    /// <summary>The player's row, made or brought up to date from the partner; in the request's transaction.</summary>
    public static MatePlayerRow Upsert(ServerState state, string userId, SocialState.Partner mate, string name, DateTimeOffset now) => state.WithTables(db =>
    {
        var row = db.Set<MatePlayerRow>().Find(userId);
        if (row is null)
        {
            row = new MatePlayerRow { UserId = userId };
            db.Set<MatePlayerRow>().Add(row);
        }

        row.Name = name;
        row.Level = mate.Level;
        row.Blood = BloodOf(mate);
        row.Attack = mate.Attack;
        row.Defense = mate.Defense;
        row.WaveRange = mate.WaveRange;
        row.Speed = 10 + mate.SpeedUpper;
        row.Hit = mate.HitUpper;
        row.Miss = mate.MissUpper;
        row.UpdatedMs = now.ToUnixTimeMilliseconds();
        db.SaveChanges();
        return row;
    });

    public static int BloodOf(SocialState.Partner mate) => mate.Blood + mate.BloodUpper;

    /// <summary>
    /// Writes the seeded opponents and their secrets once per install; a second server doing it at the
    /// same time loses the race on the keys and runs again.
    /// </summary>
    public static void SeedOnce(ServerState state, DateTimeOffset now) => state.WithTables(db =>
    {
        var set = db.Set<MatePlayerRow>();
        if (set.Any(r => r.Seeded))
        {
            return true;
        }

        foreach (var (id, name, level, seeds) in _seeds)
        {
            set.Add(new MatePlayerRow
            {
                UserId = id,
                Name = name,
                Seeded = true,
                Level = level,
                Blood = 100 + (10 * (level - 1)),
                Attack = 12 + (2 * (level - 1)),
                Defense = 8 + (level - 1),
                WaveRange = 10,
                Speed = 8 + level,
                Wins = level * 2,
                Floor = level,
                SeedMonth = Month(now),
                MonthSeeds = seeds,
                UpdatedMs = now.ToUnixTimeMilliseconds(),
            });
        }

        for (var i = 0; i < _secrets.Length; i++)
        {
            var (userId, text, daysAgo) = _secrets[i];
            db.Set<TimeSecretRow>().Add(new TimeSecretRow
            {
                Id = "seed-" + i.ToString(CultureInfo.InvariantCulture),
                UserId = userId,
                Content = text,
                IsPublic = true,
                WrittenMs = now.AddDays(-daysAgo).ToUnixTimeMilliseconds(),
            });
        }

        db.SaveChanges();
        return true;
    });

    /// <summary>Other partners nearest the user's level, nearer first.</summary>
    public static List<MatePlayerRow> Opponents(ServerState state, string userId, int level) => state.WithTables(db =>
        db.Set<MatePlayerRow>()
            .Where(r => r.UserId != userId)
            .OrderBy(r => r.Level > level ? r.Level - level : level - r.Level)
            .ThenByDescending(r => r.Level)
            .ThenBy(r => r.UserId)
            .Take(OpponentCount)
            .ToList());

    public static MatePlayerRow? Find(ServerState state, string userId) => state.WithTables(db => db.Set<MatePlayerRow>().Find(userId));

    /// <summary>Rank by all-time wins: 1 + those with more; 0 without a win.</summary>
    public static int WinRank(ServerState state, int wins) =>
        wins <= 0 ? 0 : state.WithTables(db => db.Set<MatePlayerRow>().Count(r => r.Wins > wins)) + 1;

    /// <summary>Counts a win, rolling the month's figures first.</summary>
    public static void CountWin(ServerState state, string userId, DateTimeOffset localNow) => state.WithTables(db =>
    {
        if (db.Set<MatePlayerRow>().Find(userId) is not { } row)
        {
            return false;
        }

        RollMonth(row, Month(localNow));
        row.Wins++;
        row.MonthWins++;
        row.UpdatedMs = localNow.ToUnixTimeMilliseconds();
        db.SaveChanges();
        return true;
    });

    /// <summary>Records a floor reached; floors gained count for the month.</summary>
    public static void CountFloor(ServerState state, string userId, int floor, DateTimeOffset localNow) => state.WithTables(db =>
    {
        if (db.Set<MatePlayerRow>().Find(userId) is not { } row)
        {
            return false;
        }

        RollMonth(row, Month(localNow));
        if (floor > row.Floor)
        {
            row.MonthFloors += floor - row.Floor;
            row.Floor = floor;
        }

        row.UpdatedMs = localNow.ToUnixTimeMilliseconds();
        db.SaveChanges();
        return true;
    });

    /// <summary>
    /// Credits the time seeds of a reward string everywhere they count: the user's all-time and
    /// month figures, the user's row on the month boards (made from the partner when the user has
    /// none yet) and the total all users gathered. The month is the server's local one, as the
    /// boards count it. Returns the seeds credited.
    /// </summary>
    public static int CreditTimeSeeds(ServerState state, string userId, string rewards, DateTimeOffset localNow)
    {
        var seeds = DemoDice.Pieces(rewards).Where(p => p.Code == "TimeSeed").Sum(p => p.Amount);
        if (seeds <= 0)
        {
            return 0;
        }

        state.WithFeature<UserGameState>(userId, g => g.AddTimeSeeds(seeds, localNow));
        if (Find(state, userId) is null)
        {
            // Read, then written apart: outside a request each call is a transaction of its own.
            var mate = state.WithFeature<SocialState, SocialState.Partner>(userId, s => s.MateOnce(userId, localNow));
            Upsert(state, userId, mate, state.Read(userId, NameOf), localNow);
        }

        state.WithTables(db =>
        {
            var row = db.Set<MatePlayerRow>().Find(userId)!;
            RollMonth(row, Month(localNow));
            row.MonthSeeds += seeds;
            row.UpdatedMs = localNow.ToUnixTimeMilliseconds();
            db.SaveChanges();
            return true;
        });
        state.WithShared<PublicWelfareState>(p => p.TotalTimeSeed += seeds);
        return seeds;
    }

    /// <summary>The user's place on a board (0: no score there), as the board itself ranks it.</summary>
    public static int RankOn(ServerState state, string userId, Board board, string month) => state.WithTables(db =>
    {
        var scored = Scores(db.Set<MatePlayerRow>(), board, month);
        var mine = scored.Where(x => x.Row.UserId == userId).Select(x => x.Score).FirstOrDefault();
        return mine > 0 ? scored.Count(x => x.Score > mine) + 1 : 0;
    });

    /// <summary>A board as the rank reply writes it.</summary>
    public sealed record BoardReply(object[] Data, string MyScore, int MyRank);

    /// <summary>
    /// A board: the top rows by <paramref name="board"/> with the user's own score and rank (a
    /// score of 0 is not ranked). Rows with equal scores share a rank. Figures of an earlier month
    /// than <paramref name="month"/> count as 0 for a month board.
    /// </summary>
    public static object Board(ServerState state, string userId, Board board, string month) => state.WithTables(db =>
    {
        var scored = Scores(db.Set<MatePlayerRow>(), board, month);
        var ranked = scored.Where(x => x.Score > 0);
        var top = ranked.OrderByDescending(x => x.Score).ThenBy(x => x.Row.UserId).Take(BoardSize).ToList();

        // Equal scores share a rank: the place of the first of them.
        var data = top.Select(x => (object)new
        {
            id = x.Row.UserId,
            name = x.Row.Name,
            rank = top.FindIndex(y => y.Score == x.Score) + 1,
            score = x.Score.ToString(CultureInfo.InvariantCulture),
            extendAttr1 = x.Row.Level.ToString(CultureInfo.InvariantCulture),
        }).ToArray();
        var mine = scored.Where(x => x.Row.UserId == userId).Select(x => x.Score).FirstOrDefault();
        var myRank = mine > 0 ? ranked.Count(x => x.Score > mine) + 1 : 0;
        return new BoardReply(data, mine.ToString(CultureInfo.InvariantCulture), myRank);
    });

    /// <summary>The names of the first three on <paramref name="board"/>, joined by "、"; empty while nobody is on it.</summary>
    public static string TopNames(ServerState state, Board board, string month) => state.WithTables(db =>
        string.Join("、", Scores(db.Set<MatePlayerRow>(), board, month).Where(x => x.Score > 0)
            .OrderByDescending(x => x.Score).ThenBy(x => x.Row.UserId).Take(3).Select(x => x.Row.Name).ToList()));

    /// <summary>Every row with its score on <paramref name="board"/>; figures of an earlier month count as 0 on a month board.</summary>
    private static IQueryable<Scored> Scores(IQueryable<MatePlayerRow> set, Board board, string month)
    {
        var previous = PreviousMonth(month);
        return board switch
        {
            State.Board.Level => set.Select(r => new Scored { Row = r, Score = r.Level }),
            State.Board.Wins => set.Select(r => new Scored { Row = r, Score = r.Wins }),
            State.Board.LastMonthWins => set.Select(r => new Scored { Row = r, Score = r.WinMonth == month ? r.LastMonthWins : r.WinMonth == previous ? r.MonthWins : 0 }),
            State.Board.Floor => set.Select(r => new Scored { Row = r, Score = r.Floor }),
            State.Board.MonthFloors => set.Select(r => new Scored { Row = r, Score = r.FloorMonth == month ? r.MonthFloors : 0 }),
            State.Board.LastMonthFloors => set.Select(r => new Scored { Row = r, Score = r.FloorMonth == month ? r.LastMonthFloors : r.FloorMonth == previous ? r.MonthFloors : 0 }),
            State.Board.MonthSeeds => set.Select(r => new Scored { Row = r, Score = r.SeedMonth == month ? r.MonthSeeds : 0 }),
            _ => set.Select(r => new Scored { Row = r, Score = r.SeedMonth == month ? r.LastMonthSeeds : r.SeedMonth == previous ? r.MonthSeeds : 0 }),
        };
    }

    private static void RollMonth(MatePlayerRow row, string month)
    {
        if (row.WinMonth != month)
        {
            row.LastMonthWins = row.WinMonth == PreviousMonth(month) ? row.MonthWins : 0;
            row.MonthWins = 0;
            row.WinMonth = month;
        }

        if (row.FloorMonth != month)
        {
            row.LastMonthFloors = row.FloorMonth == PreviousMonth(month) ? row.MonthFloors : 0;
            row.MonthFloors = 0;
            row.FloorMonth = month;
        }

        if (row.SeedMonth != month)
        {
            row.LastMonthSeeds = row.SeedMonth == PreviousMonth(month) ? row.MonthSeeds : 0;
            row.MonthSeeds = 0;
            row.SeedMonth = month;
        }
    }

    private static string PreviousMonth(string month) =>
        DateTime.ParseExact(month, "yyyyMM", CultureInfo.InvariantCulture).AddMonths(-1).ToString("yyyyMM", CultureInfo.InvariantCulture);
}

/// <summary>A row with the score a board ranks it by.</summary>
internal sealed class Scored
{
    public MatePlayerRow Row { get; init; } = null!;

    public int Score { get; init; }
}

/// <summary>What a partner board ranks.</summary>
internal enum Board
{
    Level,
    Wins,
    LastMonthWins,
    Floor,
    MonthFloors,
    LastMonthFloors,
    MonthSeeds,
    LastMonthSeeds,
}
