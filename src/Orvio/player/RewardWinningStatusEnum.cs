namespace Orvio.Player;

/// <summary>Whether a won real-goods reward has been claimed; travels as the member name.</summary>
public enum RewardWinningStatusEnum
{
    Normal = 0,
    Claim = 1,
}
