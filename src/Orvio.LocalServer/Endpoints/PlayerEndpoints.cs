using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The player services the client syncs at start-up and every minute: the rank reward table (the store, mail, daily tasks and tips have groups of their own).</summary>
public sealed class PlayerEndpoints : IApiEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/time/seed/user/rank/reward/config", RankRewards);
    }

    /// <summary>The whole rank reward table, in its order.</summary>
    private static EnvelopeResult RankRewards(ServerState state) =>
        Envelope.Success(state.WithShared<PlayerCatalogue, object[]>(catalogue => [.. catalogue.RankRewards.Select(static r => new
        {
            id = r.Id,
            bizCode = r.BizCode,
            conditionStart = r.ConditionStart,
            conditionEnd = r.ConditionEnd,
            rewardContent = r.RewardContent,
            sequence = r.Sequence,
        })]));
}
