using System.ComponentModel;

namespace Orvio.Social;

/// <summary>The user's state in one challenge round. Records carry it as the member's name in <see cref="ChallengeDomain.UserStatus"/>.</summary>
public enum ChallengeUserStatusEnum
{
    /// <summary>Joined; the round has not started.</summary>
    [Description("尚未开始")]
    WaitStart = 0,

    [Description("正在挑战")]
    Progress = 1,

    /// <summary>Passed; the principal can be claimed.</summary>
    [Description("待领本金")]
    Complete = 2,

    /// <summary>The principal was claimed; the round is being settled.</summary>
    [Description("等待结算")]
    GotBaseFee = 3,

    [Description("待领奖励")]
    WaitReward = 4,

    [Description("已完结")]
    Finish = 5,

    [Description("挑战失败")]
    Failure = 6,
}
