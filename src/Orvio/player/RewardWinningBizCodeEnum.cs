namespace Orvio.Player;

/// <summary>What a won reward came from; travels as the member name.</summary>
public enum RewardWinningBizCodeEnum
{
    FlowerHarvest = 0,
    GongYiRank = 1,

    /// <summary>A gold-jar win.</summary>
    PranaBox = 2,
}
