namespace Orvio.Player;

/// <summary>The user's won rewards. Not loaded at start-up; the winnings page syncs it when it opens, and the account wipe empties it.</summary>
public sealed class RewardWinningRecordManager : BaseDatasManager<RewardWinningRecordManager, RewardWinningRecordDomain>
{
    public const string Path = PlayerApi.WinningsPath;

    /// <summary>The won rewards of that kind, in stored order; a new list.</summary>
    public List<RewardWinningRecordDomain> FindByBizCode(RewardWinningBizCodeEnum bizCode)
    {
        var name = bizCode.ToString();
        return [.. (BaseData ?? []).Where(w => string.Equals(w.BizCode, name, StringComparison.Ordinal))];
    }

    /// <summary>
    /// Replaces the list with the server's and answers true; a reply without records keeps it and
    /// answers true too. Without a user id nothing is sent and the answer is false; a failed or
    /// unreadable reply keeps the list and answers false (the client has shown or logged why).
    /// Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData()
    {
        if (!PlayerManager.Instance.IsRegisterInServer())
        {
            return false;
        }

        return TakeRecords(await PlayerApi.Winnings());
    }
}
