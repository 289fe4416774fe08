using Orvio.Player;

namespace Orvio.Social;

/// <summary>
/// One row of a leaderboard: who, at which rank, with which score as the server writes it, an
/// extra value for boards with a fourth column, and the rewards of the rank, which the loader
/// fills in from the rank reward table (the server never sends them).
/// </summary>
public class CommonRankDomain : BaseDomain
{
    public string? Name { get; set; }

    /// <summary>1 for the first.</summary>
    public int Rank { get; set; }

    public string? Score { get; set; }

    /// <summary>The fourth column's value (an action count, a level), on rows without rewards.</summary>
    public string? ExtendAttr1 { get; set; }

    /// <summary>The rank's rewards as a reward string.</summary>
    public string? RewardContent { get; set; }

    /// <summary>The reward string holds at least one pair's separator.</summary>
    public bool HasReward() => RewardContent is { } rewards && rewards.Contains(',', StringComparison.Ordinal);

    /// <summary>The (code, amount) pairs, in order; none without a ",". A malformed amount fails the whole read.</summary>
    /// <exception cref="FormatException">An amount is not a whole number.</exception>
    public List<KeyValuePair<string, int>> GetRewards() =>
        HasReward() ? RewardWinningRecordDomain.GetRewards(RewardContent) : [];
}
