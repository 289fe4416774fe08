using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The won-reward record a grant replies with: what was won, already claimed. Every grant is
/// also kept in the user's winnings, in the request's transaction, so a grant that is rolled
/// back leaves no winning behind.
/// </summary>
internal static class WonRecord
{
    public const string ClaimedStatus = "Claim";

    public static object Grant(ServerState state, string userId, DateTimeOffset now, string bizCode, string rewards)
    {
        var row = new WonRewardRow
        {
            Id = "w" + Guid.NewGuid().ToString("N")[..16],
            UserId = userId,
            BizCode = bizCode,
            RewardContent = rewards,
            Status = ClaimedStatus,
            WinTimeMs = now.ToUnixTimeMilliseconds(),
        };
        state.WithTables(db => db.Set<WonRewardRow>().Add(row));
        return ToReply(row);
    }

    public static object ToReply(WonRewardRow row) => new
    {
        id = row.Id,
        createTime = row.WinTimeMs,
        updateTime = row.WinTimeMs,
        bizCode = row.BizCode,
        winTime = row.WinTimeMs,
        rewardContent = row.RewardContent,
        status = row.Status,
    };
}
