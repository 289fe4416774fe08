/*
 * Checks the store's goods rows and the exchange that starts from them. StoreBed supplies three
 * goods, the stub replies and the helpers to open the store, fill the mailing form and submit a
 * box. An exchange goes from the tap through the balance and kept-day checks to a question, then
 * to the form, and only then to the post; a success is followed by fresh balances and orders.
 * Balances are set before the store opens. The rows are sorted by sequence, so rows[1] is g2
 * although the JSON lists it first.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;

namespace Orvio.Tests.Player;

/// <summary>
/// The store's goods rows and the exchange against the stub server: the rows as drawn, the two
/// refusals and the confirmation, the mailing form, the post and what follows a success or a refusal.
/// </summary>
public sealed class TimeStoreItemControllerTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_GoodsOfTheStore_RowsInOrderWithBadgeButtonAndOwnOrderCount()
    {
        _bed.SetUser(keepDays: 5, bonus: 40, timeWish: 1);
        // Two orders for g2 in different states; both count towards its "兑(2)", and goods without
        // orders show an empty text.
        _bed.Reply(StoreApi.OrdersPath, """[{"id":"o1","goodsId":"g2","bizCode":"Store","status":"Ordered"},{"id":"o2","goodsId":"g2","bizCode":"Store","status":"Success"}]""");
        _bed.Harness.Run(() => CoreStoreUserOrderManager.Instance.SyncRemoteData(false).Forget());
        // The orders must have arrived before the store opens, so that the rows are drawn with
        // their counts.
        _bed.RunUntil(() => CoreStoreUserOrderManager.Instance.BaseData is { Count: 2 }, "the orders");

        var page = _bed.OpenStore();

        var rows = StoreBed.Rows(page);
        Assert.Equal(["时光手账本", "番茄专注计时器", "黄铜书签礼盒"], rows.Select(r => r.TitleText.Text));
        Assert.Equal(("40 枚", "1 张"), (page.BonusText.Text, page.PowerText.Text));

        // Sales of 100 show no badge, 101 do; a wish enough for the first marks its button.
        Assert.Equal((false, true), (rows[0].SalesBadge.ActiveSelf, rows[1].SalesBadge.ActiveSelf));
        // One wish covers g1, which costs 1, but not g2, which costs 3. Both can still be bought,
        // as 40 tallies cover 12 and 30, and 5 kept days cover 1 and 3.
        Assert.Equal(("12 玉符 (可兑换)", "30 玉符"), (rows[0].ButtonText.Text, rows[1].ButtonText.Text));
        Assert.Equal(("1", "3"), (rows[0].PowerText.Text, rows[1].PowerText.Text));
        Assert.Equal((string.Empty, "兑(2)"), (rows[0].ConvertText.Text, rows[1].ConvertText.Text));

        // The last is sold out: its button says so and takes no tap; one the user cannot pay is muted but tells why.
        Assert.True(rows[2].IsSoldOut);
        // Sold out means sales have reached the limit, 30 of 30 here. A limit of 0 sets no bound:
        // the first goods have sold 100 and stay on offer.
        Assert.Equal("已兑完", rows[2].ButtonText.Text);
        Assert.False(rows[2].ExchangeButton!.Interactable);
        Assert.Equal((true, true), (rows[0].CanBuy, rows[1].CanBuy));
    }

    // user: kept days, tallies, free tallies, wishes; goods g2 needs 3 days and 30 tallies or 3 wishes.
    [Theory]
    [InlineData(0, 10, 0, 2, TimeStoreItemController.NotEnoughToast, null)]
    [InlineData(2, 30, 0, 0, TimeStoreItemController.KeepDaysToast, null)]
    [InlineData(3, 20, 10, 0, null, "您确定立即兑换“番茄专注计时器”？")]
    [InlineData(3, 0, 0, 3, null, "将消耗3张时光凭证，您确定立即兑换“番茄专注计时器”？")]
    public void Exchange_BalancesAndKeptDays_AlertInTheirOrderOrAskWithTheWishCost(int keepDays, int bonus, int bonusFree, int timeWish, string? toast, string? question)
    {
        // The first user fails both checks and sees only the balance toast, so the balance is
        // tested before the kept days. In the third case 20 tallies and 10 free ones add up to the
        // 30 needed; in the fourth 3 wishes pay instead, and the question names that cost.
        _bed.SetUser(keepDays, bonus, bonusFree, timeWish);
        var row = StoreBed.Rows(_bed.OpenStore())[1];

        _bed.Harness.Tap(row.ExchangeButton!.Owner);

        Assert.Equal(toast is null ? [] : [toast], _bed.Shell.Toasts.Select(t => t.Message));
        Assert.Equal(question is null ? [] : [question], _bed.Shell.MessageBoxes.Select(b => b.Message));
        // Neither a refusal nor the question itself may post anything.
        Assert.Empty(_bed.CallsTo(StoreApi.ExchangePath));
    }

    [Fact]
    public void Exchange_TwoTapsWithinTwoSeconds_AskOnce()
    {
        _bed.SetUser(keepDays: 3, bonus: 30);
        var row = StoreBed.Rows(_bed.OpenStore())[1];

        _bed.Harness.Tap(row.ExchangeButton!.Owner);
        // Taps fall at 0, 1 and 2.5 s. The second is ignored and the third, 1.5 s after it, is
        // accepted, so the two seconds run from the last accepted tap and an ignored one does not
        // extend them.
        _bed.RunFor(1);
        _bed.Harness.Tap(row.ExchangeButton.Owner);
        _bed.RunFor(1.5);
        _bed.Harness.Tap(row.ExchangeButton.Owner);

        Assert.Equal(2, _bed.Shell.MessageBoxes.Count);
    }

    [Fact]
    public void Exchange_ConfirmedAndFormFilled_PostsTheDetailsOnceThenShowsTheServersBalances()
    {
        _bed.SetUser(keepDays: 3, bonus: 30);
        // The balances the server reports after the exchange; the page must come to show these.
        _bed.Reply("/core/user/game/data", """{"bonus":0,"bonusFree":0,"keepDays":3,"timeWish":0}""");
        var page = _bed.OpenStore();
        var row = StoreBed.Rows(page)[1];
        _bed.Harness.Tap(row.ExchangeButton!.Owner);
        _bed.Submit(Assert.Single(_bed.Shell.MessageBoxes));
        _bed.Harness.Step();
        // The user has no mailing details yet, hence the title for an empty form. After the
        // success the name and phone are kept on the user, as checked below.
        Assert.Equal(TimeStoreMailPageController.EmptyTitle, _bed.MailForm()!.Title.Text);

        _bed.FillAndSubmit("林小舟", "13800001234", "杭州市西湖区栗舟路1号");
        _bed.RunUntil(() => page.BonusText.Text == "0 枚", "the balances after the exchange");

        var form = StoreBed.Form(Assert.Single(_bed.CallsTo(StoreApi.ExchangePath)));
        Assert.Equal(("g2", "林小舟", "13800001234", "杭州市西湖区栗舟路1号"), (form["goodsId"], form["addressee"], form["phone"], form["address"]));
        // The request id has the shape of a GUID without dashes, in lower case.
        Assert.Matches("^[0-9a-f]{32}$", form["requestId"]);
        Assert.Equal([TimeStoreItemController.SuccessToast], _bed.Shell.Toasts.Select(t => t.Message));
        Assert.Equal(("林小舟", "13800001234"), (_bed.User.Addressee, _bed.User.Phone));
        // The time filter leaves out order requests made while the store opened, so the one that
        // remains is the refresh after the exchange.
        Assert.Single(_bed.CallsTo(StoreApi.OrdersPath), c => c.EngineSeconds > 0.5);
        // The phone number is personal data and must not reach the log.
        Assert.DoesNotContain(_bed.Harness.LogLines, l => l.Message.Contains("13800001234", StringComparison.Ordinal));
    }

    [Fact]
    public void Exchange_ServerRefuses_NoSuccessAndTheBalancesStay()
    {
        _bed.SetUser(keepDays: 3, bonus: 30);
        _bed.Route(StoreApi.ExchangePath, (_, _) => Task.FromResult(Orvio.Tests.Core.ApiStub.Envelope(7000, "该物品已兑完，请岚客留意下次上架")));
        var row = StoreBed.Rows(_bed.OpenStore())[1];
        _bed.Harness.Tap(row.ExchangeButton!.Owner);
        _bed.Submit(_bed.Shell.MessageBoxes[0]);
        _bed.Harness.Step();

        _bed.FillAndSubmit("林小舟", "13800001234", "杭州市西湖区栗舟路1号");
        _bed.RunFor(1);

        Assert.Equal(["该物品已兑完，请岚客留意下次上架"], _bed.Shell.Toasts.Select(t => t.Message));
        // A refusal asks for no new balances, so the 30 tallies set at the start remain.
        Assert.Empty(_bed.CallsTo("/core/user/game/data"));
        Assert.Equal(30, _bed.User.Bonus);
    }

    [Fact]
    public void ShowDetailCenter_BlankUrlDoesNothingOtherwiseAsksThenOpensTheShop()
    {
        var rows = StoreBed.Rows(_bed.OpenStore());

        // rows[0] is g1, whose address is empty, so there is not even a question; rows[1] has one
        // and asks before opening it.
        _bed.Harness.Run(rows[0].ShowDetailCenter);
        Assert.Empty(_bed.Shell.MessageBoxes);

        _bed.Harness.Run(rows[1].ShowDetailCenter);
        _bed.Submit(Assert.Single(_bed.Shell.MessageBoxes));

        Assert.Equal(["https://shop.example/g2"], _bed.Harness.Services.FakeUrlOpener.Opened);
    }
}
