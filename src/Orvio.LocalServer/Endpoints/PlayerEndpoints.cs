using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The player services the client syncs at start-up and every minute: reward tables, mail, daily tasks and tips.</summary>
public sealed class PlayerEndpoints : IApiEndpoints
{
    // When the seeded tips were written, so every reply dates them alike.
    private static readonly DateTimeOffset _tipsWritten = new(2026, 1, 1, 9, 0, 0, TimeSpan.FromHours(8));

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/time/seed/user/rank/reward/config", RankRewards);
        api.MapGet("/core/user/email", Mail);
        api.MapGet("/core/user/task", Tasks);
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
