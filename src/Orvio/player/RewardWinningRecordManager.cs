namespace Orvio.Player;

/// <summary>The user's won rewards. Not loaded at start-up; the account wipe empties it.</summary>
public sealed class RewardWinningRecordManager : BaseDatasManager<RewardWinningRecordManager, RewardWinningRecordDomain>
{
}
