/*
 * Checks how CoreRewardConfigManager finds a reward by board and rank, and what a sync does to its
 * table in memory and on disk. The tests queue a server reply on the bed, drive SyncRemoteData to
 * its end through Finish, then query the manager. Because the manager is reached through a static
 * Instance, the reply must be queued before the sync and earlier rows stay in place until a sync
 * replaces them.
 */
using Orvio.Engine;
using Orvio.Player;

namespace Orvio.Tests.Player;

public sealed class CoreRewardConfigManagerTests : IDisposable
{
    /// <summary>
    /// Rows picked to collide: r2 and r3 both cover ranks 5 and 6 while r3 has the lower sequence,
    /// r4 has its bounds reversed so no rank fits, r5 spells its code with a small first letter,
    /// and r6 starts at rank 0.
    /// </summary>
    private const string Table = """
        [{"id":"r1","bizCode":"TimeSeedRank","conditionStart":1,"conditionEnd":3,"rewardContent":"Bonus,5;","sequence":9},
         {"id":"r2","bizCode":"TimeSeedRank","conditionStart":4,"conditionEnd":10,"rewardContent":"TimeDew,20;","sequence":1},
         {"id":"r3","bizCode":"TimeSeedRank","conditionStart":5,"conditionEnd":6,"rewardContent":"TimeDew,99;","sequence":0},
         {"id":"r4","bizCode":"MateLevelRank","conditionStart":8,"conditionEnd":2,"rewardContent":"Bonus,1;","sequence":2},
         {"id":"r5","bizCode":"runnerMonthRank","conditionStart":1,"conditionEnd":10,"rewardContent":"Power,5;","sequence":3},
         {"id":"r6","bizCode":"DaoRangeMonthRank","conditionStart":0,"conditionEnd":1,"rewardContent":"TimeDew,30;","sequence":4}]
        """;

    private readonly PlayerTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // The first row in the server's order wins, whatever its sequence; codes match exactly.
    [Theory]
    [InlineData(RewardConfigBizCodeEnum.TimeSeedRank, 5, "r2")]
    [InlineData(RewardConfigBizCodeEnum.TimeSeedRank, 1, "r1")]
    [InlineData(RewardConfigBizCodeEnum.TimeSeedRank, 10, "r2")]
    [InlineData(RewardConfigBizCodeEnum.TimeSeedRank, 11, null)]
    [InlineData(RewardConfigBizCodeEnum.TimeSeedRank, 0, null)]
    [InlineData(RewardConfigBizCodeEnum.MateLevelRank, 5, null)]
    [InlineData(RewardConfigBizCodeEnum.RunnerMonthRank, 3, null)]
    [InlineData(RewardConfigBizCodeEnum.DaoRangeMonthRank, 0, "r6")]
    public void FindTimeRankRewardByRank_Table_FirstMatchingRangeOfThatBoard(RewardConfigBizCodeEnum board, int rank, string? expectedId)
    {
        var sut = CreateSut();
        _bed.Reply(Table);
        Assert.True(_bed.Finish(() => sut.SyncRemoteData(false)));

        // For rank 5, r1 ends at 3, r2 covers 4 to 10 and is taken before r3 is reached. A lookup
        // without a match gives null, which the null rows of the theory expect.
        Assert.Equal(expectedId, sut.FindTimeRankRewardByRank(board, rank)?.Id);
    }

    [Fact]
    public void SyncRemoteData_Success_ReplacesTableAndSavesItWhichTheNextRunLoads()
    {
        // Seeded before DataInit, because that call is what brings the saved row into the manager.
        PlayerTestBed.Seed(nameof(CoreRewardConfigManager), """[{"id":"old","bizCode":"TimeSeedRank","conditionStart":1,"conditionEnd":99}]""");
        var sut = CreateSut();
        sut.DataInit();
        Assert.Equal("old", sut.FindTimeRankRewardByRank(RewardConfigBizCodeEnum.TimeSeedRank, 5)?.Id);
        _bed.Reply(Table);

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(true)));
        // Gives the save time to reach the disk before ReadDisk looks at it.
        _bed.Harness.RunFor(1.1);

        // "old" must be gone: the reply replaces the table and is not merged into it.
        Assert.Equal(["r1", "r2", "r3", "r4", "r5", "r6"], sut.BaseData!.Select(r => r.Id));
        Assert.Equal("/time/seed/user/rank/reward/config", Assert.Single(_bed.Api.Calls).Path);
        Assert.Single(_bed.Shell.LoadingOpened);
        Assert.Contains("\"rewardContent\":\"TimeDew,20;\"", PlayerTestBed.ReadDisk(nameof(CoreRewardConfigManager)));

        // Drops the synced manager, so the rows that next finds have to come from the disk and not
        // from memory.
        SceneObject.Destroy(sut.Owner);
        var next = CreateSut();
        next.DataInit();
        Assert.Equal("TimeDew,20;", next.FindTimeRankRewardByRank(RewardConfigBizCodeEnum.TimeSeedRank, 5)?.RewardContent);
    }

    [Fact]
    public void SyncRemoteData_EmptyList_EmptiesTheTable()
    {
        var sut = CreateSut();
        _bed.Reply(Table);
        _bed.Finish(() => sut.SyncRemoteData(false));
        // An empty array is still a valid list, so the sync answers true and clears the rows,
        // whereas "null" below leaves them.
        _bed.Reply("[]");

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(false)));

        Assert.Null(sut.FindTimeRankRewardByRank(RewardConfigBizCodeEnum.TimeSeedRank, 1));
    }

    // A failed reply or one without records keeps the table silently (the client has spoken);
    // an unreadable one keeps it too, and the client's parse-error toast names what it received.
    [Theory]
    [InlineData("refused", false)]
    [InlineData("null", false)]
    [InlineData("{\"id\":\"r9\"}", true)]
    [InlineData("[{\"id\":\"r9\",\"conditionStart\":\"first\"}]", true)]
    public void SyncRemoteData_NoUsableList_KeepsTableAndAnswersFalse(string records, bool logged)
    {
        var sut = CreateSut();
        _bed.Reply(Table);
        _bed.Finish(() => sut.SyncRemoteData(false));
        // "refused" is only a marker for a failed reply; the other values are sent as the records
        // themselves.
        if (records == "refused")
        {
            _bed.Refuse();
        }
        else
        {
            _bed.Reply(records);
        }

        Assert.False(_bed.Finish(() => sut.SyncRemoteData(false)));

        Assert.Equal(6, sut.BaseData!.Count);
        var toasts = _bed.Shell.Toasts.Where(t => t.Message == "应用可能不是最新版本，响应解析错误").ToList();
        Assert.Equal(logged ? 1 : 0, toasts.Count);
        if (logged)
        {
            Assert.Contains(",Response:", toasts[0].ErrorLog, StringComparison.Ordinal);
            Assert.Contains(records, toasts[0].ErrorLog, StringComparison.Ordinal);
        }
    }

    private static CoreRewardConfigManager CreateSut() => CoreRewardConfigManager.Instance;
}
