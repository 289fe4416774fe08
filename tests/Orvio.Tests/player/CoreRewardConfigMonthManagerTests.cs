/*
 * Checks how CoreRewardConfigMonthManager picks the goods of the current month and when a sync
 * keeps the goods it already has. The tests load Goods through a stubbed reply, then move the app
 * clock, remove the user's id or send an unusable reply. Results are read back from the static
 * Instance, so a first successful sync has to fill it before a later one can be shown to keep
 * anything.
 */
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Tests.Player;

public sealed class CoreRewardConfigMonthManagerTests : IDisposable
{
    /// <summary>
    /// February has two rows, so the month lookup must settle on the first of them, "b".
    /// </summary>
    private const string Goods = """
        [{"id":"a","effectMonth":"202701","goodsId":202701001,"goodsName":"时光沙漏","totalLimit":100},
         {"id":"b","effectMonth":"202702","goodsId":202702001,"goodsName":"手账本套装","totalLimit":80},
         {"id":"c","effectMonth":"202702","goodsId":202702002,"goodsName":"陶瓷马克杯","totalLimit":80}]
        """;

    private readonly PlayerTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // The month is the app clock's: the server says 23:59 on 31 January, the phone says December.
    [Fact]
    public void FindCurrentMonth_AppClockCrossesMonthEnd_FollowsItNotThePhone()
    {
        var sut = CreateSut();
        _bed.Reply(Goods);
        _bed.Finish(() => sut.SyncRemoteData(false));
        var lastMinute = new DateTimeOffset(2027, 1, 31, 23, 59, 0, TimeSpan.FromHours(8));
        _bed.Harness.Run(() => TimeTools.Sync(lastMinute.ToUnixTimeSeconds()));

        Assert.Equal("a", sut.FindCurrentMonth()?.Id);

        // Sixty seconds after 23:59:00 is midnight, so the app clock now stands in February and
        // 202702 is looked up.
        _bed.Harness.RunFor(60);
        Assert.Equal("b", sut.FindCurrentMonth()?.Id);
        // The phone still says December, a month without a row in Goods, so "b" can't have come
        // from its time.
        Assert.Equal(12, TimeTools.GetPhoneTime().Month);
    }

    [Fact]
    public void SyncRemoteData_UserWithoutServerId_SendsNothingAndAnswersFalse()
    {
        var sut = CreateSut();
        PlayerManager.Instance.BaseData = new PlayerDomain();

        Assert.False(_bed.Finish(() => sut.SyncRemoteData(true)));

        Assert.Empty(_bed.Api.Calls);
    }

    // Unlike the rank table, a success without records answers true.
    [Theory]
    [InlineData("refused", false, false)]
    [InlineData("null", true, false)]
    [InlineData("{\"effectMonth\":\"202702\"}", false, true)]
    public void SyncRemoteData_NoUsableList_KeepsGoods(string records, bool expected, bool logged)
    {
        var sut = CreateSut();
        _bed.Reply(Goods);
        Assert.True(_bed.Finish(() => sut.SyncRemoteData(false)));
        if (records == "refused")
        {
            _bed.Refuse();
        }
        else
        {
            _bed.Reply(records);
        }

        // "null" answers true and yet the goods stay, so a true result doesn't prove that new rows
        // arrived.
        Assert.Equal(expected, _bed.Finish(() => sut.SyncRemoteData(false)));

        Assert.Equal(["a", "b", "c"], sut.BaseData!.Select(g => g.Id));
        Assert.Equal(202702002L, sut.BaseData![2].GoodsId);
        Assert.Equal(logged ? 1 : 0, _bed.Shell.Toasts.Count(t => t.Message == "应用可能不是最新版本，响应解析错误"));
    }

    private static CoreRewardConfigMonthManager CreateSut() => CoreRewardConfigMonthManager.Instance;
}
