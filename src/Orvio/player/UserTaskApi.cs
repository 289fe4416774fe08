using Orvio.Core;

namespace Orvio.Player;

/// <summary>The task popup's call: collecting a completed task's reward.</summary>
public static class UserTaskApi
{
    public const string RewardPath = "/core/user/task/reward/get";
    public const string IdKey = "id";

    /// <summary>Collects the reward of task <paramref name="taskId"/>; with tips.</summary>
    public static Task<ResponseBody<RewardWinningRecordDomain>> CollectReward(string? taskId) =>
        WonRewardReply.Claim(RewardPath, IdKey, taskId);
}
