/*
 * Checks when CoreStoreManager says the user can buy something, and how its sync combines the
 * goods list with the sales figures. The purchase tests set goods and user directly; the sync
 * tests go through Sync, which drives the harness until the task ends, and then count requests by
 * path. Time matters here: a list fetched less than 30 seconds ago is not asked for again, so
 * harness time spent in a test affects which requests are sent.
 */
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Tests.Player;

public sealed class CoreStoreManagerTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // Goods: (kept days, tallies, wishes) needed; user: kept days, tallies, free tallies, wishes.
    [Theory]
    [InlineData(3, 50, 9, 3, 30, 20, 0, true)]
    [InlineData(3, 50, 9, 2, 30, 20, 0, false)]
    [InlineData(3, 50, 9, 3, 30, 19, 0, false)]
    [InlineData(3, 100, 2, 5, 10, 0, 2, true)]
    [InlineData(3, 100, 2, 5, 10, 0, 1, false)]
    [InlineData(0, int.MaxValue, int.MaxValue, 0, int.MaxValue, int.MaxValue, 0, true)]
    public void IsExistUserCanBuy_Table_NeedsDaysAndEitherTalliesOrWishes(
        int keepDaysLimit, int bonusLimit, int timeWishLimit, int keepDays, int bonus, int bonusFree, int timeWish, bool expected)
    {
        var sut = CreateSut();
        // "far" comes first and fails on its days alone, so a true result shows that the search
        // goes on to later goods.
        sut.BaseData =
        [
            new CoreStoreDomain { Id = "far", KeepDaysLimit = 999, BonusLimit = 0, TimeWishLimit = 0 },
            new CoreStoreDomain { Id = "g1", KeepDaysLimit = keepDaysLimit, BonusLimit = bonusLimit, TimeWishLimit = timeWishLimit },
        ];
        // Tallies and free tallies are added: 30 + 20 reaches a limit of 50, while 30 + 19 = 49
        // does not. In the last row two int.MaxValue amounts would wrap to -2 as an int sum, so
        // the addition has to be wider.
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = StoreBed.UserId, KeepDays = keepDays, Bonus = bonus, BonusFree = bonusFree, TimeWish = timeWish };

        Assert.Equal(expected, sut.IsExistUserCanBuy());
    }

    [Fact]
    public void IsExistUserCanBuy_EmptyOrUnloadedStoreOrNoUser_IsFalse()
    {
        var sut = CreateSut();
        PlayerManager.Instance.BaseData = new PlayerDomain { KeepDays = 99, Bonus = 99, TimeWish = 99 };
        Assert.False(sut.IsExistUserCanBuy());

        sut.BaseData = [];
        Assert.False(sut.IsExistUserCanBuy());

        // Goods without limits are within this user's reach, so the false after the user is
        // removed is due to the missing user alone.
        sut.BaseData = [new CoreStoreDomain()];
        Assert.True(sut.IsExistUserCanBuy());
        PlayerManager.Instance.BaseData = null;
        Assert.False(sut.IsExistUserCanBuy());
    }

    [Fact]
    public void SyncRemoteData_FreshStore_AsksForTheSalesOnlyAfterTheListAndOrdersBySequence()
    {
        var sut = CreateSut();
        _bed.Reply(StoreApi.GoodsRankPath, """[{"id":"g1","score":"250"},{"id":"nobody","score":7},{"id":"g3"}]""");

        Assert.True(Sync(sut));

        Assert.Equal([StoreApi.GoodsPath, StoreApi.GoodsRankPath], _bed.Api.Calls.Select(c => c.Path));
        Assert.Equal(["g1", "g2", "g3"], sut.FindAll().Select(g => g.Id));

        // A figure as text counts, an entry without one is 0, goods the reply leaves out keep theirs.
        Assert.Equal([250, 101, 0], sut.FindAll().Select(g => g.SalesAmount));
        Assert.True(sut.IsDataChange);
    }

    [Fact]
    public void SyncRemoteData_OpenedAgainWithin30Seconds_OnlyTheSalesAreAskedThenTheListAgain()
    {
        var sut = CreateSut();
        Assert.True(Sync(sut));
        _bed.RunFor(10);

        Assert.True(Sync(sut));
        Assert.Single(_bed.CallsTo(StoreApi.GoodsPath));
        Assert.Equal(2, _bed.CallsTo(StoreApi.GoodsRankPath).Count());

        // 10 + 21 seconds passes 30 counted from the first list but not from the second sync, so a
        // sales-only sync must not restart the wait.
        _bed.RunFor(21);
        Assert.True(Sync(sut));
        Assert.Equal(2, _bed.CallsTo(StoreApi.GoodsPath).Count());
    }

    [Fact]
    public void SyncRemoteData_FailedOrUnreadableList_KeepsTheGoodsAndAsksAgainNextTime()
    {
        var sut = CreateSut();
        sut.BaseData = [new CoreStoreDomain { Id = "kept" }];
        _bed.Reply(StoreApi.GoodsPath, """{"not":"a list"}""");

        Assert.False(Sync(sut));
        Assert.Equal(["kept"], sut.BaseData!.Select(g => g.Id));
        Assert.Contains(_bed.Harness.Errors, e => e.StartsWith("商店列表信息同步失败", StringComparison.Ordinal));

        // No time passes before the retry: a failed list must not start the 30-second wait, or the
        // goods would stay at one.
        _bed.Reply(StoreApi.GoodsPath, StoreBed.GoodsJson);
        Assert.True(Sync(sut));
        Assert.Equal(3, sut.BaseData!.Count);
    }

    [Fact]
    public void SyncRemoteData_NoServerId_SendsNoListRequest()
    {
        PlayerManager.Instance.BaseData = new PlayerDomain();

        Assert.False(Sync(CreateSut()));

        Assert.Empty(_bed.CallsTo(StoreApi.GoodsPath));
    }

    private bool Sync(CoreStoreManager sut)
    {
        var task = _bed.Harness.Start(() => sut.SyncRemoteData(false));
        _bed.RunUntil(() => task.IsCompleted, "the goods sync");
        // Lets work that outlasts the task settle before the asserts count requests and read
        // sales.
        _bed.RunFor(0.2);
        return task.Result;
    }

    private static CoreStoreManager CreateSut() => CoreStoreManager.Instance;
}
