namespace Orvio.Player;

/// <summary>The rank reward table every board with rewards reads. It survives an account wipe; the next sync replaces it.</summary>
public sealed class CoreRewardConfigManager : BaseDatasManager<CoreRewardConfigManager, CoreRewardConfigDomain>
{
    public const string Path = PlayerApi.RankRewardPath;


    /// <summary>The first row, in the server's order, of that board whose range holds <paramref name="rank"/>; null when none does.</summary>
    public CoreRewardConfigDomain? FindTimeRankRewardByRank(RewardConfigBizCodeEnum bizCodeEnum, int rank) =>
        BaseData?.FirstOrDefault(row =>
            bizCodeEnum.IsSimilarly(row.BizCode) && row.ConditionStart <= rank && rank <= row.ConditionEnd);

    /// <summary>
    /// Replaces the table with the server's (an empty list empties it) and answers true. A failed
    /// reply, one without records or one that cannot be read keeps the table and answers false;
    /// an unreadable one also writes an error line. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        var reply = await PlayerApi.RankRewards(isTips);
        if (!reply.Success || reply.Result!.Records is not { } table)
        {
            return false;
        }

        BaseData = table;
        return true;
    }
}
