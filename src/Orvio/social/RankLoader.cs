using Orvio.Player;

namespace Orvio.Social;

/// <summary>What a rank loader hands back, exactly once: the rows in the server's order (or none), the user's score and rank (0 = none).</summary>
public delegate void RankLoaded(List<CommonRankDomain>? rows, string? myScore, int myRank);

/// <summary>Fetches one board and calls <paramref name="done"/> exactly once.</summary>
public delegate void RankLoader(RankLoaded done);

/// <summary>The loader every board uses: one GET, with tips, owned by the page that opened the board.</summary>
public static class RankLoaders
{
    public const string FailedScore = "0";

    /// <summary>
    /// A loader of <paramref name="path"/> with <paramref name="query"/>. On a board with rewards each
    /// row takes the rewards of its rank from the rank reward table. A failure answers (none, "0", 0).
    /// </summary>
    public static RankLoader Get(string path, IReadOnlyDictionary<string, string?>? query, Component? owner, RewardConfigBizCodeEnum? rewards = null) =>
        done => Load(path, query, owner, rewards, done).Forget();

    /// <summary>The id-keyed boards: the team and challenge members, a team's month.</summary>
    public static RankLoader ById(string path, string? id, Component? owner, RewardConfigBizCodeEnum? rewards = null) =>
        Get(path, new Dictionary<string, string?>(StringComparer.Ordinal) { ["id"] = id }, owner, rewards);

    /// <summary>Gives each row the rewards of its rank on the board <paramref name="bizCode"/>; rows without a range stay empty.</summary>
    public static void FillRewards(IEnumerable<CommonRankDomain> rows, RewardConfigBizCodeEnum bizCode)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var table = CoreRewardConfigManager.Instance;
        foreach (var row in rows)
        {
            row.RewardContent = table.FindTimeRankRewardByRank(bizCode, row.Rank)?.RewardContent;
        }
    }

    private static async Task Load(string path, IReadOnlyDictionary<string, string?>? query, Component? owner, RewardConfigBizCodeEnum? rewards, RankLoaded done)
    {
        var reply = await OrvioRequest.GetReply<RankReply>(path, new RequestOptions { Tips = true, Query = query, Owner = owner });
        if (!reply.Success || reply.Result is not { } board)
        {
            done(null, FailedScore, 0);
            return;
        }

        if (board.Data is { } rows && rewards is { } bizCode)
        {
            FillRewards(rows, bizCode);
        }

        done(board.Data, board.MyScore, board.MyRank);
    }
}
