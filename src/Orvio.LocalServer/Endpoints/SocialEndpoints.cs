/*
 * Looks up teams for the caller, either those the user belongs to or one by its code. Two states
 * are combined: the user's SocialState holds only team ids, and the shared SocialCatalogue holds
 * the teams. Each request reads them in separate steps, passing plain values between, and
 * WithCatalogue sees to it that the catalogue is seeded before use.
 */
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The user's teams and lookups of a team by share code.</summary>
public sealed class SocialEndpoints : IApiEndpoints
{
    private const string NoSuchTeam = "没有找到这个小队，邀请码可能已失效";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/core/dao/range", MyTeams);
        api.MapGet("/core/dao/range/code", TeamByCode);
    }

    private static EnvelopeResult MyTeams(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var teamIds = state.WithFeature<SocialState, List<string>>(userId, s => [.. s.TeamIds]);
        // Teams come in catalogue order, not the order joined, and an id without a team in the
        // catalogue is dropped.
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
        // The comparison is case-sensitive. No match yields the default tuple, whose null Record
        // is the sign tested below.
        var team = WithCatalogue(state, time, c => c.Teams.FirstOrDefault(t => string.Equals(t.Code, code, StringComparison.Ordinal)) is { } t
            ? (t.Id, Record: ToRecord(t))
            : default);
        if (team.Record is null)
        {
            return Envelope.Failure(ResultCodes.Refused, NoSuchTeam);
        }

        // Only reports membership; looking a team up doesn't join it.
        var hasJoin = state.WithFeature<SocialState, bool>(userId, s => s.TeamIds.Contains(team.Id));
        return Envelope.Success(new { hasJoin, data = team.Record });
    }

    /// <summary>
    /// `use` should return finished values, as both callers do: a lazy query would read the
    /// catalogue after the callback had ended.
    /// </summary>
    private static TResult WithCatalogue<TResult>(ServerState state, TimeProvider time, Func<SocialCatalogue, TResult> use)
    {
        var now = time.GetLocalNow();
        return state.WithShared<SocialCatalogue, TResult>(c =>
        {
            c.SeedOnce(now);
            return use(c);
        });
    }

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
}
