using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The user's teams and challenge rounds and lookups by share code.</summary>
public sealed class SocialEndpoints : IApiEndpoints
{
    private const string NoSuchTeam = "没有找到这个小队，邀请码可能已失效";
    private const string NoSuchChallenge = "没有找到这个挑战，邀请码可能已失效";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/core/dao/range", MyTeams);
        api.MapGet("/core/dao/range/code", TeamByCode);
        api.MapGet("/core/challenge/my", MyRounds);
        api.MapGet("/core/challenge/code", RoundByCode);
    }

    private static EnvelopeResult MyTeams(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var teamIds = state.WithFeature<SocialState, List<string>>(userId, s => [.. s.TeamIds]);
        var teams = WithCatalogue(state, time, c => c.Teams.Where(t => teamIds.Contains(t.Id)).Select(ToRecord).ToArray());
        return Envelope.Success(new { data = teams });
    }

    /// <summary>Any team, public or not: invitations carry the codes of private teams too.</summary>
    private static EnvelopeResult TeamByCode(HttpContext http, ServerState state, TimeProvider time)
    {
        var code = http.Request.Query["code"].ToString();
        if (code.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "code missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        var team = WithCatalogue(state, time, c => c.Teams.FirstOrDefault(t => string.Equals(t.Code, code, StringComparison.Ordinal)) is { } t
            ? (t.Id, Record: ToRecord(t))
            : default);
        if (team.Record is null)
        {
            return Envelope.Failure(ResultCodes.Refused, NoSuchTeam);
        }

        var hasJoin = state.WithFeature<SocialState, bool>(userId, s => s.TeamIds.Contains(team.Id));
        return Envelope.Success(new { hasJoin, data = team.Record });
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

    private static object ToRecord(SocialCatalogue.Team t) => new
    {
        id = t.Id,
        createTime = t.CreateTime.ToUnixTimeMilliseconds(),
        updateTime = t.UpdateTime.ToUnixTimeMilliseconds(),
        managerId = t.ManagerId,
        manager = t.Manager,
        code = t.Code,
        title = t.Title,
        brief = t.Brief,
        continueMinutes = t.ContinueMinutes,
        participantCount = t.ParticipantCount,
        vitalValue = t.VitalValue,
        level = t.Level,
        levelStr = t.LevelStr,
        levelShortStr = t.LevelShortStr,
        allowOpen = t.AllowOpen,
        hasOpen = t.HasOpen,
        status = t.Status,
    };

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
}
