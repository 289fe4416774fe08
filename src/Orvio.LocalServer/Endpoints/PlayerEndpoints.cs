using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The player services the client syncs at start-up and every minute: reward tables and the month's wish goods (mail, daily tasks and tips have groups of their own).</summary>
public sealed class PlayerEndpoints : IApiEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/time/seed/user/rank/reward/config", RankRewards);
        api.MapGet("/open/reward/config/month", MonthGoods);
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

    /// <summary>The wish goods of last month, this month and next month (server's local date), so a client on either side of a month's turn finds its own.</summary>
    private static EnvelopeResult MonthGoods(ServerState state, TimeProvider time)
    {
        var now = time.GetLocalNow();
        var firstOfMonth = new DateTime(now.Year, now.Month, 1);
        return Envelope.Success(state.WithShared<PlayerCatalogue, object[]>(catalogue => [.. Enumerable.Range(-1, 3).Select(offset =>
        {
            var month = firstOfMonth.AddMonths(offset);
            var goods = catalogue.MonthlyGoods[(month.Month - 1) % catalogue.MonthlyGoods.Count];
            var effectMonth = month.ToString("yyyyMM", CultureInfo.InvariantCulture);
            var goodsId = long.Parse(effectMonth, CultureInfo.InvariantCulture) * 1000 + 1;
            return new
            {
                id = "mg" + effectMonth,
                effectMonth,
                goodsId,
                goodsName = goods.Name,
                goodsUrl = "https://shop.orvio.example/goods/" + goodsId.ToString(CultureInfo.InvariantCulture),
                totalLimit = goods.TotalLimit,
            };
        })]));
    }

    /// <summary>
/// <summary>The player services the client syncs at start-up and every minute: reward tables and the month's wish goods (mail, daily tasks and tips have groups of their own).</summary>
}
