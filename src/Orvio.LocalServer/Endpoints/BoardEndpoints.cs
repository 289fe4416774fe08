using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The members board of a challenge round or a team: focus minutes ranked in the database, the
/// action count beside them. The id is a round's or a team's; both boards live in one table.
/// </summary>
public sealed class BoardEndpoints : IApiEndpoints
{
    public const string MinutesUnit = "分钟";

    public static void Map(IEndpointRouteBuilder api) => api.MapGet("/core/dao/range/member/rank50", Members);

    private static EnvelopeResult Members(HttpContext http, ServerState state, TimeProvider time)
    {
        var id = http.Request.Query["id"].ToString();
        if (id.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "id missing");
        }

        ChallengeSeed.SeedOnce(state, time.GetLocalNow());
        return Envelope.Success(Boards.Top(state, Boards.MembersKey(id), ApiCaller.Get(http).UserId, MinutesUnit));
    }
}
