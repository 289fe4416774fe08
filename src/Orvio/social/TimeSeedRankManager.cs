using Orvio.Player;

namespace Orvio.Social;

/// <summary>The time-seed board's top list. Never loaded from the save file: it starts empty each run and is filled once by its sync.</summary>
public sealed class TimeSeedRankManager : BaseDatasManager<TimeSeedRankManager, CommonRankDomain>
{
    /// <summary>The top list replaces the store's list, each row with its rank's rewards. Never throws.</summary>
    public async Task<bool> SyncRemoteData()
    {
        var reply = await OrvioRequest.GetReply<RecordListReply<CommonRankDomain>>(MateApi.TimeSeedTopPath, RequestOptions.WithTips);
        if (!reply.Success)
        {
            return false;
        }

        if (reply.Result!.Records is { } rows)
        {
            RankLoaders.FillRewards(rows, RewardConfigBizCodeEnum.TimeSeedRank);
            BaseData = rows;
        }

        return true;
    }
}
