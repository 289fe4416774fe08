using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The player services the client syncs at start-up and every minute: reward tables, the month's wish goods, mail and daily tasks.</summary>
public sealed class PlayerEndpoints : IApiEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/time/seed/user/rank/reward/config", RankRewards);
        api.MapGet("/open/reward/config/month", MonthGoods);
        api.MapGet("/core/user/email", Mail);
        api.MapGet("/core/user/task", Tasks);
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
    /// The caller's mails that arrived after the stamp "ts" (all of them without a stamp, or with one
    /// this server never handed out), and the stamp to send next time.
    /// </summary>
    private static EnvelopeResult Mail(HttpContext http, ServerState state, TimeProvider time)
    {
        var caller = ApiCaller.Get(http);
        var after = long.TryParse(http.Request.Query["ts"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var stamp) ? stamp : 0;
        var now = time.GetUtcNow();
        return Envelope.Success(state.WithFeature<MailboxState, object>(caller.UserId, box =>
        {
            box.SeedOnce(caller.UserId, now);
            var latest = box.Mails.Count == 0 ? 0 : box.Mails.Max(static m => m.Arrival);
            if (after > latest)
            {
                after = 0;
            }

            return new
            {
                ts = latest.ToString(CultureInfo.InvariantCulture),
                data = box.Mails.Where(m => m.Arrival > after).OrderBy(static m => m.Arrival).Select(static m => new
                {
                    id = m.Id,
                    createTime = m.CreateTime.ToUnixTimeMilliseconds(),
                    updateTime = m.CreateTime.ToUnixTimeMilliseconds(),
                    userId = m.UserId,
                    emailType = m.EmailType,
                    title = m.Title,
                    content = m.Content,
                    rewards = m.Rewards,
                    hasGet = m.HasGet,
                    hasRead = m.HasRead,
                }).ToArray(),
            };
        }));
    }

    /// <summary>The caller's tasks of the day, as a plain list in their order.</summary>
    private static EnvelopeResult Tasks(HttpContext http, ServerState state, TimeProvider time)
    {
        var caller = ApiCaller.Get(http);
        var today = time.GetLocalNow();
        return Envelope.Success(state.WithFeature<DailyTaskState, object[]>(caller.UserId, tasks =>
        {
            tasks.StartDay(today);
            return [.. tasks.Tasks.Select(static t => new
            {
                id = t.Id,
                createTime = t.CreateTime.ToUnixTimeMilliseconds(),
                updateTime = t.CreateTime.ToUnixTimeMilliseconds(),
                title = t.Title,
                subTitle = t.SubTitle,
                taskDesc = t.TaskDesc,
                pageType = t.PageType,
                subPageType = t.SubPageType,
                sequence = t.Sequence,
                referValue = t.ReferValue,
                nowValue = t.NowValue,
                rewards = t.Rewards,
                hasComplete = t.HasComplete,
                hasReceive = t.HasReceive,
            })];
        }));
    }
}
