using System.Globalization;

namespace Orvio.LocalServer.State;

/// <summary>
/// The challenge rounds every user can find: a few challenges open for sign-up. Seeded on first
/// use, dated from the server's clock, so the same clock gives the same catalogue.
/// </summary>
public sealed class SocialCatalogue
{
    public bool Seeded { get; set; }

    public List<ChallengeRound> Rounds { get; set; } = [];

    /// <param name="now">The server's local time: rounds start at its midnights.</param>
    public void SeedOnce(DateTimeOffset now)
    {
        if (Seeded)
        {
            return;
        }

        Seeded = true;
        // Sign-up is open for each: the rounds start in a few days, at the server's local midnight.
        var today = new DateTimeOffset(now.Date, now.Offset);
        Rounds.AddRange(
        [
            SeedRound(now, today, 1, "CHE2R7TA", "21天早起挑战", "连续21天，每天早起专注20分钟，坚持到底瓜分奖池。", 20, 21, 10, 36, "3", 2),
            SeedRound(now, today, 2, "CHM6P4LD", "每日专注一小时", "两周时间，每天专注满60分钟，给自己一个交代。", 60, 14, 20, 58, "5", 3),
            SeedRound(now, today, 3, "CHB9S3YK", "一周读完一本书", "七天读完一本书，每天至少专注阅读30分钟。", 30, 7, 5, 19, "2", 1),
        ]);
    }

    private static ChallengeRound SeedRound(
        DateTimeOffset now, DateTimeOffset today, int n, string code, string title, string brief, int minutes, int fightDays, int fee, int participants, string roundNo, int startInDays)
    {
        var digits = n.ToString("00", CultureInfo.InvariantCulture);
        var start = today.AddDays(startInDays);
        return new ChallengeRound
        {
            Id = "r2024000000000" + digits,
            CreateTime = now.AddDays(-30 * n),
            UpdateTime = now.AddDays(-1),
            ManagerId = "7100000000000" + n.ToString("000", CultureInfo.InvariantCulture),
            ChallengeId = "c2024000000000" + digits,
            ChallengeRoundId = "r2024000000000" + digits,
            RoundNo = roundNo,
            Code = code,
            Title = title,
            Brief = brief,
            ContinueMinutes = minutes,
            WaitDays = startInDays,
            FightDays = fightDays,
            DelayDays = 1,
            AdmissionFee = fee,
            Participants = participants,
            Jackpot = participants * fee,
            StartDate = start,
            EndDate = start.AddDays(fightDays - 1),
            AllowOpen = true,
            HasOpen = true,
            Status = "WaitStart",
        };
    }

    /// <summary>One round of a challenge, without any user's part in it.</summary>
    public sealed class ChallengeRound
    {
        public string Id { get; set; } = string.Empty;

        public DateTimeOffset CreateTime { get; set; }

        public DateTimeOffset UpdateTime { get; set; }

        public string? ManagerId { get; set; }

        public string? ChallengeId { get; set; }

        public string? ChallengeRoundId { get; set; }

        public string? RoundNo { get; set; }

        public string Code { get; set; } = string.Empty;

        public string? Title { get; set; }

        public string? Brief { get; set; }

        public int ContinueMinutes { get; set; }

        public int WaitDays { get; set; }

        public int FightDays { get; set; }

        public int DelayDays { get; set; }

        public int RepeatTimes { get; set; }

        public int AdmissionFee { get; set; }

        public int Participants { get; set; }

        public int Winners { get; set; }

        public int Jackpot { get; set; }

        public int PreReward { get; set; }

        public DateTimeOffset StartDate { get; set; }

        public DateTimeOffset EndDate { get; set; }

        public bool AllowOpen { get; set; }

        public bool HasOpen { get; set; }

        public string? Status { get; set; }
    }
}
