using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The daily tasks: their progress counted from the day's activity on the server's clock, and the
/// collection of a completed task's reward, once per task and day.
/// </summary>
public sealed class DailyTaskEndpoints : IApiEndpoints
{
    public const string ListPath = "/core/user/task";
    public const string RewardPath = "/core/user/task/reward/get";
    public const string BizCode = "DailyTask";

    /// <summary>A focus phase at least this long counts for the long-focus task.</summary>
    public const int LongFocusMinutes = 25;

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(ListPath, List);
        api.MapPost(RewardPath, CollectAsync);
    }

    /// <summary>The caller's tasks of the day, as a plain list in their order.</summary>
    private static EnvelopeResult List(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var today = time.GetLocalNow();
        var tasks = Today(state, userId, today);
        return Envelope.Success(tasks.Select(static t => (object)new
        {
            id = t.Task.Id,
            createTime = t.Task.CreateTime.ToUnixTimeMilliseconds(),
            updateTime = t.Task.CreateTime.ToUnixTimeMilliseconds(),
            title = t.Task.Title,
            subTitle = t.Task.SubTitle,
            taskDesc = t.Task.TaskDesc,
            pageType = t.Task.PageType,
            subPageType = t.Task.SubPageType,
            sequence = t.Task.Sequence,
            referValue = t.Task.ReferValue,
            nowValue = t.NowValue,
            rewards = t.Task.Rewards,
            hasComplete = t.Complete,
            hasReceive = t.Received,
        }).ToArray());
    }

    /// <summary>
    /// Credits a completed task's reward and answers it as a won-reward record. A task of another
    /// day, one not complete yet and a second claim are refused with a message for the user.
    /// </summary>
    private static Task<EnvelopeResult> CollectAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithIdAsync(http, taskId =>
    {
        var userId = ApiCaller.Get(http).UserId;
        var today = time.GetLocalNow();
        var task = Today(state, userId, today).FirstOrDefault(t => string.Equals(t.Task.Id, taskId, StringComparison.Ordinal));
        if (task is null)
        {
            return Envelope.Failure(ResultCodes.Refused, "任务已过期，请刷新今日任务");
        }

        if (task.Received)
        {
            return Envelope.Failure(ResultCodes.Refused, "今日已领取过该任务的奖励");
        }

        if (!task.Complete)
        {
            return Envelope.Failure(ResultCodes.Refused, "任务尚未完成，完成之后才可领取奖励");
        }

        var day = DemoDice.Day(today);
        var rewards = task.Task.Rewards;
        var first = state.ClaimOnce(new TaskClaimRow { UserId = userId, Day = day, TaskId = taskId, Rewards = rewards, ClaimedMs = today.ToUnixTimeMilliseconds() });
        if (!first)
        {
            return Envelope.Failure(ResultCodes.Refused, "今日已领取过该任务的奖励");
        }

        state.WithFeature<UserGameState>(userId, game => game.Credit(rewards, wishes: true, strict: false));
        MatePlayers.CreditTimeSeeds(state, userId, rewards, today);
        return Envelope.Success(WonRecord.Grant(state, userId, today.ToUniversalTime(), BizCode, rewards));
    });

    // The day's tasks with what the day's activity so far makes of them.
    private static List<TaskProgress> Today(ServerState state, string userId, DateTimeOffset today)
    {
        var day = DemoDice.Day(today);
        var tasks = state.WithFeature<DailyTaskState, List<DailyTaskState.DailyTask>>(userId, s =>
        {
            s.StartDay(today);
            return [.. s.Tasks];
        });
        var fromMs = new DateTimeOffset(today.Date, today.Offset).ToUnixTimeMilliseconds();
        var toMs = new DateTimeOffset(today.Date.AddDays(1), today.Offset).ToUnixTimeMilliseconds();
        var (focuses, longFocuses, carp, received) = state.WithTables(db =>
        {
            var records = db.FocusRecords.Where(r => r.UserId == userId && r.RecordedMs >= fromMs && r.RecordedMs < toMs);
            var caught = db.CatchMinutes.Where(m => m.UserId == userId && m.CreditedMs >= fromMs && m.CreditedMs < toMs);
            return (
                records.Count(),
                records.Count(r => r.ContinueDuration >= LongFocusMinutes),
                caught.Sum(m => (int?)(m.RedCarp + m.GreenCarp)) ?? 0,
                db.Set<TaskClaimRow>().Where(c => c.UserId == userId && c.Day == day).Select(c => c.TaskId).ToHashSet());
        });
        return [.. tasks.Select(t =>
        {
            var now = t.Kind switch
            {
                DailyTaskKinds.SignIn => 1,
                DailyTaskKinds.LongFocus => longFocuses,
                DailyTaskKinds.Focus => focuses,
                DailyTaskKinds.Carp => carp,
                _ => 0,
            };
            return new TaskProgress(t, Math.Min(now, t.ReferValue), now >= t.ReferValue, received.Contains(t.Id));
        })];
    }

    private sealed record TaskProgress(DailyTaskState.DailyTask Task, int NowValue, bool Complete, bool Received);
}
