/*
 * Fills a list with five fixed teams, once, and holds them as plain settable data. A call to
 * SeedOnce checks the flag, sets it, then has SeedTeam build each row from literal arguments and
 * the caller's time. Ids, level texts and dates are worked out at that moment and stored, so later
 * changes to a team do not refresh them.
 */
using System.Globalization;

namespace Orvio.LocalServer.State;

/// <summary>
/// The teams every user can find: a handful of public teams of made-up people. Seeded on first
/// use, dated from the server's clock, so the same clock gives the same catalogue.
/// </summary>
public sealed class SocialCatalogue
{
    /// <summary>
    /// Indexed directly by level, with slot 0 filling the gap: level 3 gives "三级小队". A level
    /// outside the array would throw while seeding.
    /// </summary>
    private static readonly string[] _levelNames = ["", "一级", "二级", "三级", "四级", "五级"];

    /// <summary>
    /// Kept apart from the list, so emptying Teams does not bring the seeded ones back.
    /// </summary>
    public bool Seeded { get; set; }

    public List<Team> Teams { get; set; } = [];

    /// <param name="now">The server's local time, which dates the teams.</param>
    public void SeedOnce(DateTimeOffset now)
    {
        // Without this check a second call would append the same five ids again.
        if (Seeded)
        {
            return;
        }

        Seeded = true;
        // Appends, so teams already in the list stay. The first row reads 30 minutes, 28
        // participants, vitality 1260, level 3, created 160 days before now.
        Teams.AddRange(
        [
            SeedTeam(now, 1, "DRCD8M3Q", "晨光", "晨读小队", "每天清晨读书半小时，一起养成阅读的习惯。", 30, 28, 1260, 3, 160),
            SeedTeam(now, 2, "DRF7K2PW", "番茄君", "番茄工作法互助组", "25分钟专注，5分钟休息，互相监督不摸鱼。", 25, 46, 3580, 4, 220),
            SeedTeam(now, 3, "DRK5N9XT", "上岸的阿远", "考研自习室", "考研路上不孤单，每天至少专注一小时。", 60, 112, 12840, 5, 300),
            SeedTeam(now, 4, "DRW3H6JV", "小满", "午后写作营", "每天写一点，记录生活，也练练文笔。", 45, 9, 320, 1, 40),
            SeedTeam(now, 5, "DRZ4B8QE", "早睡的猫", "早睡早起打卡团", "放下手机，早睡早起，从专注一刻钟开始。", 15, 17, 42, 1, 12),
        ]);
    }

    private static Team SeedTeam(
        DateTimeOffset now, int n, string code, string manager, string title, string brief, int minutes, int participants, int vital, int level, int ageDays) => new()
    {
        Id = "d2024000000000" + n.ToString("00", CultureInfo.InvariantCulture),
        CreateTime = now.AddDays(-ageDays),
        UpdateTime = now.AddDays(-1),
        ManagerId = "7000000000000" + n.ToString("000", CultureInfo.InvariantCulture),
        Manager = manager,
        Code = code,
        Title = title,
        Brief = brief,
        ContinueMinutes = minutes,
        ParticipantCount = participants,
        VitalValue = vital,
        Level = level,
        LevelStr = _levelNames[level] + "小队",
        LevelShortStr = "Lv" + level,
        AllowOpen = true,
        HasOpen = true,
        Status = "Normal",
    };

    /// <summary>A team as the server keeps it; dates go out as epoch milliseconds.</summary>
    public sealed class Team
    {
        public string Id { get; set; } = string.Empty;

        public DateTimeOffset CreateTime { get; set; }

        public DateTimeOffset UpdateTime { get; set; }

        public string? ManagerId { get; set; }

        public string? Manager { get; set; }

        public string Code { get; set; } = string.Empty;

        public string? Title { get; set; }

        public string? Brief { get; set; }

        public int ContinueMinutes { get; set; }

        public int ParticipantCount { get; set; }

        public int VitalValue { get; set; }

        public int Level { get; set; }

        /// <summary>
        /// Stored text, not computed from Level: whoever changes Level must also set this and
        /// LevelShortStr.
        /// </summary>
        public string? LevelStr { get; set; }

        public string? LevelShortStr { get; set; }

        public bool AllowOpen { get; set; }

        public bool HasOpen { get; set; }

        public string? Status { get; set; }
    }
}
