using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The user's challenge rounds, lookups by share code, the time partner and invited friends.</summary>
public sealed class SocialEndpoints : IApiEndpoints
{
    private const string NoSuchChallenge = "没有找到这个挑战，邀请码可能已失效";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/core/challenge/my", MyRounds);
        api.MapGet("/core/challenge/code", RoundByCode);
        api.MapGet("/core/mate", Mate);
        api.MapGet("/core/share/list2", Friends);
    }

    private static EnvelopeResult MyRounds(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var entries = state.WithFeature<SocialState, List<SocialState.RoundEntry>>(userId, s => [.. s.Rounds.Select(Copy)]);
        var rounds = WithCatalogue(state, time, c => entries
            .Select(e => c.Rounds.FirstOrDefault(r => r.Id == e.RoundId) is { } r ? ToRecord(r, e) : null)
            .OfType<object>()
            .ToArray());
        return Envelope.Success(new { data = rounds });
    }

    /// <summary>The round of that challenge the user is in, else its newest round.</summary>
    private static EnvelopeResult RoundByCode(HttpContext http, ServerState state, TimeProvider time)
    {
        var code = http.Request.Query["code"].ToString();
        if (code.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "code missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        var entries = state.WithFeature<SocialState, List<SocialState.RoundEntry>>(userId, s => [.. s.Rounds.Select(Copy)]);
        var found = WithCatalogue(state, time, c =>
        {
            var rounds = c.Rounds.Where(r => string.Equals(r.Code, code, StringComparison.Ordinal)).ToList();
            foreach (var round in rounds)
            {
                if (entries.FirstOrDefault(e => e.RoundId == round.Id) is { } entry)
                {
                    return (HasJoin: true, Record: ToRecord(round, entry));
                }
            }

            return rounds.Count == 0 ? default : (HasJoin: false, Record: ToRecord(rounds[^1], null));
        });
        if (found.Record is null)
        {
            return Envelope.Failure(ResultCodes.Refused, NoSuchChallenge);
        }

        return Envelope.Success(new { hasJoin = found.HasJoin, data = found.Record });
    }

    private static EnvelopeResult Mate(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        return Envelope.Success(state.WithFeature<SocialState, object>(userId, s => ToRecord(s.MateOnce(userId, now))));
    }

    private static EnvelopeResult Friends(HttpContext http, ServerState state)
    {
        var userId = ApiCaller.Get(http).UserId;
        var friends = state.WithFeature<SocialState, object[]>(userId, s => [.. s.Friends.Select(f => new
        {
            name = f.Name,
            keepDays = f.KeepDays,
            yesterday = f.Yesterday,
            status = f.Status,
        })]);
        return Envelope.Success(friends);
    }

    private static TResult WithCatalogue<TResult>(ServerState state, TimeProvider time, Func<SocialCatalogue, TResult> use)
    {
        var now = time.GetLocalNow();
        return state.WithShared<SocialCatalogue, TResult>(c =>
        {
            c.SeedOnce(now);
            return use(c);
        });
    }

    private static SocialState.RoundEntry Copy(SocialState.RoundEntry e) => new() { RoundId = e.RoundId, Progress = e.Progress, UserStatus = e.UserStatus };

    // A round the user is not in carries no user status and no progress of the user.
    private static object ToRecord(SocialCatalogue.ChallengeRound r, SocialState.RoundEntry? entry) => new
    {
        id = r.Id,
        createTime = r.CreateTime.ToUnixTimeMilliseconds(),
        updateTime = r.UpdateTime.ToUnixTimeMilliseconds(),
        managerId = r.ManagerId,
        challengeId = r.ChallengeId,
        challengeRoundId = r.ChallengeRoundId,
        roundNo = r.RoundNo,
        code = r.Code,
        title = r.Title,
        brief = r.Brief,
        continueMinutes = r.ContinueMinutes,
        waitDays = r.WaitDays,
        fightDays = r.FightDays,
        delayDays = r.DelayDays,
        repeatTimes = r.RepeatTimes,
        admissionFee = r.AdmissionFee,
        participants = r.Participants,
        winners = r.Winners,
        jackpot = r.Jackpot,
        progress = entry?.Progress ?? 0,
        preReward = r.PreReward,
        startDate = r.StartDate.ToUnixTimeMilliseconds(),
        endDate = r.EndDate.ToUnixTimeMilliseconds(),
        allowOpen = r.AllowOpen,
        hasOpen = r.HasOpen,
        userStatus = entry?.UserStatus,
        status = r.Status,
    };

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
