namespace Orvio.Player;

/// <summary>One row of the rank reward table: the rewards of every rank from <see cref="ConditionStart"/> to <see cref="ConditionEnd"/> on one board.</summary>
public class CoreRewardConfigDomain : BaseDomain
{
    /// <summary>The member name of the board's <see cref="RewardConfigBizCodeEnum"/>.</summary>
    public string? BizCode { get; set; }

    public int ConditionStart { get; set; }

    /// <summary>The last rank of the range, inclusive.</summary>
    public int ConditionEnd { get; set; }

    /// <summary>A reward string.</summary>
    public string? RewardContent { get; set; }

    /// <summary>The server's ordering number; lookups go by the stored order instead.</summary>
    public int Sequence { get; set; }
}
