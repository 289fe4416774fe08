using System.Globalization;
using System.Security.Cryptography;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// The challenges' rules, on the server's clock and in the database. A round signs up until its
/// first day, runs its fight days and ends at midnight of its last day; once a round has started
/// the next one opens for sign-up. A member keeps a day with one focus of at least the round's
/// minutes; a member who can no longer keep every day has failed. After the end the passed
/// members claim their deposit back, then their share of the forfeited deposits; each claim once.
/// </summary>
public static class ChallengeBook
{
    public const string BaseClaim = "base";
    public const string RewardClaim = "reward";
    public const int MaxTitleLength = 30;
    public const int MaxBriefLength = 200;
    public const int MaxMinutes = 90;
    public const int MaxDelayDays = 3;
    public const int MaxFightDays = 100;
    public const int MaxWaitDays = 30;
    public const int MaxFee = 999;

    private const string DayFormat = "yyyy-MM-dd";
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>The server's local date as the tables write it.</summary>
    public static string Day(DateTimeOffset localNow) => localNow.ToString(DayFormat, CultureInfo.InvariantCulture);

    public static DateOnly ParseDay(string day) => DateOnly.ParseExact(day, DayFormat, CultureInfo.InvariantCulture);

    public static string FormatDay(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>"WaitStart" until the first day, "Challenging" through the last, then "End".</summary>
    public static string RoundStatus(ChallengeRoundRow round, string today) =>
        string.CompareOrdinal(today, round.StartDay) < 0 ? "WaitStart"
        : string.CompareOrdinal(today, round.EndDay) <= 0 ? "Challenging"
        : "End";

    public static bool Passed(ChallengeMemberRow member, ChallengeRoundRow round) => member.Progress >= round.FightDays;

    /// <summary>The member's state in the round, from the clock, the kept days and the claims made.</summary>
    public static string UserStatus(ChallengeMemberRow member, ChallengeRoundRow round, string today, bool baseClaimed, bool rewardClaimed)
    {
        switch (RoundStatus(round, today))
        {
            case "WaitStart":
                return "WaitStart";
            case "Challenging":
                var daysLeft = ParseDay(round.EndDay).DayNumber - ParseDay(today).DayNumber + (member.LastKeptDay == today ? 0 : 1);
                return member.Progress + daysLeft < round.FightDays ? "Failure" : "Progress";
            default:
                if (!Passed(member, round))
                {
                    return "Failure";
                }

                return !baseClaimed ? "Complete" : rewardClaimed ? "Finish" : "WaitReward";
        }
    }

    /// <summary>Opens the next round once the latest has started (never for a dissolved challenge); answers the latest round.</summary>
    public static ChallengeRoundRow Roll(OrvioDbContext db, ChallengeSeriesRow series, string today, long nowMs)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(series);
        var latest = Latest(db, series.ChallengeId);
        if (latest is null)
        {
            return OpenRound(db, series, 1, ParseDay(today).AddDays(1 + series.DelayDays), nowMs);
        }

        if (series.Destroyed || string.CompareOrdinal(latest.StartDay, today) > 0)
        {
            return latest;
        }

        var afterLatest = ParseDay(latest.EndDay).AddDays(1);
        var tomorrow = ParseDay(today).AddDays(1);
        return OpenRound(db, series, latest.RoundNo + 1, afterLatest > tomorrow ? afterLatest : tomorrow, nowMs);
    }

    public static ChallengeRoundRow? Latest(OrvioDbContext db, string challengeId) =>
        db.Set<ChallengeRoundRow>().Where(r => r.ChallengeId == challengeId).OrderByDescending(r => r.RoundNo).FirstOrDefault();

    public static ChallengeRoundRow OpenRound(OrvioDbContext db, ChallengeSeriesRow series, int roundNo, DateOnly start, long nowMs, int pool = 0)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(series);
        var round = new ChallengeRoundRow
        {
            RoundId = "r" + series.ChallengeId[1..] + roundNo.ToString("000", CultureInfo.InvariantCulture),
            ChallengeId = series.ChallengeId,
            RoundNo = roundNo,
            StartDay = FormatDay(start),
            EndDay = FormatDay(start.AddDays(Math.Max(1, series.FightDays) - 1)),
            FightDays = Math.Max(1, series.FightDays),
            ContinueMinutes = series.ContinueMinutes,
            AdmissionFee = series.AdmissionFee,
            ForfeitPool = pool,
            CreateMs = nowMs,
        };
        db.Set<ChallengeRoundRow>().Add(round);

        // Saved at once, so the same transaction's next query sees the round.
        db.SaveChanges();
        return round;
    }

    /// <summary>A new series id and share code, unused so far.</summary>
    public static (string ChallengeId, string Code) NewIds(OrvioDbContext db)
    {
        ArgumentNullException.ThrowIfNull(db);
        var set = db.Set<ChallengeSeriesRow>();
        while (true)
        {
            var id = "c" + RandomNumberGenerator.GetString("0123456789", 15);
            var code = "CH" + RandomNumberGenerator.GetString(CodeAlphabet, 6);
            if (set.Find(id) is null && !set.Any(s => s.Code == code))
            {
                return (id, code);
            }
        }
    }

    /// <summary>What a round's members add up to: who is in, who passed, the pool and each winner's share once the round is over.</summary>
    public static RoundFigures Figures(OrvioDbContext db, ChallengeRoundRow round, string today)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(round);
        var members = db.Set<ChallengeMemberRow>().Where(m => m.RoundId == round.RoundId).Select(m => new { m.Deposit, m.Progress }).ToList();
        var jackpot = round.ForfeitPool + members.Sum(m => m.Deposit);
        var ended = RoundStatus(round, today) == "End";
        var winners = ended ? members.Count(m => m.Progress >= round.FightDays) : 0;
        var lost = round.ForfeitPool + members.Where(m => m.Progress < round.FightDays).Sum(m => m.Deposit);
        var share = ended && winners > 0 ? lost / winners : 0;
        return new RoundFigures(members.Count, winners, jackpot, share);
    }

    /// <summary>The round as the client's record: the series' texts, the round's days and figures, and the user's part when given.</summary>
    public static object Record(ChallengeSeriesRow series, ChallengeRoundRow round, RoundFigures figures, string today, ChallengeMemberRow? member, string? userStatus) => new
    {
        id = round.RoundId,
        createTime = round.CreateMs,
        updateTime = series.UpdateMs,
        managerId = series.ManagerId,
        challengeId = series.ChallengeId,
        challengeRoundId = round.RoundId,
        roundNo = round.RoundNo.ToString(CultureInfo.InvariantCulture),
        code = series.Code,
        title = series.Title,
        brief = series.Brief,
        continueMinutes = round.ContinueMinutes,
        waitDays = series.WaitDays,
        fightDays = round.FightDays,
        delayDays = series.DelayDays,
        repeatTimes = round.RoundNo,
        admissionFee = round.AdmissionFee,
        participants = figures.Participants,
        winners = figures.Winners,
        jackpot = figures.Jackpot,
        progress = member?.Progress ?? 0,
        preReward = figures.Share,
        startDate = DayMs(round.StartDay),
        endDate = DayMs(round.EndDay),
        allowOpen = series.AllowOpen,
        hasOpen = series.AllowOpen && !series.Destroyed,
        userStatus,
        status = RoundStatus(round, today),
    };

    /// <summary>The member's status with the claims read from the table.</summary>
    public static string UserStatusOf(OrvioDbContext db, ChallengeMemberRow member, ChallengeRoundRow round, string today)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(member);
        var claims = db.Set<ChallengeClaimRow>().Where(c => c.RoundId == member.RoundId && c.UserId == member.UserId).Select(c => c.Kind).ToList();
        return UserStatus(member, round, today, claims.Contains(BaseClaim), claims.Contains(RewardClaim));
    }

    /// <summary>
    /// A focus of <paramref name="minutes"/> for a round the user is in: one more action and its minutes on the
    /// round's board while the round runs, and a kept day once a day when the focus was long enough. The log line, or none.
    /// </summary>
    public static string? KeepRound(ServerState state, string userId, string? name, string roundId, int minutes, DateTimeOffset localNow)
    {
        ArgumentNullException.ThrowIfNull(state);
        var today = Day(localNow);
        var line = state.WithTables<string?>(db =>
        {
            if (db.Set<ChallengeMemberRow>().Find(roundId, userId) is not { } member
                || db.Set<ChallengeRoundRow>().Find(roundId) is not { } round
                || RoundStatus(round, today) != "Challenging")
            {
                return null;
            }

            if (minutes < round.ContinueMinutes)
            {
                return "本次专注不足" + round.ContinueMinutes + "分钟，挑战今日尚未打卡";
            }

            if (member.LastKeptDay == today)
            {
                return "挑战今日已打卡，已坚持" + member.Progress + "天";
            }

            member.Progress++;
            member.LastKeptDay = today;
            return "挑战打卡成功，已坚持" + member.Progress + "天";
        });
        if (line is not null)
        {
            Boards.Add(state, Boards.MembersKey(roundId), userId, name, minutes, 1, localNow);
        }

        return line;
    }

    // Noon UTC of the day: a client in any zone within eleven hours of UTC reads the same date.
    public static long DayMs(string day)
    {
        var date = ParseDay(day).ToDateTime(new TimeOnly(12, 0));
        return new DateTimeOffset(date, TimeSpan.Zero).ToUnixTimeMilliseconds();
    }

    /// <summary>A round's members in figures: how many, how many passed (after the end), the pool and one winner's share.</summary>
    public readonly record struct RoundFigures(int Participants, int Winners, int Jackpot, int Share);
}
