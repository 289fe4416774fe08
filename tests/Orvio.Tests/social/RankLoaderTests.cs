/*
 * Checks how a rank loader turns a board reply into rows, the user's score and the user's rank,
 * and how it attaches rewards to rows. Each test stubs the reply for one path, builds a loader
 * with RankLoaders.ById and passes it to Load, which runs frames until the callback answers.
 * Reward ranges come from the shared CoreRewardConfigManager, which the reward test fills before
 * loading.
 */
using Orvio.Player;
using Orvio.Social;
using Orvio.Tests.Core;

namespace Orvio.Tests.Social;

public sealed class RankLoaderTests : IDisposable
{
    private const string Path = "/core/dao/range/month/rank50";

    private readonly BoardBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Get_BoardWithRewards_GivesEachRankTheFirstRangeThatHoldsIt()
    {
        // Rank 1 lies in both 1-1 and 1-3 and takes the first listed; rank 3 takes 1-3, as the end
        // is inclusive; rank 5 takes 4-10. Rank 11 is held only by ranges under other codes, one
        // differing just in the case of its first letter, so it gets null. Rank 27 also gets null,
        // since a range from 30 to 25 holds nothing.
        CoreRewardConfigManager.Instance.BaseData =
        [
            Range(nameof(RewardConfigBizCodeEnum.DaoRangeMonthRank), 1, 1, "Bonus,3;"),
            Range(nameof(RewardConfigBizCodeEnum.DaoRangeMonthRank), 1, 3, "TimeDew,9;"),
            Range(nameof(RewardConfigBizCodeEnum.DaoRangeMonthRank), 4, 10, "TimeDew,2;"),
            Range(nameof(RewardConfigBizCodeEnum.TimeSeedRank), 11, 20, "TimeSeed,1;"),
            Range("daoRangeMonthRank", 11, 20, "TimeSeed,1;"),
            Range(nameof(RewardConfigBizCodeEnum.DaoRangeMonthRank), 30, 25, "Bonus,1;"),
        ];
        _bed.Reply(Path, """{"data":[{"name":"a","rank":1},{"name":"b","rank":3},{"name":"c","rank":5},{"name":"d","rank":11},{"name":"e","rank":27}],"myScore":"64","myRank":5}""");

        var (rows, score, rank) = Load(RankLoaders.ById(Path, "d1", null, RewardConfigBizCodeEnum.DaoRangeMonthRank));

        Assert.Equal(["Bonus,3;", "TimeDew,9;", "TimeDew,2;", null, null], rows!.Select(r => r.RewardContent));
        Assert.Equal(("64", 5), (score, rank));
        Assert.Equal("d1", Assert.Single(_bed.CallsTo(Path)).Query.Single(q => q.Key == "id").Value);
    }

    /// <summary>
    /// One case fails by its code; the other two carry records of the wrong shape, an array instead
    /// of an object and a data field that is not a list.
    /// </summary>
    [Theory]
    [InlineData(7003, "null")]
    [InlineData(6000, "[]")]
    [InlineData(6000, """{"data":{"rank":1}}""")]
    public void Get_FailedOrUnreadableReply_AnswersNoRowsScoreZeroRankZero(int code, string records)
    {
        _bed.Route(Path, (_, _) => Task.FromResult(ApiStub.Envelope(code, recordsJson: records)));

        var (rows, score, rank) = Load(RankLoaders.ById(Path, "d1", null));

        Assert.Equal((null, "0", 0), (rows, score, rank));
    }

    [Fact]
    public void Get_ReplyWithoutScoreOrRank_AnswersNoScoreAndRankZero()
    {
        _bed.Reply(Path, """{"data":[{"name":"a","rank":1,"score":"3","extendAttr1":"2"}]}""");

        var (rows, score, rank) = Load(RankLoaders.ById(Path, "d1", null));

        Assert.Equal(("a", "3", "2"), (rows![0].Name, rows[0].Score, rows[0].ExtendAttr1));
        // A readable reply without a score gives null, unlike the "0" of a failed one; the rank is
        // 0 in both.
        Assert.Equal((null, 0), (score, rank));
    }

    private static CoreRewardConfigDomain Range(string code, int start, int end, string rewards) =>
        new() { BizCode = code, ConditionStart = start, ConditionEnd = end, RewardContent = rewards };

    /// <summary>
    /// The answer is a nullable tuple, so an answer whose rows are null still counts as having
    /// arrived and ends the wait.
    /// </summary>
    private (List<CommonRankDomain>? Rows, string? Score, int Rank) Load(RankLoader loader)
    {
        (List<CommonRankDomain>?, string?, int)? answer = null;
        _bed.Harness.Run(() => loader((rows, score, rank) => answer = (rows, score, rank)));
        _bed.RunUntil(() => answer is not null, "the board to answer");
        return answer!.Value;
    }
}
