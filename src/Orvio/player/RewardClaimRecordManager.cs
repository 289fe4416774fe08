namespace Orvio.Player;

/// <summary>The user's claims of won real goods. Not loaded at start-up; the account wipe empties it.</summary>
public sealed class RewardClaimRecordManager : BaseDatasManager<RewardClaimRecordManager, RewardClaimRecordDomain>
{
}
