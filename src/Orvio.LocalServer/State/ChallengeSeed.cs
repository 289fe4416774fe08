using System.Globalization;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// The public challenges a new install finds: three series open for sign-up with members of
/// their own (made-up players who already paid in and focused, so the boards are full), one of
/// them with a finished first round for its history. Written once, on first use, dated from the
/// server's clock.
/// </summary>
public sealed class ChallengeSeed
{
    private static readonly string[] _names = ["晨光", "番茄君", "上岸的阿远", "小满", "早睡的猫", "读书郎", "阿柚", "山月", "木子", "青禾", "拾光", "南风"];

    public bool Seeded { get; set; }

    /// <summary>Seeds the challenges once; a second server racing for it loses on the keys and runs again, finding them seeded.</summary>
    public static void SeedOnce(ServerState state, DateTimeOffset localNow)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.WithShared<ChallengeSeed, bool>(s => s.Seeded))
        {
            return;
        }

        state.WithShared<ChallengeSeed>(s => s.Seeded = true);
        var today = DateOnly.FromDateTime(localNow.Date);
        state.WithTables(db =>
        {
            Seed(db, localNow, today, 1, "CHE2R7TA", "21天早起挑战", "连续21天，每天早起专注20分钟，坚持到底瓜分奖池。", 20, 21, 10, 9, 2, pastRound: false);
            Seed(db, localNow, today, 2, "CHM6P4LD", "每日专注一小时", "两周时间，每天专注满60分钟，给自己一个交代。", 60, 14, 20, 12, 3, pastRound: true);
            Seed(db, localNow, today, 3, "CHB9S3YK", "一周读完一本书", "七天读完一本书，每天至少专注阅读30分钟。", 30, 7, 5, 6, 1, pastRound: false);
            return true;
        });
    }

    private static void Seed(
        OrvioDbContext db, DateTimeOffset now, DateOnly today, int n, string code, string title, string brief, int minutes, int fightDays, int fee, int members, int startInDays, bool pastRound)
    {
        var digits = n.ToString("00", CultureInfo.InvariantCulture);
        var series = new ChallengeSeriesRow
        {
            ChallengeId = "c20240000000000" + digits,
            Code = code,
            ManagerId = "710000000000" + n.ToString("0000", CultureInfo.InvariantCulture),
            Title = title,
            Brief = brief,
            ContinueMinutes = minutes,
            WaitDays = startInDays,
            FightDays = fightDays,
            DelayDays = 1,
            AdmissionFee = fee,
            AllowOpen = true,
            CreateMs = now.AddDays(-30 * n).ToUnixTimeMilliseconds(),
            UpdateMs = now.AddDays(-1).ToUnixTimeMilliseconds(),
        };
        db.Set<ChallengeSeriesRow>().Add(series);
        var nowMs = now.ToUnixTimeMilliseconds();
        var roundNo = 1;
        if (pastRound)
        {
            var past = ChallengeBook.OpenRound(db, series, roundNo++, today.AddDays(-fightDays - 2), nowMs - 1, pool: fee * 3);
            AddMembers(db, past, series, members - 3, fightDays, fee, now, pastDone: true);
        }

        var round = ChallengeBook.OpenRound(db, series, roundNo, today.AddDays(startInDays), nowMs);
        AddMembers(db, round, series, members, 0, fee, now, pastDone: false);
    }

    // Made-up members; those of a past round mostly passed. Their focus so far stands on the round's board.
    private static void AddMembers(OrvioDbContext db, ChallengeRoundRow round, ChallengeSeriesRow series, int count, int fightDays, int fee, DateTimeOffset now, bool pastDone)
    {
        for (var i = 0; i < count; i++)
        {
            var userId = "72" + series.ChallengeId[^2..] + round.RoundNo.ToString("00", CultureInfo.InvariantCulture) + i.ToString("0000000000", CultureInfo.InvariantCulture);
            var progress = pastDone ? (i % 4 == 3 ? fightDays / 2 : fightDays) : 0;
            db.Set<ChallengeMemberRow>().Add(new ChallengeMemberRow
            {
                RoundId = round.RoundId,
                UserId = userId,
                ChallengeId = series.ChallengeId,
                Deposit = fee,
                Progress = progress,
                JoinedMs = now.AddHours(-i - 1).ToUnixTimeMilliseconds(),
            });
            var minutes = pastDone ? progress * series.ContinueMinutes : (count - i) * 5;
            db.Set<BoardScoreRow>().Add(new BoardScoreRow
            {
                BoardKey = Boards.MembersKey(round.RoundId),
                UserId = userId,
                Name = _names[(i + round.RoundNo) % _names.Length],
                Score = minutes,
                Extra = pastDone ? progress : (count - i) % 3,
                ReachedMs = now.AddHours(-i - 1).ToUnixTimeMilliseconds(),
            });
        }
    }
}
