using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The player services the client syncs at start-up and every minute: reward tables, the month's wish goods and tips (mail and daily tasks have groups of their own).</summary>
public sealed class PlayerEndpoints : IApiEndpoints
{
    // When the seeded tips were written, so every reply dates them alike.
    private static readonly DateTimeOffset _tipsWritten = new(2026, 1, 1, 9, 0, 0, TimeSpan.FromHours(8));

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/time/seed/user/rank/reward/config", RankRewards);
        api.MapGet("/open/reward/config/month", MonthGoods);
        api.MapGet("/user/tips", Tips);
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
    /// The tips changed after the revision "version" (withdrawn ones included, so the client drops
    /// them), or every live tip without a version or with one this server never handed out.
    /// </summary>
    private static EnvelopeResult Tips(HttpContext http, ServerState state)
    {
        var asked = int.TryParse(http.Request.Query["version"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var version) ? version : (int?)null;
        return Envelope.Success(state.WithShared<PlayerCatalogue, object>(catalogue =>
        {
            var latest = catalogue.TipsRevision;
            var everything = asked is not { } after || after > latest;
            return new
            {
                version = latest.ToString(CultureInfo.InvariantCulture),
                tips = catalogue.Tips
                    .Where(t => everything ? t.Status != 0 : t.Revision > asked)
                    .Select(t => new
                    {
                        id = t.Id,
                        createTime = _tipsWritten.ToUnixTimeMilliseconds(),
                        updateTime = _tipsWritten.ToUnixTimeMilliseconds(),
                        location = t.Location,
                        title = t.Title,
                        content = t.Content,
                        sequence = t.Sequence,
                        showLimit = t.ShowLimit,
                        versionMin = t.VersionMin,
                        versionMax = t.VersionMax,
                        buttons = t.Buttons,
                        rewards = t.Rewards,
                        status = t.Status,
                        userTrigger = t.UserTrigger,
                    }).ToArray(),
            };
        }));
    }
}
