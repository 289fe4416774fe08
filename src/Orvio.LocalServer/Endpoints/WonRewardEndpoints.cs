/*
 * Lists the calling user's stored rewards, reading the rows WonRecord.Grant adds and shaping them
 * with the same WonRecord.ToReply, so a listed reward has the fields its grant replied with.
 */
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The user's own winnings, newest first, the latest <see cref="MaxRecords"/> of them.</summary>
public sealed class WonRewardEndpoints : IApiEndpoints
{
    public const string ListPath = "/core/user/time/reward/list";
    public const int MaxRecords = 100;

    public static void Map(IEndpointRouteBuilder api) => api.MapGet(ListPath, List);

    private static EnvelopeResult List(HttpContext http, ServerState state)
    {
        var userId = ApiCaller.Get(http).UserId;
        // Rewards won in the same millisecond fall back to the id, which keeps the cut at
        // MaxRecords repeatable.
        var rows = state.WithTables(db => db.Set<WonRewardRow>()
            .Where(r => r.UserId == userId)
            .OrderByDescending(r => r.WinTimeMs)
            .ThenByDescending(r => r.Id)
            .Take(MaxRecords)
            .ToList());
        return Envelope.Success(rows.Select(WonRecord.ToReply).ToList());
    }
}
