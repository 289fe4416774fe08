/*
 * Checks the page where a month's wish is exchanged for goods, against the stub server of
 * StoreBed. The constructor stores goods for November and December 2026, and the bed's clock
 * stands at 28 December, so the page has to pick the entry for 202612. Tests that need other goods
 * replace that list before Open, because the page looks for the month's goods as it opens. The
 * exchange runs either through the mailing form or by calling SendExchange directly, and the
 * checks cover the request, the toasts, the wish count and the exchange control.
 */
using Orvio.Player;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

/// <summary>The month's wish exchange against the stub server: the month rule, the counts, and one wish exchanged through the form.</summary>
public sealed class TimeRewardControllerTests : IDisposable
{
    private readonly StoreBed _bed = new();

    /// <summary>
    /// Two months are stored, so that a page which simply took the first entry would show the wrong
    /// goods. Runs through the harness, like every change to the managers here.
    /// </summary>
    public TimeRewardControllerTests() => _bed.Harness.Run(() => CoreRewardConfigMonthManager.Instance.BaseData =
    [
        new CoreRewardConfigMonthDomain { Id = "mg202611", EffectMonth = "202611", GoodsName = "帆布托特包" },
        new CoreRewardConfigMonthDomain { Id = "mg202612", EffectMonth = "202612", GoodsName = "新年台历", GoodsUrl = "https://shop.example/mg202612" },
    ]);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Open_ThisMonthsGoodsAndNoWish_ShowsTheGoodsAndTheCountsWithoutTheExchange()
    {
        _bed.Harness.Run(() => _bed.User.TimePrana = 7);

        var page = Open();

        Assert.Equal(("新年台历", "7滴", "0位", "0张"), (page.TimeWishName.Text, page.PranaText.Text, page.FriendsText.Text, page.WishVoucherText.Text));
        // The user has no wish, so the exchange is hidden and the no-wish object stands in its
        // place; the 7 set above is only the "7滴" count.
        Assert.False(page.ConvertObj.ActiveSelf);
        Assert.True(page.NoWishObj!.ActiveSelf);

        _bed.Harness.Run(page.ShowDetail);
        // The detail link asks first; the address is opened only when the box is submitted.
        _bed.Submit(Assert.Single(_bed.Shell.MessageBoxes));
        Assert.Equal(["https://shop.example/mg202612"], _bed.Harness.Services.FakeUrlOpener.Opened);
    }

    [Fact]
    public void Open_NoGoodsForTheMonthEvenAfterAskingAgain_KeepsTheTemplatesNameAndTheDetailLinkDoesNothing()
    {
        _bed.Harness.Run(() => CoreRewardConfigMonthManager.Instance.BaseData = [new CoreRewardConfigMonthDomain { EffectMonth = "202701", GoodsName = "下月" }]);

        // The server also knows only 202701, so asking again does not help. The single call
        // checked below shows that the page asks once and does not keep trying.
        _bed.Reply(CoreRewardConfigMonthManager.Path, """[{"id":"mg202701","effectMonth":"202701","goodsName":"下月"}]""");
        var page = Open();
        _bed.RunFor(0.5);
        _bed.Harness.Run(page.ShowDetail);

        Assert.Equal(TimeRewardTemplate.DefaultGoodsName, page.TimeWishName.Text);
        Assert.Single(_bed.CallsTo(CoreRewardConfigMonthManager.Path));
        Assert.Empty(_bed.Shell.MessageBoxes);
    }

    [Fact]
    public void Open_MonthTurnedSinceTheLastSync_AsksAgainAndShowsTheNewMonthsGoods()
    {
        // Only November is stored while the clock says December, which makes the page ask the
        // server.
        _bed.Harness.Run(() => CoreRewardConfigMonthManager.Instance.BaseData = [new CoreRewardConfigMonthDomain { EffectMonth = "202611", GoodsName = "帆布托特包" }]);
        _bed.Reply(CoreRewardConfigMonthManager.Path, """[{"id":"mg202612","effectMonth":"202612","goodsName":"新年台历"}]""");

        var page = Open();
        _bed.RunUntil(() => page.Goods is not null, "this month's goods");

        Assert.Equal("新年台历", page.TimeWishName.Text);
    }

    [Fact]
    public void SendExchange_LastWish_PostsOnceWhileOnItsWayThenTakesTheWishAndHidesTheExchange()
    {
        // Keeps the reply back until SetResult, so the first exchange is still on its way when the
        // second one is tried.
        var release = new TaskCompletionSource<HttpResponseMessage>();
        _bed.Route(StoreApi.WishTakePath, (_, _) => release.Task);
        _bed.Harness.Run(() => _bed.User.TimeWish = 1);
        var page = Open();
        Assert.True(page.ConvertObj.ActiveSelf);

        _bed.Harness.Tap(page.ConvertObj);
        _bed.Harness.Step();
        _bed.FillAndSubmit("林小舟", "13800001234", "杭州市西湖区栗舟路1号");
        // A second exchange with a different address, sent past the form. It must be dropped while
        // the first is pending, and the half second after it gives a wrong second post time to
        // show up.
        _bed.Harness.Run(() => page.SendExchange(new MailingDetails("林小舟", "13800001234", "杭州")));
        _bed.RunFor(0.5);
        release.SetResult(ApiStub.Envelope(6000));
        _bed.RunUntil(() => _bed.User.TimeWish == 0, "the wish taken");

        var form = StoreBed.Form(Assert.Single(_bed.CallsTo(StoreApi.WishTakePath)));
        Assert.Equal(("林小舟", "13800001234"), (form["addressee"], form["phone"]));
        // The wish exchange names no goods, unlike the store's exchange, which posts a goodsId.
        Assert.False(form.ContainsKey("goodsId"));
        Assert.Equal([TimeRewardController.SuccessToast], _bed.Shell.Toasts.Select(t => t.Message));
        // The only wish is gone: the count drops from 1 to 0 and the exchange hides with it.
        Assert.Equal("0张", page.WishVoucherText.Text);
        Assert.False(page.ConvertObj.ActiveSelf);
    }

    [Fact]
    public void SendExchange_ServerRefuses_TheWishAndTheExchangeStay()
    {
        // Envelope 7000 with a message is a refusal here, where 6000 above was a success; the
        // message becomes the toast and both wishes remain.
        _bed.Route(StoreApi.WishTakePath, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "本月的心愿好礼已兑完，下月再来吧")));
        _bed.Harness.Run(() => _bed.User.TimeWish = 2);
        var page = Open();

        _bed.Harness.Run(() => page.SendExchange(new MailingDetails("林小舟", "13800001234", "杭州")));
        _bed.RunFor(1);

        Assert.Equal(2, _bed.User.TimeWish);
        Assert.True(page.ConvertObj.ActiveSelf);
        Assert.Equal(["本月的心愿好礼已兑完，下月再来吧"], _bed.Shell.Toasts.Select(t => t.Message));
    }

    private TimeRewardController Open()
    {
        TimeRewardController page = null!;
        // OpenPage runs inside the harness, and the step after it lets the page start before a
        // test reads it.
        _bed.Harness.Run(() => page = Orvio.Shell.GlobalPrefabManager.Instance.OpenPage(TimeRewardTemplate.Create(), null, true).GetComponent<TimeRewardController>()!);
        _bed.Harness.Step();
        return page;
    }
}
