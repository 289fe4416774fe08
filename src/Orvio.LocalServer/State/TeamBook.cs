using System.Globalization;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// The teams on the database: membership, the manager's rights, the camp and the search, the
/// boards and the focus credit. Every rule is decided here, never from what a client claims;
/// texts from clients are stored and compared as data only. The public teams of made-up people
/// are seeded on first use, with members of their own.
/// </summary>
public static class TeamBook
{
    public const int MinMinutes = 5;
    public const int MaxMinutes = 90;
    public const int MaxTitleLength = 20;
    public const int MaxBriefLength = 120;

    /// <summary>Teams one user may belong to at once.</summary>
    public const int MaxTeamsPerUser = 20;

    /// <summary>A team allowed in public is listed in the camp from this many members on.</summary>
    public const int OpenMembers = 3;

    public const int MaxPageSize = 50;
    public const int MaxSearchResults = 20;
    public const int BoardSize = 50;

    /// <summary>Seeded members' user ids start so; nothing else does, since server ids are longer digits.</summary>
    public const string SeededMemberPrefix = "s-";

    public const string NoSuchTeam = "没有找到这个小队，邀请码可能已失效";
    public const string NotMember = "尚未加入该小队";
    public const string AlreadyMember = "岚客已经是这个小队的成员了";
    public const string TooManyTeams = "岚客加入的小队已经够多了，先专注于眼前的吧";
    public const string NotManager = "只有队长才能这样做";
    public const string CannotDestroy = "小队成员较多或已公开，无法解散，可以选择退出";
    public const string BadTitle = "小队称号需要1到20个字";
    public const string BadBrief = "小队描述不能超过120个字";
    public const string BadMinutes = "行动时长需要在5到90分钟之间";
    public const string SameTitle = "岚客，您已参加相同名称的行动小队";

    private static readonly string[] _levelNames = ["", "一级", "二级", "三级", "四级", "五级"];
    private static readonly int[] _levelVitality = [0, 0, 300, 1000, 3000, 10000];
    private static readonly char[] _codeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789".ToCharArray();

    private static readonly string[] _names =
    [
        "青柠", "阿木", "小鹿", "桃子", "木木", "星河", "南风", "阿远", "栗子", "一禾", "团团", "苏苏", "北北", "花卷", "予安", "七七",
    ];

    /// <summary>What the create and edit forms send.</summary>
    public sealed record TeamEntry(string? Id, string Title, string Brief, int ContinueMinutes, bool AllowOpen);

    /// <summary>A refusal meant for the user, or success with its value.</summary>
    public readonly record struct Outcome<T>(T? Value, string? Refusal)
    {
        public static Outcome<T> Refused(string why) => new(default, why);
    }

    /// <summary>One row of a board: the member's name, score and rank, and the action count beside it.</summary>
    public sealed record BoardRow(string Id, string Name, int Rank, string Score, string ExtendAttr1);

    public sealed record Board(List<BoardRow> Rows, string MyScore, int MyRank);

    /// <summary>Seeds the public teams once, dated from <paramref name="now"/>.</summary>
    public static void SeedOnce(ServerState state, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.WithShared<TeamSeed, bool>(s => s.Seeded))
        {
            return;
        }

        state.WithShared<TeamSeed>(s => s.Seeded = true);
        state.WithTables(db =>
        {
            if (db.Set<TeamRow>().Any())
            {
                return false;
            }

            Seed(db, now, 1, "DRCD8M3Q", "晨光", "晨读小队", "每天清晨读书半小时，一起养成阅读的习惯。", 30, 28, 1260, 160);
            Seed(db, now, 2, "DRF7K2PW", "番茄君", "番茄工作法互助组", "25分钟专注，5分钟休息，互相监督不摸鱼。", 25, 46, 3580, 220);
            Seed(db, now, 3, "DRK5N9XT", "上岸的阿远", "考研自习室", "考研路上不孤单，每天至少专注一小时。", 60, 112, 12840, 300);
            Seed(db, now, 4, "DRW3H6JV", "小满", "午后写作营", "每天写一点，记录生活，也练练文笔。", 45, 9, 320, 40);
            Seed(db, now, 5, "DRZ4B8QE", "早睡的猫", "早睡早起打卡团", "放下手机，早睡早起，从专注一刻钟开始。", 15, 17, 42, 12);

            // The request that seeds goes on to query them, inside the same transaction.
            db.SaveChanges();
            return true;
        });
    }

    public static TeamRow? Find(OrvioDbContext db, string teamId) => db.Set<TeamRow>().Find(teamId);

    public static bool IsMember(OrvioDbContext db, string teamId, string userId) => db.Set<TeamMemberRow>().Find(teamId, userId) is not null;

    /// <summary>The user's teams, oldest membership first.</summary>
    public static List<TeamRow> Mine(OrvioDbContext db, string userId)
    {
        var ids = db.Set<TeamMemberRow>().Where(m => m.UserId == userId).OrderBy(m => m.JoinedMs).Select(m => m.TeamId).ToList();
        var teams = db.Set<TeamRow>().Where(t => ids.Contains(t.Id)).ToList();
        return [.. ids.Select(id => teams.FirstOrDefault(t => t.Id == id)).OfType<TeamRow>()];
    }

    /// <summary>A page of the camp: listed teams by vitality, then newest; and whether another page follows.</summary>
    public static (List<TeamRow> Teams, bool Next) PublicPage(OrvioDbContext db, int page, int size)
    {
        var rows = db.Set<TeamRow>()
            .Where(t => t.HasOpen)
            .OrderByDescending(t => t.VitalValue)
            .ThenByDescending(t => t.CreateTimeMs)
            .ThenBy(t => t.Id)
            .Skip(page * size)
            .Take(size + 1)
            .ToList();
        var next = rows.Count > size;
        return (next ? rows[..size] : rows, next);
    }

    /// <summary>
    /// By title: the teams whose manager allows them in public and whose title holds the text.
    /// By code: the one team with exactly that code, public or not (codes are what invitations carry).
    /// </summary>
    public static List<TeamRow> Search(OrvioDbContext db, bool byTitle, string text)
    {
        if (!byTitle)
        {
            return [.. db.Set<TeamRow>().Where(t => t.Code == text).Take(1)];
        }

        return [.. db.Set<TeamRow>()
            .Where(t => t.AllowOpen && t.Title.Contains(text))
            .OrderByDescending(t => t.VitalValue)
            .ThenBy(t => t.Id)
            .Take(MaxSearchResults)];
    }

    /// <summary>The code of a listed team the user is not in, or null when there is none.</summary>
    public static string? RandomCode(OrvioDbContext db, string userId, Random random)
    {
        var mine = db.Set<TeamMemberRow>().Where(m => m.UserId == userId).Select(m => m.TeamId);
        var codes = db.Set<TeamRow>().Where(t => t.HasOpen && !mine.Contains(t.Id)).OrderBy(t => t.Id).Select(t => t.Code).ToList();
        return codes.Count == 0 ? null : codes[random.Next(codes.Count)];
    }

    public static Outcome<TeamRow> Create(ServerState state, string userId, TeamEntry entry, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(entry);
        if (Check(entry) is { } refusal)
        {
            return Outcome<TeamRow>.Refused(refusal);
        }

        var name = NameOf(state, userId);
        var created = state.WithTables(db =>
        {
            var title = entry.Title.Trim();
            if (Mine(db, userId) is var mine && mine.Count >= MaxTeamsPerUser)
            {
                return Outcome<TeamRow>.Refused(TooManyTeams);
            }

            if (mine.Exists(t => string.Equals(t.Title, title, StringComparison.Ordinal)))
            {
                return Outcome<TeamRow>.Refused(SameTitle);
            }

            var ms = now.ToUnixTimeMilliseconds();
            var team = new TeamRow
            {
                Id = "d" + ms.ToString(CultureInfo.InvariantCulture) + Random.Shared.Next(100000, 999999).ToString(CultureInfo.InvariantCulture),
                Code = NewCode(db),
                ManagerId = userId,
                Manager = name,
                Title = title,
                Brief = entry.Brief,
                ContinueMinutes = entry.ContinueMinutes,
                ParticipantCount = 1,
                Level = 1,
                AllowOpen = entry.AllowOpen,
                CreateTimeMs = ms,
                UpdateTimeMs = ms,
            };
            db.Set<TeamRow>().Add(team);
            db.Set<TeamMemberRow>().Add(new TeamMemberRow { TeamId = team.Id, UserId = userId, Name = name, JoinedMs = ms });
            AddEvent(db, team.Id, userId, "create", name + " 组建了小队", ms);
            return new Outcome<TeamRow>(team, null);
        });
        OnBoard(state, created.Value?.Id, userId, name, 0, 0, now);
        return created;
    }

    /// <summary>The manager's edit: title, description, minutes and the public wish; the rest is the server's.</summary>
    public static Outcome<TeamRow> Update(ServerState state, string userId, TeamEntry entry, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(entry);
        if (Check(entry) is { } refusal)
        {
            return Outcome<TeamRow>.Refused(refusal);
        }

        return state.WithTables(db =>
        {
            if (string.IsNullOrEmpty(entry.Id) || Find(db, entry.Id) is not { } team)
            {
                return Outcome<TeamRow>.Refused(NoSuchTeam);
            }

            if (!string.Equals(team.ManagerId, userId, StringComparison.Ordinal))
            {
                return Outcome<TeamRow>.Refused(NotManager);
            }

            var title = entry.Title.Trim();
            if (Mine(db, userId).Exists(t => t.Id != team.Id && string.Equals(t.Title, title, StringComparison.Ordinal)))
            {
                return Outcome<TeamRow>.Refused(SameTitle);
            }

            team.Title = title;
            team.Brief = entry.Brief;
            team.ContinueMinutes = entry.ContinueMinutes;
            team.AllowOpen = entry.AllowOpen;
            team.HasOpen = ListedWith(team.AllowOpen, team.ParticipantCount);
            team.UpdateTimeMs = now.ToUnixTimeMilliseconds();
            return new Outcome<TeamRow>(team, null);
        });
    }

    public static Outcome<TeamRow> Join(ServerState state, string userId, string teamId, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        var name = NameOf(state, userId);
        var joined = state.WithTables(db =>
        {
            if (Find(db, teamId) is not { } team)
            {
                return Outcome<TeamRow>.Refused(NoSuchTeam);
            }

            if (IsMember(db, teamId, userId))
            {
                return Outcome<TeamRow>.Refused(AlreadyMember);
            }

            if (db.Set<TeamMemberRow>().Count(m => m.UserId == userId) >= MaxTeamsPerUser)
            {
                return Outcome<TeamRow>.Refused(TooManyTeams);
            }

            var ms = now.ToUnixTimeMilliseconds();
            db.Set<TeamMemberRow>().Add(new TeamMemberRow { TeamId = teamId, UserId = userId, Name = name, JoinedMs = ms });
            team.ParticipantCount++;
            team.HasOpen = ListedWith(team.AllowOpen, team.ParticipantCount);
            team.UpdateTimeMs = ms;
            AddEvent(db, teamId, userId, "join", name + " 加入了小队", ms);
            return new Outcome<TeamRow>(team, null);
        });
        OnBoard(state, joined.Value?.Id, userId, name, 0, 0, now);
        return joined;
    }

    /// <summary>
    /// Leaves a team. A manager who leaves hands the team to the member who joined first; the last
    /// member to leave ends the team.
    /// </summary>
    public static Outcome<bool> Quit(ServerState state, string userId, string teamId, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        var left = state.WithTables(db =>
        {
            if (Find(db, teamId) is not { } team)
            {
                return Outcome<bool>.Refused(NoSuchTeam);
            }

            if (db.Set<TeamMemberRow>().Find(teamId, userId) is not { } member)
            {
                return Outcome<bool>.Refused(NotMember);
            }

            db.Set<TeamMemberRow>().Remove(member);
            var ms = now.ToUnixTimeMilliseconds();
            var rest = db.Set<TeamMemberRow>().Where(m => m.TeamId == teamId && m.UserId != userId).OrderBy(m => m.JoinedMs).ThenBy(m => m.UserId).FirstOrDefault();
            if (rest is null)
            {
                Remove(db, team);
                return new Outcome<bool>(true, null);
            }

            team.ParticipantCount = Math.Max(1, team.ParticipantCount - 1);
            team.HasOpen = ListedWith(team.AllowOpen, team.ParticipantCount);
            team.UpdateTimeMs = ms;
            if (string.Equals(team.ManagerId, userId, StringComparison.Ordinal))
            {
                team.ManagerId = rest.UserId;
                team.Manager = rest.Name;
            }

            AddEvent(db, teamId, userId, "quit", member.Name + " 离开了小队", ms);
            return new Outcome<bool>(true, null);
        });
        if (left.Value)
        {
            Boards.Remove(state, Boards.MembersKey(teamId), userId);
        }

        return left;
    }

    /// <summary>The manager ends a small team that is not listed in public.</summary>
    public static Outcome<bool> Destroy(ServerState state, string userId, string teamId, int destroyLimit)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.WithTables(db =>
        {
            if (Find(db, teamId) is not { } team)
            {
                return Outcome<bool>.Refused(NoSuchTeam);
            }

            if (!string.Equals(team.ManagerId, userId, StringComparison.Ordinal))
            {
                return Outcome<bool>.Refused(NotManager);
            }

            if (team.ParticipantCount >= destroyLimit || team.HasOpen)
            {
                return Outcome<bool>.Refused(CannotDestroy);
            }

            Remove(db, team);
            return new Outcome<bool>(true, null);
        });
    }

    /// <summary>
    /// A member's finished focus for the team: one more action and its minutes on this month's
    /// board every time, and one vitality point once a day. Null when the user is not a member.
    /// </summary>
    public static (string Title, bool FirstToday)? CreditFocus(ServerState state, string userId, string teamId, int minutes, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        string? name = null;
        var credit = state.WithTables<(string, bool)?>(db =>
        {
            if (Find(db, teamId) is not { } team || db.Set<TeamMemberRow>().Find(teamId, userId) is not { } member)
            {
                return null;
            }

            var ms = now.ToUnixTimeMilliseconds();
            name = member.Name;
            member.ActionCount++;
            var month = MonthOf(now);
            if (db.Set<TeamMonthScoreRow>().Find(teamId, month, userId) is { } score)
            {
                score.Score += minutes;
                score.Name = member.Name;
            }
            else
            {
                db.Set<TeamMonthScoreRow>().Add(new TeamMonthScoreRow { TeamId = teamId, Month = month, UserId = userId, Name = member.Name, Score = minutes });
            }

            var day = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var first = db.Set<TeamDayRow>().Find(teamId, userId, day) is null;
            if (first)
            {
                db.Set<TeamDayRow>().Add(new TeamDayRow { TeamId = teamId, UserId = userId, Day = day });
                team.VitalValue++;
                team.Level = LevelOf(team.VitalValue);
            }

            team.UpdateTimeMs = ms;
            AddEvent(db, teamId, userId, "done", member.Name + " 完成了" + minutes + "分钟的专注" + (first ? "，小队活力+1" : string.Empty), ms);
            return (team.Title, first);
        });
        if (credit is not null)
        {
            Boards.Add(state, Boards.MembersKey(teamId), userId, name, minutes, 1, now);
        }

        return credit;
    }

    /// <summary>A member's start of a focus phase for the log; false when the user is not a member.</summary>
    public static bool ReportStart(ServerState state, string userId, string teamId, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.WithTables(db =>
        {
            if (db.Set<TeamMemberRow>().Find(teamId, userId) is not { } member)
            {
                return false;
            }

            AddEvent(db, teamId, userId, "start", member.Name + " 开始了专注", now.ToUnixTimeMilliseconds());
            return true;
        });
    }

    /// <summary>The members' focus minutes in the month of <paramref name="month"/>, top 50, with the user's own place.</summary>
    public static Board MonthBoard(OrvioDbContext db, string teamId, string userId, DateTimeOffset month)
    {
        var key = MonthOf(month);
        var scores = db.Set<TeamMonthScoreRow>().Where(s => s.TeamId == teamId && s.Month == key);
        var top = scores.OrderByDescending(s => s.Score).ThenBy(s => s.UserId).Take(BoardSize).ToList();
        var rows = top.Select((s, i) => new BoardRow("r" + (i + 1).ToString(CultureInfo.InvariantCulture), s.Name, i + 1, s.Score.ToString(CultureInfo.InvariantCulture), string.Empty)).ToList();
        var mine = scores.FirstOrDefault(s => s.UserId == userId);
        var myRank = mine is null ? 0 : scores.Count(s => s.Score > mine.Score || (s.Score == mine.Score && string.Compare(s.UserId, mine.UserId) < 0)) + 1;
        return new Board(rows, (mine?.Score ?? 0).ToString(CultureInfo.InvariantCulture), myRank);
    }

    /// <summary>The real log lines of a team, newest first, since <paramref name="sinceMs"/>.</summary>
    public static List<(long AtMs, string Text)> Events(OrvioDbContext db, string teamId, long sinceMs, int max) =>
        [.. db.Set<TeamEventRow>()
            .Where(e => e.TeamId == teamId && e.AtMs >= sinceMs)
            .OrderByDescending(e => e.AtMs)
            .Take(max)
            .Select(e => new { e.AtMs, e.Text })
            .AsEnumerable()
            .Select(e => (e.AtMs, e.Text))];

    /// <summary>The names of a team's seeded members, whose sessions the log makes up.</summary>
    public static List<string> SeededNames(OrvioDbContext db, string teamId) =>
        [.. db.Set<TeamMemberRow>().Where(m => m.TeamId == teamId && m.UserId.StartsWith(SeededMemberPrefix)).OrderBy(m => m.JoinedMs).Select(m => m.Name).Take(6)];

    /// <summary>The record the client reads.</summary>
    public static Dictionary<string, object?> ToRecord(TeamRow team)
    {
        ArgumentNullException.ThrowIfNull(team);
        var level = Math.Clamp(team.Level, 1, _levelNames.Length - 1);
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = team.Id,
            ["createTime"] = team.CreateTimeMs,
            ["updateTime"] = team.UpdateTimeMs,
            ["managerId"] = team.ManagerId,
            ["manager"] = team.Manager,
            ["code"] = team.Code,
            ["title"] = team.Title,
            ["brief"] = team.Brief,
            ["continueMinutes"] = team.ContinueMinutes,
            ["participantCount"] = team.ParticipantCount,
            ["vitalValue"] = team.VitalValue,
            ["level"] = level,
            ["levelStr"] = _levelNames[level] + "小队",
            ["levelShortStr"] = "Lv" + level.ToString(CultureInfo.InvariantCulture),
            ["allowOpen"] = team.AllowOpen,
            ["hasOpen"] = team.HasOpen,
            ["status"] = "Normal",
        };
    }

    // The members board is the boards table shared with the challenge rounds; it is written after
    // the team's own rows, each write its own step, so no table call runs inside another.
    private static void OnBoard(ServerState state, string? teamId, string userId, string name, long minutes, long actions, DateTimeOffset now)
    {
        if (teamId is not null)
        {
            Boards.Add(state, Boards.MembersKey(teamId), userId, name, minutes, actions, now);
        }
    }

    public static string MonthOf(DateTimeOffset time) => time.ToString("yyyyMM", CultureInfo.InvariantCulture);

    private static string? Check(TeamEntry entry)
    {
        var title = entry.Title.Trim();
        if (title.Length == 0 || title.Length > MaxTitleLength)
        {
            return BadTitle;
        }

        if (entry.Brief.Length > MaxBriefLength)
        {
            return BadBrief;
        }

        return entry.ContinueMinutes is < MinMinutes or > MaxMinutes ? BadMinutes : null;
    }

    private static bool ListedWith(bool allowOpen, int members) => allowOpen && members >= OpenMembers;

    private static int LevelOf(int vitality)
    {
        var level = 1;
        for (var i = 1; i < _levelVitality.Length; i++)
        {
            if (vitality >= _levelVitality[i])
            {
                level = i;
            }
        }

        return level;
    }

    private static string NameOf(ServerState state, string userId) =>
        state.FindUser(userId) is { } user
            ? (string.IsNullOrWhiteSpace(user.Nickname) ? "岚客" + Tail(user.Code) : user.Nickname)
            : "岚客";

    private static string Tail(string code) => code.Length <= 4 ? code : code[^4..];

    // Codes avoid letters that read alike (I, O, 0, 1); the unique index settles a collision with another request.
    private static string NewCode(OrvioDbContext db)
    {
        while (true)
        {
            var chars = new char[8];
            chars[0] = 'D';
            chars[1] = 'R';
            for (var i = 2; i < chars.Length; i++)
            {
                chars[i] = _codeLetters[Random.Shared.Next(_codeLetters.Length)];
            }

            var code = new string(chars);
            if (!db.Set<TeamRow>().Any(t => t.Code == code) && !db.Set<TeamRow>().Local.Any(t => t.Code == code))
            {
                return code;
            }
        }
    }

    private static void Remove(OrvioDbContext db, TeamRow team)
    {
        var board = Boards.MembersKey(team.Id);
        db.Set<BoardScoreRow>().RemoveRange(db.Set<BoardScoreRow>().Where(b => b.BoardKey == board));
        db.Set<TeamMemberRow>().RemoveRange(db.Set<TeamMemberRow>().Where(m => m.TeamId == team.Id));
        db.Set<TeamMonthScoreRow>().RemoveRange(db.Set<TeamMonthScoreRow>().Where(s => s.TeamId == team.Id));
        db.Set<TeamDayRow>().RemoveRange(db.Set<TeamDayRow>().Where(d => d.TeamId == team.Id));
        db.Set<TeamEventRow>().RemoveRange(db.Set<TeamEventRow>().Where(e => e.TeamId == team.Id));
        db.Set<TeamRow>().Remove(team);
    }

    private static void AddEvent(OrvioDbContext db, string teamId, string userId, string kind, string text, long ms)
    {
        // Two events of one kind by one member in the same millisecond are one.
        if (db.Set<TeamEventRow>().Find(teamId, ms, userId, kind) is null)
        {
            db.Set<TeamEventRow>().Add(new TeamEventRow { TeamId = teamId, AtMs = ms, UserId = userId, Kind = kind, Text = text });
        }
    }

    private static void Seed(OrvioDbContext db, DateTimeOffset now, int n, string code, string manager, string title, string brief, int minutes, int participants, int vital, int ageDays)
    {
        var id = "d2024000000000" + n.ToString("00", CultureInfo.InvariantCulture);
        var created = now.AddDays(-ageDays).ToUnixTimeMilliseconds();
        var random = new Random(n * 7919);
        var managerId = SeededMemberPrefix + n.ToString("00", CultureInfo.InvariantCulture) + "-00";
        db.Set<TeamRow>().Add(new TeamRow
        {
            Id = id,
            Code = code,
            ManagerId = managerId,
            Manager = manager,
            Title = title,
            Brief = brief,
            ContinueMinutes = minutes,
            ParticipantCount = participants,
            VitalValue = vital,
            Level = LevelOf(vital),
            AllowOpen = true,
            HasOpen = true,
            CreateTimeMs = created,
            UpdateTimeMs = now.AddDays(-1).ToUnixTimeMilliseconds(),
        });

        // The members behind the count, each with a past of actions and minutes this month and last.
        var names = _names.OrderBy(_ => random.Next()).ToList();
        for (var i = 0; i < participants; i++)
        {
            var userId = i == 0 ? managerId : SeededMemberPrefix + n.ToString("00", CultureInfo.InvariantCulture) + "-" + i.ToString("00", CultureInfo.InvariantCulture);
            var name = i == 0 ? manager : names[i % names.Count] + (i >= names.Count ? (i / names.Count).ToString(CultureInfo.InvariantCulture) : string.Empty);
            var actions = random.Next(0, 3 * ageDays);
            db.Set<TeamMemberRow>().Add(new TeamMemberRow { TeamId = id, UserId = userId, Name = name, ActionCount = actions, JoinedMs = created + i });
            db.Set<BoardScoreRow>().Add(new BoardScoreRow { BoardKey = Boards.MembersKey(id), UserId = userId, Name = name, Score = (long)actions * minutes, Extra = actions, ReachedMs = created + i });
            foreach (var month in new[] { now, now.AddMonths(-1) })
            {
                if (random.Next(4) > 0)
                {
                    db.Set<TeamMonthScoreRow>().Add(new TeamMonthScoreRow { TeamId = id, Month = MonthOf(month), UserId = userId, Name = name, Score = random.Next(1, 40) * minutes });
                }
            }
        }
    }

    /// <summary>Whether the public teams were seeded; kept apart so that dissolving them all does not bring them back.</summary>
    public sealed class TeamSeed
    {
        public bool Seeded { get; set; }
    }
}
