/*
 * Runs challenges as a series with numbered rounds, where members pay a deposit to join a round
 * and claim it back, or a reward, after it. Handlers first call Seeded, which fills in the seed
 * challenges and fixes today and the time for the whole request. Most then work inside
 * state.WithTables, calling ChallengeBook.Roll to get the series' latest round before they use it.
 * Tallies live in UserGameState, apart from the tables: Charge takes a deposit before the member
 * row is written, while refunds and claims are credited after the table work has succeeded.
 * Refusals leave the callbacks as values and become envelopes outside.
 */
using System.Globalization;
using System.Text.Json;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The challenges: the user's rounds, the public ones page by page, one by share code, creating and
/// editing a challenge, joining its open round with the deposit, quitting, dissolving, the two
/// claims of a finished round and a challenge's round history. Every rule is the server's: who is
/// in, the deposit, the round's days on the server's clock, the claims (each once, by key).
/// </summary>
public sealed class ChallengeEndpoints : IApiEndpoints
{
    public const string NoSuchChallenge = "没有找到这个挑战，邀请码可能已失效";
    public const string NotOpen = "最新一期挑战当前不在报名状态";
    public const string AlreadyJoined = "您已报名最新一期挑战";
    public const string ShortOfBonus = "玉符不足以缴纳挑战保证金";
    public const string NotMember = "您没有参加这一期挑战";
    public const string NotManager = "只有挑战的发起人可以这样做";
    public const string OthersInside = "挑战中还有其他岚客，无法解散";
    public const string CannotQuit = "这一期挑战已经结束，无法退出";
    public const string ClaimTooEarly = "领取时机未至，请稍待";
    public const string AlreadyClaimed = "已经领取过了";
    /// <summary>
    /// PublicPage also uses this to bound the page number, so that page * size stays within an int.
    /// </summary>
    public const int MaxPageSize = 50;
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>
    /// The two claim routes share ClaimAsync and differ in the kind passed: "reward" pays the
    /// winner's share, "reward1" gives the deposit back.
    /// </summary>
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/core/challenge/my", My);
        api.MapGet("/core/challenge/public/page", PublicPage);
        api.MapGet("/core/challenge/code", ByCode);
        api.MapGet("/core/challenge/history", History);
        api.MapPost("/core/challenge/create", CreateAsync);
        api.MapPost("/core/challenge/update", UpdateAsync);
        api.MapPost("/core/challenge/join", JoinAsync);
        api.MapPost("/core/challenge/quit", QuitAsync);
        api.MapPost("/core/challenge/destroy", DestroyAsync);
        api.MapPost("/core/challenge/reward", (HttpContext http, ServerState state, TimeProvider time) => ClaimAsync(http, state, time, ChallengeBook.RewardClaim));
        api.MapPost("/core/challenge/reward1", (HttpContext http, ServerState state, TimeProvider time) => ClaimAsync(http, state, time, ChallengeBook.BaseClaim));
    }

    /// <summary>Every round the user is in, newest sign-up first.</summary>
    private static EnvelopeResult My(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var (today, nowMs) = Seeded(state, time);
        var rounds = state.WithTables<object[]>(db =>
        {
            // The list is read to its end before the loop, which runs further queries and may
            // change rows through Roll.
            var members = db.Set<ChallengeMemberRow>().Where(m => m.UserId == userId).OrderByDescending(m => m.JoinedMs).ToList();
            var records = new List<object>(members.Count);
            foreach (var member in members)
            {
                // A membership whose round or series row is missing is left out of the list.
                if (db.Set<ChallengeRoundRow>().Find(member.RoundId) is { } round && db.Set<ChallengeSeriesRow>().Find(round.ChallengeId) is { } series)
                {
                    // Roll brings the series up to date for today. Its result is not used, because
                    // the record shows the round the user joined, which need not be the latest.
                    ChallengeBook.Roll(db, series, today, nowMs);
                    records.Add(ChallengeBook.Record(series, round, ChallengeBook.Figures(db, round, today), today, member, ChallengeBook.UserStatusOf(db, member, round, today)));
                }
            }

            return [.. records];
        });
        return Envelope.Success(new { data = rounds });
    }

    /// <summary>The public challenges, newest first, each as its latest round (the one open for sign-up).</summary>
    private static EnvelopeResult PublicPage(HttpContext http, ServerState state, TimeProvider time)
    {
        var query = http.Request.Query;
        // Pages count from 0. NumberStyles.None takes digits only, so a sign or a space is
        // refused. The highest page let through is 42949672, and times the largest size of 50 that
        // is 2147483600, just below int.MaxValue, so Skip cannot overflow.
        if (!int.TryParse(query["page"], NumberStyles.None, CultureInfo.InvariantCulture, out var page)
            || !int.TryParse(query["size"], NumberStyles.None, CultureInfo.InvariantCulture, out var size)
            || size is < 1 or > MaxPageSize || page > int.MaxValue / MaxPageSize)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "page or size missing or out of range");
        }

        var userId = ApiCaller.Get(http).UserId;
        var (today, nowMs) = Seeded(state, time);
        return state.WithTables(db =>
        {
            // One row more than asked for is read to learn whether another page follows: for size
            // 20 it takes 21, returns 20 and sets next when the 21st came. The ChallengeId order
            // settles equal creation times, so paging does not shuffle them.
            var series = db.Set<ChallengeSeriesRow>()
                .Where(s => s.AllowOpen && !s.Destroyed)
                .OrderByDescending(s => s.CreateMs).ThenBy(s => s.ChallengeId)
                .Skip(page * size).Take(size + 1)
                .ToList();
            // This runs in memory on the loaded list, because LatestRecord does queries of its own
            // and may open a round through Roll. The extra row is cut off first and is not rolled.
            var records = series.Take(size).Select(s => LatestRecord(db, s, userId, today, nowMs)).ToArray();
            return Envelope.Success(new { page, size, next = series.Count > size, data = records });
        });
    }

    /// <summary>Any challenge with that code, public or not: invitations carry private ones too. The round the user is in, else the latest.</summary>
    private static EnvelopeResult ByCode(HttpContext http, ServerState state, TimeProvider time)
    {
        var code = http.Request.Query["code"].ToString();
        if (code.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "code missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        var (today, nowMs) = Seeded(state, time);
        return state.WithTables(db =>
        {
            // A dissolved challenge is not found by its code, and the user gets the same text as
            // for a wrong one.
            if (db.Set<ChallengeSeriesRow>().FirstOrDefault(s => s.Code == code && !s.Destroyed) is not { } series)
            {
                return Envelope.Failure(ResultCodes.Refused, NoSuchChallenge);
            }

            ChallengeBook.Roll(db, series, today, nowMs);
            // The user may have been in several rounds of this challenge; the latest sign-up wins.
            // That round can be older than the latest one, and hasJoin is still true for it.
            var member = db.Set<ChallengeMemberRow>().Where(m => m.ChallengeId == series.ChallengeId && m.UserId == userId)
                .OrderByDescending(m => m.JoinedMs).FirstOrDefault();
            if (member is not null && db.Set<ChallengeRoundRow>().Find(member.RoundId) is { } round)
            {
                var record = ChallengeBook.Record(series, round, ChallengeBook.Figures(db, round, today), today, member, ChallengeBook.UserStatusOf(db, member, round, today));
                return Envelope.Success(new { hasJoin = true, data = record });
            }

            return Envelope.Success(new { hasJoin = false, data = LatestRecord(db, series, userId, today, nowMs) });
        });
    }

    /// <summary>The challenge's rounds, newest first.</summary>
    private static EnvelopeResult History(HttpContext http, ServerState state, TimeProvider time)
    {
        // A missing id reads as empty text, finds no series and is answered with NoSuchChallenge.
        // Destroyed is not tested here, unlike in the lookup by code.
        var challengeId = http.Request.Query["id"].ToString();
        var (today, nowMs) = Seeded(state, time);
        return state.WithTables(db =>
        {
            if (db.Set<ChallengeSeriesRow>().Find(challengeId) is not { } series)
            {
                return Envelope.Failure(ResultCodes.Refused, NoSuchChallenge);
            }

            ChallengeBook.Roll(db, series, today, nowMs);
            var rounds = db.Set<ChallengeRoundRow>().Where(r => r.ChallengeId == challengeId).OrderByDescending(r => r.RoundNo).ToList();
            return Envelope.Success(rounds.Select(round =>
            {
                // Participants, winners, jackpot and share are worked out per round for today
                // rather than read from the row, so each round in the list costs its own call.
                var figures = ChallengeBook.Figures(db, round, today);
                return (object)new
                {
                    id = round.RoundId,
                    roundNo = round.RoundNo.ToString(CultureInfo.InvariantCulture),
                    participants = figures.Participants,
                    winners = figures.Winners,
                    jackpot = figures.Jackpot,
                    preReward = figures.Share,
                    startDate = ChallengeBook.DayMs(round.StartDay),
                    endDate = ChallengeBook.DayMs(round.EndDay),
                    status = ChallengeBook.RoundStatus(round, today),
                };
            }).ToArray());
        });
    }

    /// <summary>A new challenge: its first round opens at once and its creator joins it with the configured fee.</summary>
    private static async Task<EnvelopeResult> CreateAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        if (await ReadForm(http) is not { } form)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "unreadable challenge");
        }

        // The form is checked before anything is charged. A missing or unreadable number arrives
        // as -1, which is outside every range, so it is refused here too.
        if (Refusal(form) is { } refusal)
        {
            return Envelope.Failure(ResultCodes.Refused, refusal);
        }

        var userId = ApiCaller.Get(http).UserId;
        var (today, nowMs) = Seeded(state, time);
        // The creator pays the configured fee, not the admission fee typed in the form, which is
        // stored on the series. As this fee equals the beginner's limit in Charge, a socially
        // bound creator short of tallies gets in with a deposit of 0.
        var fee = state.WithShared<GlobalConfigState, int>(c => c.ChallengeFee);
        if (Charge(state, userId, fee) is not { } deposit)
        {
            return Envelope.Failure(ResultCodes.Refused, ShortOfBonus);
        }

        state.WithTables(db =>
        {
            // The id and the code are made by the server; an id sent in the form is ignored when
            // creating.
            var (challengeId, code) = ChallengeBook.NewIds(db);
            var series = new ChallengeSeriesRow
            {
                ChallengeId = challengeId,
                Code = code,
                ManagerId = userId,
                CreateMs = nowMs,
                UpdateMs = nowMs,
            };
            form.ApplyTo(series);
            db.Set<ChallengeSeriesRow>().Add(series);
            // Roll needs the values ApplyTo has just set on the series. It returns the first
            // round, whose id the creator's member row takes.
            var round = ChallengeBook.Roll(db, series, today, nowMs);
            // The deposit is what Charge really took, possibly 0, because quitting, dissolving and
            // the principal claim all pay out from this number.
            db.Set<ChallengeMemberRow>().Add(new ChallengeMemberRow { RoundId = round.RoundId, UserId = userId, ChallengeId = challengeId, Deposit = deposit, JoinedMs = nowMs });
            return true;
        });
        return Envelope.Success();
    }

    /// <summary>The manager's edit: the series takes the new values; the open round too while nobody else is in it.</summary>
    private static async Task<EnvelopeResult> UpdateAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        // An edit needs the id of an existing challenge, so an empty or missing one is refused
        // together with an unreadable body.
        if (await ReadForm(http) is not { Id: { Length: > 0 } challengeId } form)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "unreadable challenge or id missing");
        }

        if (Refusal(form) is { } refusal)
        {
            return Envelope.Failure(ResultCodes.Refused, refusal);
        }

        var userId = ApiCaller.Get(http).UserId;
        var (today, nowMs) = Seeded(state, time);
        return state.WithTables(db =>
        {
            if (db.Set<ChallengeSeriesRow>().Find(challengeId) is not { Destroyed: false } series)
            {
                return Envelope.Failure(ResultCodes.Refused, NoSuchChallenge);
            }

            if (series.ManagerId != userId)
            {
                return Envelope.Failure(ResultCodes.Refused, NotManager);
            }

            form.ApplyTo(series);
            series.UpdateMs = nowMs;
            // The series already carries the new values when Roll is called, so a round that Roll
            // opens now is made from them.
            var latest = ChallengeBook.Roll(db, series, today, nowMs);
            // A round under way or ended keeps the terms its members joined under, and so does an
            // open one once somebody other than the manager is in it. The new values then show
            // only on the series.
            if (ChallengeBook.RoundStatus(latest, today) == "WaitStart"
                && !db.Set<ChallengeMemberRow>().Any(m => m.RoundId == latest.RoundId && m.UserId != userId))
            {
                latest.ContinueMinutes = series.ContinueMinutes;
                latest.FightDays = Math.Max(1, series.FightDays);
                // The end day is inclusive: a round starting on the 10th with 7 fight days ends on
                // the 16th. The start day and the round's admission fee are not touched by an
                // edit.
                latest.EndDay = ChallengeBook.FormatDay(ChallengeBook.ParseDay(latest.StartDay).AddDays(latest.FightDays - 1));
            }

            return Envelope.Success();
        });
    }

    /// <summary>Joins the challenge's latest round while it signs up; the deposit is taken once (the member key).</summary>
    private static async Task<EnvelopeResult> JoinAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        var challengeId = await FormId(http);
        var userId = ApiCaller.Get(http).UserId;
        var (today, nowMs) = Seeded(state, time);
        // There are three outcomes: null when there is no such challenge, a round with a refusal
        // text, or a round with a null refusal, which means the user may join. No tallies are
        // taken until all of them have been sorted out below.
        var open = state.WithTables<(ChallengeRoundRow Round, string? Refusal)?>(db =>
        {
            if (db.Set<ChallengeSeriesRow>().Find(challengeId ?? string.Empty) is not { Destroyed: false } series)
            {
                return null;
            }

            // The round must come from Roll and not from a plain query, so that its status is
            // judged on the round that is current today.
            var latest = ChallengeBook.Roll(db, series, today, nowMs);
            if (ChallengeBook.RoundStatus(latest, today) != "WaitStart")
            {
                return (latest, NotOpen);
            }

            return (latest, db.Set<ChallengeMemberRow>().Find(latest.RoundId, userId) is null ? null : AlreadyJoined);
        });
        if (open is not { } found)
        {
            return Envelope.Failure(ResultCodes.Refused, NoSuchChallenge);
        }

        if (found.Refusal is { } refusal)
        {
            return Envelope.Failure(ResultCodes.Refused, refusal);
        }

        // The fee is the round's own, not the series', whose value the manager may have edited
        // since the round opened. A result of 0 is a valid deposit and passes this test; only null
        // is a refusal.
        if (Charge(state, userId, found.Round.AdmissionFee) is not { } deposit)
        {
            return Envelope.Failure(ResultCodes.Refused, ShortOfBonus);
        }

        state.WithTables(db =>
        {
            db.Set<ChallengeMemberRow>().Add(new ChallengeMemberRow { RoundId = found.Round.RoundId, UserId = userId, ChallengeId = found.Round.ChallengeId, Deposit = deposit, JoinedMs = nowMs });
            return true;
        });
        return Envelope.Success();
    }

    /// <summary>Leaves a round that has not ended; the deposit stays in the round's pool.</summary>
    private static async Task<EnvelopeResult> QuitAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        // An unreadable form becomes an empty id, which matches no member row and ends as
        // NotMember.
        var roundId = await FormId(http) ?? string.Empty;
        var userId = ApiCaller.Get(http).UserId;
        var (today, _) = Seeded(state, time);
        var refusal = state.WithTables<string?>(db =>
        {
            if (db.Set<ChallengeMemberRow>().Find(roundId, userId) is not { } member || db.Set<ChallengeRoundRow>().Find(roundId) is not { } round)
            {
                return NotMember;
            }

            if (ChallengeBook.RoundStatus(round, today) == "End")
            {
                return CannotQuit;
            }

            // The deposit moves to the round's forfeit pool in the same callback that removes the
            // member, so the amount is neither lost nor counted twice. With the row gone, the user
            // can join again while sign-up is open, for a new deposit.
            round.ForfeitPool += member.Deposit;
            db.Set<ChallengeMemberRow>().Remove(member);
            return null;
        });
        if (refusal is not null)
        {
            return Envelope.Failure(ResultCodes.Refused, refusal);
        }

        // The members board is kept apart from the member rows, so the user's entry has to be
        // removed as well, or it would still be ranked there.
        Boards.Remove(state, Boards.MembersKey(roundId), userId);
        return Envelope.Success();
    }

    /// <summary>The manager dissolves a challenge nobody else is in; the manager's deposits in rounds not yet ended come back.</summary>
    private static async Task<EnvelopeResult> DestroyAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        var challengeId = await FormId(http) ?? string.Empty;
        var userId = ApiCaller.Get(http).UserId;
        var (today, _) = Seeded(state, time);
        var result = state.WithTables<(string? Refusal, int Refund)>(db =>
        {
            if (db.Set<ChallengeSeriesRow>().Find(challengeId) is not { Destroyed: false } series)
            {
                return (NoSuchChallenge, 0);
            }

            if (series.ManagerId != userId)
            {
                return (NotManager, 0);
            }

            // RoundStatus is a C# method the database cannot run, so the rounds are loaded first
            // and filtered in memory. Ended rounds are left out: their members do not stand in the
            // way of dissolving, and their rows stay.
            var rounds = db.Set<ChallengeRoundRow>().Where(r => r.ChallengeId == challengeId).ToList()
                .Where(r => ChallengeBook.RoundStatus(r, today) != "End").Select(r => r.RoundId).ToList();
            var members = db.Set<ChallengeMemberRow>().Where(m => rounds.Contains(m.RoundId)).ToList();
            if (members.Any(m => m.UserId != userId))
            {
                return (OthersInside, 0);
            }

            // The series is marked and not deleted, so its rows remain. Joining, editing, the
            // public list and the lookup by code all test this flag.
            series.Destroyed = true;
            db.Set<ChallengeMemberRow>().RemoveRange(members);
            // The refund is summed over the rounds not yet ended: deposits of 50 and 100 give 150.
            return (null, members.Sum(m => m.Deposit));
        });
        if (result.Refusal is { } refusal)
        {
            return Envelope.Failure(ResultCodes.Refused, refusal);
        }

        if (result.Refund > 0)
        {
            // The whole refund goes to Bonus, even the part Charge had taken from BonusFree.
            state.WithFeature<UserGameState>(userId, game => game.Bonus += result.Refund);
        }

        return Envelope.Success();
    }

    /// <summary>A finished round's principal (the deposit back) or reward (the winner's share and time crystals), each once by key.</summary>
    private static async Task<EnvelopeResult> ClaimAsync(HttpContext http, ServerState state, TimeProvider time, string kind)
    {
        var roundId = await FormId(http) ?? string.Empty;
        var userId = ApiCaller.Get(http).UserId;
        var (today, nowMs) = Seeded(state, time);
        // The claim row is written with its reward text first, and the tallies are credited from
        // that same text after the callback. The key of round, user and kind allows one row per
        // claim, so principal and reward are claimed independently of each other.
        var outcome = state.WithTables<(string? Refusal, string Rewards)>(db =>
        {
            if (db.Set<ChallengeMemberRow>().Find(roundId, userId) is not { } member || db.Set<ChallengeRoundRow>().Find(roundId) is not { } round)
            {
                return (NotMember, string.Empty);
            }

            var status = ChallengeBook.UserStatusOf(db, member, round, today);
            // Each claim has one status in which it is due: "Complete" for the principal,
            // "WaitReward" for the reward.
            var due = kind == ChallengeBook.BaseClaim ? "Complete" : "WaitReward";
            if (status != due)
            {
                // The status alone does not say why a claim is not due, so the claim row decides
                // between the two texts. A member who has no right to the reward also gets
                // ClaimTooEarly, as no row exists.
                var claimed = db.Set<ChallengeClaimRow>().Find(roundId, userId, kind) is not null;
                return (claimed ? AlreadyClaimed : ClaimTooEarly, string.Empty);
            }

            // A deposit of 100 gives "Bonus,100;". A winner's share of 30 in a 7-day round gives
            // "Bonus,30;TimeDew,7;". A deposit of 0 gives empty text, and the claim is still
            // recorded.
            var rewards = kind == ChallengeBook.BaseClaim
                ? Pair("Bonus", member.Deposit)
                : Pair("Bonus", ChallengeBook.Figures(db, round, today).Share) + Pair("TimeDew", round.FightDays);
            db.Set<ChallengeClaimRow>().Add(new ChallengeClaimRow { RoundId = roundId, UserId = userId, Kind = kind, Rewards = rewards, ClaimedMs = nowMs });
            return (null, rewards);
        });
        if (outcome.Refusal is { } refusal)
        {
            return Envelope.Failure(ResultCodes.Refused, refusal);
        }

        state.WithFeature<UserGameState>(userId, game => game.Credit(outcome.Rewards, wishes: false, strict: true));
        return Envelope.Success(WonRecord.Grant(state, userId, time.GetUtcNow(), "Challenge", outcome.Rewards));
    }

    /// <summary>
    /// An amount of 0 or less gives empty text, so the parts can be joined without leaving entries
    /// such as "Bonus,0;" in the reward.
    /// </summary>
    private static string Pair(string code, int amount) =>
        amount > 0 ? code + "," + amount.ToString(CultureInfo.InvariantCulture) + ";" : string.Empty;

    /// <summary>
    /// Takes a deposit from the jade tallies, the free ones first; a socially bound account short of
    /// tallies joins a beginner's challenge (fee within the configured challenge fee) for free.
    /// The deposit taken, or none when the balance does not cover it.
    /// </summary>
    private static int? Charge(ServerState state, string userId, int fee)
    {
        // The social binding is read from the user row and the limit from the shared configuration
        // before the game state is opened, so the callback below only compares and subtracts.
        var bound = state.Read(userId, u => u.SocialCode is not null);
        var beginner = fee <= state.WithShared<GlobalConfigState, int>(c => c.ChallengeFee);
        return state.WithFeature<UserGameState, int?>(userId, game =>
        {
            if (game.Bonus + game.BonusFree < fee)
            {
                // When short, nothing is taken at all: a bound beginner gets 0, meaning joined for
                // free, and others get null, meaning refused. Callers must keep 0 and null apart.
                return bound && beginner ? 0 : null;
            }

            // With 30 free tallies, 100 others and a fee of 50, fromFree is 30, leaving 0 free and
            // 80 others. The test above guarantees that neither balance goes below zero.
            var fromFree = Math.Min(game.BonusFree, fee);
            game.BonusFree -= fromFree;
            game.Bonus -= fee - fromFree;
            return fee;
        });
    }

    /// <summary>
    /// Has to run inside WithTables, since Roll may add a round. The member and status stay null
    /// when the user is not in the latest round, even if they were in an earlier one.
    /// </summary>
    private static object LatestRecord(OrvioDbContext db, ChallengeSeriesRow series, string userId, string today, long nowMs)
    {
        var round = ChallengeBook.Roll(db, series, today, nowMs);
        var member = db.Set<ChallengeMemberRow>().Find(round.RoundId, userId);
        var status = member is null ? null : ChallengeBook.UserStatusOf(db, member, round, today);
        return ChallengeBook.Record(series, round, ChallengeBook.Figures(db, round, today), today, member, status);
    }

    /// <summary>
    /// Day and milliseconds come from one reading of the clock, so a request running over midnight
    /// does not mix two days. Call it before opening WithTables, so that the seeded challenges are
    /// there for the queries.
    /// </summary>
    private static (string Today, long NowMs) Seeded(ServerState state, TimeProvider time)
    {
        var now = time.GetLocalNow();
        ChallengeSeed.SeedOnce(state, now);
        return (ChallengeBook.Day(now), now.ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// Null means the form could not be read, while a form without the field gives empty text.
    /// Callers turn null into an empty id, so both end as "not found".
    /// </summary>
    private static async Task<string?> FormId(HttpContext http) =>
        await FormReader.ReadAsync(http) is { } form ? form["id"].ToString() : null;

    // Why the values cannot make a challenge; none when they can. The client's clamps are only a convenience.
    private static string? Refusal(ChallengeForm form) =>
        string.IsNullOrWhiteSpace(form.Title) ? "请确定本次挑战内容"
        : form.Title.Trim().Length > ChallengeBook.MaxTitleLength ? "挑战内容最多" + ChallengeBook.MaxTitleLength + "个字"
        : form.Brief.Length > ChallengeBook.MaxBriefLength ? "挑战描述最多" + ChallengeBook.MaxBriefLength + "个字"
        : form.ContinueMinutes is < 0 or > ChallengeBook.MaxMinutes ? "挑战时长需在0到" + ChallengeBook.MaxMinutes + "分钟之间"
        : form.DelayDays is < 0 or > ChallengeBook.MaxDelayDays ? "首轮延迟最长" + ChallengeBook.MaxDelayDays + "日"
        : form.FightDays is < 1 or > ChallengeBook.MaxFightDays ? "挑战天数需在1到" + ChallengeBook.MaxFightDays + "天之间"
        : form.WaitDays is < 0 or > ChallengeBook.MaxWaitDays ? "等待天数需在0到" + ChallengeBook.MaxWaitDays + "天之间"
        : form.AdmissionFee is < 0 or > ChallengeBook.MaxFee ? "挑战本金需在0到" + ChallengeBook.MaxFee + "玉符之间"
        : null;

    // The challenge record of a create or edit; only the keys the form sets are read, the rest is the server's.
    private static Task<ChallengeForm?> ReadForm(HttpContext http) => JsonBody.ReadObjectAsync(http, MaxBodyBytes, static root => new ChallengeForm(
        JsonBody.Text(root, "id"),
        JsonBody.Text(root, "title") ?? string.Empty,
        JsonBody.Text(root, "brief") ?? string.Empty,
        Int(root, "continueMinutes"),
        Int(root, "waitDays"),
        Int(root, "fightDays"),
        Int(root, "delayDays"),
        Int(root, "admissionFee"),
        JsonBody.IsTrue(root, "allowOpen")));

    // A missing or unreadable number is out of every range.
    private static int Int(JsonElement root, string key) => JsonBody.Int(root, key) ?? -1;

    /// <summary>
    /// Values as the client sent them, possibly out of range: Refusal must pass before ApplyTo is
    /// called.
    /// </summary>
    private sealed record ChallengeForm(string? Id, string Title, string Brief, int ContinueMinutes, int WaitDays, int FightDays, int DelayDays, int AdmissionFee, bool AllowOpen)
    {
        /// <summary>
        /// Used for both creating and editing, so it leaves the id, code, manager and times of the
        /// series to the caller. The title is trimmed here just as Refusal trims it before
        /// measuring, so the stored text is within the limit that was checked.
        /// </summary>
        public void ApplyTo(ChallengeSeriesRow series)
        {
            series.Title = Title.Trim();
            series.Brief = Brief;
            series.ContinueMinutes = ContinueMinutes;
            series.WaitDays = WaitDays;
            series.FightDays = FightDays;
            series.DelayDays = DelayDays;
            series.AdmissionFee = AdmissionFee;
            series.AllowOpen = AllowOpen;
        }
    }
}
