using Orvio.Core;

namespace Orvio.Player;

/// <summary>The guides' server call: the rewards of a guide closed from a rewarded step.</summary>
public static class TipsApi
{
    /// <summary>Written without its leading "/"; the request builder adds it.</summary>
    public const string GuideRewardsPath = "core/tips/rewards";
    public const string TipIdKey = "tipId";

    /// <summary>Claims the rewards of the closing step <paramref name="tipId"/>; with tips. The result is the won-reward record, or none.</summary>
    public static Task<ResponseBody<RewardWinningRecordDomain>> GuideRewards(string? tipId) =>
        WonRewardReply.Claim(GuideRewardsPath, TipIdKey, tipId);
}
