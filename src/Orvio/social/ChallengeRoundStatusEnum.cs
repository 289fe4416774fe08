using System.ComponentModel;

namespace Orvio.Social;

/// <summary>The state of a challenge round. Records carry it as the member's name in <see cref="ChallengeDomain.Status"/>.</summary>
public enum ChallengeRoundStatusEnum
{
    [Description("准备中")]
    BeforeWait = 0,

    /// <summary>Sign-up is open.</summary>
    [Description("报名中")]
    WaitStart = 1,

    [Description("挑战中")]
    Challenging = 2,

    [Description("挑战结束")]
    End = 3,
}
