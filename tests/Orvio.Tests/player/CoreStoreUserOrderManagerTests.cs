/*
 * Checks that CoreStoreUserOrderManager replaces its orders from a good reply, keeps them
 * otherwise, and answers queries newest first. The tests put an order in BaseData beforehand, so
 * replacing and keeping can be told apart. Sync starts the request on the harness and steps it
 * until the task has ended.
 */
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Tests.Player;

public sealed class CoreStoreUserOrderManagerTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void SyncRemoteData_OrdersOfThreeDays_ReplacesTheListAndFindsThemNewestFirst()
    {
        var sut = CreateSut();
        sut.BaseData = [new CoreStoreUserOrderDomain { Id = "old" }];
        // Sent in the order 20, 27, 24 December, so neither the reply's order nor its reverse
        // would pass for newest first.
        _bed.Reply(StoreApi.OrdersPath, """
            [{"id":"a","createTime":"2026-12-20T10:00:00","bizCode":"Store","goodsId":"g1"},
             {"id":"b","createTime":"2026-12-27T10:00:00","bizCode":"TimeWish","goodsId":"202612001"},
             {"id":"c","createTime":"2026-12-24T10:00:00","bizCode":"Store","goodsId":"g1"}]
            """);

        Assert.True(Sync(sut));

        Assert.Equal(["b", "c", "a"], sut.FindAll().Select(o => o.Id));
        Assert.Equal(["c", "a"], sut.FindByBizCode(UserOrderBizCodeEnum.Store).Select(o => o.Id));
        Assert.Equal(2, sut.CountOfGoods("g1"));
    }

    [Fact]
    public void SyncRemoteData_FailedReplyOrNoServerId_KeepsTheOrders()
    {
        var sut = CreateSut();
        sut.BaseData = [new CoreStoreUserOrderDomain { Id = "kept" }];
        _bed.Route(StoreApi.OrdersPath, (_, _) => Task.FromResult(Orvio.Tests.Core.ApiStub.Envelope(7002, "服务器开小差了")));

        Assert.False(Sync(sut));
        PlayerManager.Instance.BaseData = new PlayerDomain();
        Assert.False(Sync(sut));

        // Two syncs but one request: the first was sent and failed, the second stopped before
        // sending because the user has no id.
        Assert.Single(_bed.CallsTo(StoreApi.OrdersPath));
        Assert.Equal(["kept"], sut.BaseData!.Select(o => o.Id));
    }

    private bool Sync(CoreStoreUserOrderManager sut)
    {
        var task = _bed.Harness.Start(() => sut.SyncRemoteData(false));
        _bed.RunUntil(() => task.IsCompleted, "the order sync");
        // Read only once the task has completed, so it doesn't block the thread that steps the
        // harness.
        return task.Result;
    }

    private static CoreStoreUserOrderManager CreateSut() => CoreStoreUserOrderManager.Instance;
}
