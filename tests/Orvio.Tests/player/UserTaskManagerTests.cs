/*
 * Checks the user's task list: how a sync replaces or keeps it, and how the reward mark and the
 * undone mark follow from its tasks. The tests work on the shared UserTaskManager.Instance, while
 * _bed answers its requests and is disposed after each test.
 */
using Orvio.Player;

namespace Orvio.Tests.Player;

public sealed class UserTaskManagerTests : IDisposable
{
    /// <summary>
    /// The server's order (t2, t1) is the reverse of the sequence order, so the two can be told
    /// apart. t1 is complete but not received, which makes it the one waiting reward.
    /// </summary>
    private const string Tasks = """
        [{"id":"t2","title":"完成一次25分钟专注","pageType":"Home","subPageType":"FocusPagePrefab","sequence":2,"referValue":1,"nowValue":0,"rewards":"TimeDew,5;Bonus,1;"},
         {"id":"t1","title":"每日签到","pageType":"Home","sequence":1,"referValue":1,"nowValue":1,"rewards":"TimeDew,3;","hasComplete":true}]
        """;

    private readonly PlayerTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void SyncRemoteData_Success_ReplacesListInServerOrderDroppingLocalMarks()
    {
        var sut = CreateSut();
        _bed.Reply(Tasks);
        Assert.True(_bed.Finish(() => sut.SyncRemoteData(false)));
        // Marks the reward as received only locally. The next sync brings t1 without that mark, so
        // the reward is waiting again.
        sut.FindById("t1")!.HasReceive = true;
        Assert.False(sut.ExistWaitGetReward());

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(true)));

        Assert.Equal(["t2", "t1"], sut.BaseData!.Select(t => t.Id));
        Assert.Equal(["t1", "t2"], sut.FindOrder().Select(t => t.Id));
        Assert.Equal(("FocusPagePrefab", "TimeDew,5;Bonus,1;"), (sut.FindById("t2")!.SubPageType, sut.FindById("t2")!.Rewards));
        Assert.True(sut.ExistWaitGetReward());
        Assert.Equal("/core/user/task", _bed.Api.Calls[0].Path);
    }

    [Theory]
    [InlineData("null", true, 0)]
    [InlineData("[]", true, 0)]
    [InlineData("refused", false, 2)]
    [InlineData("""{"data":[]}""", false, 2)]
    public void SyncRemoteData_NullEmptyOrFailed_EmptiesOnlyOnSuccess(string records, bool expected, int left)
    {
        var sut = CreateSut();
        _bed.Reply(Tasks);
        _bed.Finish(() => sut.SyncRemoteData(false));
        // "refused" is a marker for a failing request; the other rows are reply bodies. Null and
        // an empty list are successes that empty the store, while an object in place of the list
        // fails and leaves both tasks.
        if (records == "refused")
        {
            _bed.Refuse();
        }
        else
        {
            _bed.Reply(records);
        }

        Assert.Equal(expected, _bed.Finish(() => sut.SyncRemoteData(false)));

        Assert.Equal(left, sut.BaseData!.Count);
    }

    // (complete, received) of each task; the mark shows while some complete task is not received.
    [Theory]
    [InlineData("", false, false)]
    [InlineData("00", false, true)]
    [InlineData("10", true, true)]
    [InlineData("11", false, false)]
    [InlineData("11,00", false, true)]
    [InlineData("11,10", true, true)]
    public void ExistWaitGetReward_AndExistUndoTask_FollowCompleteAndReceived(string tasks, bool waiting, bool undone)
    {
        var sut = CreateSut();
        // In "11,10" the first task is complete and received, the second complete only; an empty
        // string gives no tasks. A complete task still counts as undone until its reward is
        // received.
        sut.BaseData = [.. tasks.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => new UserTaskDomain { HasComplete = t[0] == '1', HasReceive = t[1] == '1' })];

        Assert.Equal((waiting, undone), (sut.ExistWaitGetReward(), sut.ExistUndoTask()));
    }

    private static UserTaskManager CreateSut() => UserTaskManager.Instance;
}
