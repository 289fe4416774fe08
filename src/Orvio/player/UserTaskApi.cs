using Orvio.Core;

namespace Orvio.Player;

/// <summary>The task popup's call: collecting a completed task's reward.</summary>
public static class UserTaskApi
{
    public const string RewardPath = "/core/user/task/reward/get";
    public const string IdKey = "id";

    /// <summary>Collects the reward of task <paramref name="taskId"/>; with tips.</summary>
    public static async Task<ResponseBody<RewardWinningRecordDomain>> CollectReward(string? taskId)
    {
        var body = new Dictionary<string, string?>(StringComparer.Ordinal) { [IdKey] = taskId };
        var reply = await OrvioRequest.PostReply<WonRewardReply>(RewardPath, body, RequestOptions.WithTips);
        return reply.Select(static r => r.Record);
    }
}
