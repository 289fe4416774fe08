using System.Text.Json;

namespace Orvio.Player;

/// <summary>The rank reward table every board with rewards reads. It survives an account wipe; the next sync replaces it.</summary>
public sealed class CoreRewardConfigManager : BaseDatasManager<CoreRewardConfigManager, CoreRewardConfigDomain>
{
    public const string Path = "/time/seed/user/rank/reward/config";

    private const string UnreadableLog = "奖励数据同步失败：{0}, {1}, {2}";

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
        var records = default(JsonElement);
        try
        {
            var reply = await OrvioRequest.Get<JsonElement>(Path, RequestOptions.Tipped(isTips));
            if (!reply.Success || !PlayerReplies.HasRecords(reply.Result))
            {
                return false;
            }

            records = reply.Result;
            BaseData = PlayerReplies.ReadList<CoreRewardConfigDomain>(records);
            return true;
        }
        catch (Exception exception)
        {
            PlayerReplies.LogUnreadable(UnreadableLog, records, exception);
            return false;
        }
    }
}
