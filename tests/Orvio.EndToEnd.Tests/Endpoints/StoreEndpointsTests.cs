/*
 * Each test sets the registered user's balances directly in the server's state, sends exchanges or
 * wish requests over HTTP, and then reads back balances, orders and sales. The helpers carry that
 * cycle: SetBalances and Balances work on the game state, Form builds a valid order form, and
 * SalesOf reads the ranking. The prices and limits are not stated anywhere here; they show in the
 * numbers the tests expect. Client, Host and Time come from the base class.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Endpoints;

/// <summary>
/// The store and the wish exchange on the stand-in: the goods, an exchange charged once per
/// request id, the refusals (balance, kept days, stock, the user's limit), the wish goods of the
/// month, and the orders with their statuses on the server's clock and their details masked.
/// </summary>
public sealed class StoreEndpointsTests : RegisteredUserTests
{
    private const string Exchange = StoreEndpoints.ExchangePath;
    private const string TakeWish = StoreEndpoints.WishTakePath;

    /// <summary>
    /// The fixed start makes the current month December 2026, which the wish goods are chosen by.
    /// </summary>
    public StoreEndpointsTests()
        : base(new DateTimeOffset(2026, 12, 28, 2, 0, 0, TimeSpan.Zero))
    {
    }

    [Fact]
    public async Task Goods_EveryRow_CarriesItsShapeWithAPictureTheServerDraws()
    {
        var reply = await Client.GetAsync(StoreEndpoints.GoodsPath);

        Assert.Equal(6000, reply.Code);
        var rows = reply.Records.EnumerateArray().ToArray();
        Assert.Equal(["g01", "g02", "g03", "g04", "g05", "g06"], rows.Select(r => r.GetProperty("id").GetString()));
        // A row may leave out some of these keys but must not carry one that is not listed.
        const string keys = "id,sequence,category,imageUrl,goodsName,goodsUrl,keepDaysLimit,bonusLimit,timeWishLimit,totalLimit,userConvertLimit,salesAmount,status";
        Assert.All(rows, r => Assert.All(r.EnumerateObject(), p => Assert.Contains(p.Name, keys.Split(','))));

        // The address is used as it stands, so the server has to give an absolute one.
        var picture = await Client.Http.GetAsync(new Uri(rows[0].GetProperty("imageUrl").GetString()!));
        var bytes = await picture.Content.ReadAsByteArrayAsync();
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // PNG data opens with these four bytes, so the body is checked as well as its content
        // type.
        Assert.Equal((byte[])[137, 80, 78, 71], bytes[..4]);
    }

    [Fact]
    public async Task Exchange_SameRequestIdTwice_OneOrderChargedOnceAndTheSalesCountIt()
    {
        SetBalances(keepDays: 3, bonus: 40, bonusFree: 5);
        // Goods can have sales from before this server, so the test compares with a first reading
        // and not with a fixed count.
        var before = await SalesOf("g02");

        var first = await Client.PostFormAsync(Exchange, Form("g02", "req-1"));
        var again = await Client.PostFormAsync(Exchange, Form("g02", "req-1"));

        Assert.Equal((6000, 6000), (first.Code, again.Code));
        // g02 costs 30 and the free tallies go first: 5 from BonusFree and 25 from Bonus leaves 40
        // - 25 = 15. A second charge would have shown here.
        Assert.Equal((15, 0, 0), Balances());
        var order = Assert.Single((await Client.GetAsync(StoreEndpoints.OrdersPath)).Records.EnumerateArray());
        Assert.Equal(("Store", "g02", "番茄专注计时器", 30), (Text(order, "bizCode"), Text(order, "goodsId"), Text(order, "goodsName"), order.GetProperty("payOut").GetInt32()));
        Assert.Equal(before + 1, await SalesOf("g02"));

        // A new request is a new order.
        Assert.Equal(6000, (await Client.PostFormAsync(Exchange, Form("g01", "req-2"))).Code);
        Assert.Equal(2, (await Client.GetAsync(StoreEndpoints.OrdersPath)).Records.GetArrayLength());
    }

    [Fact]
    public async Task Exchange_SameRequestIdSentTogether_OneOrderChargedOnce()
    {
        SetBalances(keepDays: 3, bonus: 100);

        // The four requests are in flight together, so this covers a race that the
        // one-after-the-other test cannot reach. Each of them must be answered as a success.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Client.PostFormAsync(Exchange, Form("g01", "req-burst"))));

        Assert.All(replies, r => Assert.Equal(6000, r.Code));
        // g01 costs 12, taken once from 100.
        Assert.Equal((88, 0, 0), Balances());
        // Counted in the table itself, over the orders of all users.
        Assert.Equal(1, Host.State.WithTables(db => db.Set<StoreOrderRow>().Count()));
    }

    [Fact]
    public async Task Exchange_LastItemWantedByTwoUsersAtOnce_OnlyOneGetsItAndTheOtherKeepsTheirTallies()
    {
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        // SetBalances reaches only this test's own user, so both users are set up here.
        foreach (var user in new[] { Client.UserId!, other.UserId! })
        {
            Host.State.WithFeature<UserGameState>(user, g =>
            {
                g.KeepDays = 9;
                g.Bonus = 100;
                g.BonusFree = 0;
            });
        }

        // g05: 80 in stock, 23 sold before this server, so one is left.
        Host.State.WithShared<StoreCatalogue>(c => c.Taken["g05"] = 56);

        // 80 - 23 - 56 leaves one item. The request ids differ and so do the users, which means
        // that only the stock can decide between them.
        var replies = await Task.WhenAll(Client.PostFormAsync(Exchange, Form("g05", "mine")), other.PostFormAsync(Exchange, Form("g05", "theirs")));

        // Either user may win, so codes and tallies are sorted before they are compared.
        Assert.Equal([6000, 7000], replies.Select(r => r.Code!.Value).Order());
        Assert.Contains(replies, r => r.Msg == "该物品已兑完，请岚客留意下次上架");
        var tallies = new[] { Client.UserId!, other.UserId! }.Select(u => Host.State.WithFeature<UserGameState, int>(u, g => g.Bonus)).Order();
        // The winner pays 80 of 100; the loser's 100 is untouched.
        Assert.Equal([20, 100], tallies);
        // 23 sold earlier, 56 taken and this one make 80, the whole stock.
        Assert.Equal(80, await SalesOf("g05"));
    }

    [Fact]
    public async Task Exchange_EnoughWishes_PaysInWishesAndLeavesTheTallies()
    {
        SetBalances(keepDays: 3, bonus: 40, timeWish: 4);

        Assert.Equal(6000, (await Client.PostFormAsync(Exchange, Form("g02", "req-w"))).Code);

        // g02 costs 3 wishes, so 4 become 1. The 40 tallies would have covered its price of 30,
        // which shows that wishes are used first.
        Assert.Equal((40, 0, 1), Balances());
    }

    // kept days, tallies, wishes, goods; the refusal.
    [Theory]
    [InlineData(3, 29, 2, "g02", "您所拥有的岚客玉符及时光心愿均不足以兑换此物品")]
    [InlineData(0, 0, 0, "g01", "您所拥有的栗舟未达到最低要求，岚客还需努力")]
    [InlineData(2, 999, 99, "g02", "您所拥有的栗舟未达到最低要求，岚客还需努力")]
    [InlineData(99, 999, 99, "g06", "该物品已兑完，请岚客留意下次上架")]
    [InlineData(99, 999, 99, "g99", "该物品已下架")]
    public async Task Exchange_NotEligible_RefusedAndNothingCharged(int keepDays, int bonus, int timeWish, string goodsId, string refusal)
    {
        // The first row is one short both ways, 29 of 30 tallies and 2 of 3 wishes. Two kept days
        // stop g02 however rich the user is, while three let it through to the balance check. The
        // second row lacks everything and is still told about the kept days, so that check comes
        // before the balance.
        SetBalances(keepDays, bonus, timeWish: timeWish);

        var reply = await Client.PostFormAsync(Exchange, Form(goodsId, "req-r"));

        Assert.Equal((7000, refusal), (reply.Code, reply.Msg));
        Assert.Equal((bonus, 0, timeWish), Balances());
        Assert.Equal(0, (await Client.GetAsync(StoreEndpoints.OrdersPath)).Records.GetArrayLength());
    }

    [Fact]
    public async Task Exchange_UserLimitReached_RefusesTheNextOne()
    {
        SetBalances(keepDays: 9, bonus: 500);

        Assert.Equal(6000, (await Client.PostFormAsync(Exchange, Form("g04", "a"))).Code);
        // A different request id makes this a new exchange; with the same one it would be answered
        // as a repeat of the first and never meet the limit.
        var second = await Client.PostFormAsync(Exchange, Form("g04", "b"));

        Assert.Equal((7000, "岚客兑换此物品的次数已达上限"), (second.Code, second.Msg));
        // One charge of 50 for g04.
        Assert.Equal((450, 0, 0), Balances());
    }

    // The form as the client's form checks it; a request without its id is no exchange either.
    [Theory]
    [InlineData(" ", "13800001234", "杭州", "r")]
    [InlineData("林", "1380000123", "杭州", "r")]
    [InlineData("林", "13800001234", "", "r")]
    [InlineData("林", "13800001234", "杭州", "")]
    public async Task Exchange_FormIncomplete_IsABadRequest(string addressee, string phone, string address, string requestId)
    {
        // Balances are ample, so only the form can be the reason for a refusal. Each row spoils
        // one field: a blank name, a phone number one digit short, no address, no request id.
        SetBalances(keepDays: 9, bonus: 500);

        var reply = await Client.PostFormAsync(Exchange, new Dictionary<string, string> { ["goodsId"] = "g01", ["addressee"] = addressee, ["phone"] = phone, ["address"] = address, ["requestId"] = requestId });

        // A faulty form gets 7003, while an exchange refused on its merits gets 7000.
        Assert.Equal(7003, reply.Code);
        Assert.Equal((500, 0, 0), Balances());
    }

    [Fact]
    public async Task Orders_AsTheServersClockMovesOn_StatusesAdvanceAndTheParcelAppearsMasked()
    {
        SetBalances(keepDays: 3, bonus: 100);
        Assert.Equal(6000, (await Client.PostFormAsync(Exchange, Form("g01", "req-t"))).Code);

        var seen = new List<(string? Status, bool Parcel)>();
        // The waits add up: the order is looked at when it is new, after 1 hour, after 1 day and 1
        // hour, and after 3 days and 1 hour.
        foreach (var wait in new[] { TimeSpan.Zero, TimeSpan.FromHours(1), TimeSpan.FromDays(1), TimeSpan.FromDays(2) })
        {
            Time.Advance(wait);
            var order = Assert.Single((await Client.GetAsync(StoreEndpoints.OrdersPath)).Records.EnumerateArray());
            // A parcel counts as present when the row has an expressCode at all; its value is not
            // looked at.
            seen.Add((Text(order, "status"), order.TryGetProperty("expressCode", out _)));
            Assert.Equal(("林**", "138****1234", "浙江省杭州市****"), (Text(order, "addressee"), Text(order, "phone"), Text(order, "address")));
        }

        // The parcel code appears with Delivered and stays on the finished order.
        Assert.Equal([("Ordered", false), ("WaitSend", false), ("Delivered", true), ("Success", true)], seen);

        // The server keeps the details whole, for the parcel and for the user's next form.
        var stored = Host.State.WithTables(db => db.Set<StoreOrderRow>().Single());
        Assert.Equal(("林小舟", "13800001234"), (stored.Addressee, stored.Phone));
        // The phone number from the order form comes back unmasked as part of the user's own
        // details, unlike in the order list.
        var attribute = await Client.GetAsync("/core/user/attribute");
        Assert.Equal("13800001234", Text(attribute.Records, "phone"));
    }

    [Fact]
    public async Task TakeWish_OneWish_TakesThisMonthsGoodsOnceAndThenRefuses()
    {
        SetBalances(timeWish: 1);
        // The list may hold other months, so the row is picked by the server's local month; Single
        // fails if that month is missing or listed twice.
        var month = (await Client.GetAsync(StoreEndpoints.MonthGoodsPath)).Records.EnumerateArray()
            .Single(r => Text(r, "effectMonth") == Time.GetLocalNow().ToString("yyyyMM", System.Globalization.CultureInfo.InvariantCulture));

        var first = await Client.PostFormAsync(TakeWish, Form(null, "wish-1"));
        // The only wish is already spent, yet the repeat succeeds: a known request id has to be
        // recognised before the balance is checked.
        var replay = await Client.PostFormAsync(TakeWish, Form(null, "wish-1"));
        var second = await Client.PostFormAsync(TakeWish, Form(null, "wish-2"));

        Assert.Equal((6000, 6000), (first.Code, replay.Code));
        Assert.Equal((7000, "岚客还没有时光心愿"), (second.Code, second.Msg));
        Assert.Equal(0, Balances().Wishes);
        var order = Assert.Single((await Client.GetAsync(StoreEndpoints.OrdersPath)).Records.EnumerateArray());
        // The month's list gives goodsId as a number and the order gives it as text, hence the
        // conversion.
        Assert.Equal(("TimeWish", Text(month, "goodsName"), month.GetProperty("goodsId").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture)), (Text(order, "bizCode"), Text(order, "goodsName"), Text(order, "goodsId")));
    }

    [Fact]
    public async Task TakeWish_MonthsStockGone_RefusedWithTheWishKept()
    {
        SetBalances(timeWish: 3);
        // Wish stock is tallied in the same Taken table as the store goods, under mg and the
        // month, for example mg202612.
        var month = "mg" + Time.GetLocalNow().ToString("yyyyMM", System.Globalization.CultureInfo.InvariantCulture);
        // High enough to leave nothing of the month's stock, so a user with wishes in hand is
        // still refused.
        Host.State.WithShared<StoreCatalogue>(c => c.Taken[month] = 1000);

        var reply = await Client.PostFormAsync(TakeWish, Form(null, "wish-x"));

        Assert.Equal((7000, "本月的心愿好礼已兑完，下月再来吧"), (reply.Code, reply.Msg));
        Assert.Equal(3, Balances().Wishes);
    }

    private static Dictionary<string, string> Form(string? goodsId, string requestId)
    {
        var form = new Dictionary<string, string>
        {
            ["addressee"] = "林小舟",
            ["phone"] = "13800001234",
            ["address"] = "浙江省杭州市西湖区栗舟路1号",
            ["requestId"] = requestId,
        };
        // Wish requests name no goods, as the server chooses the month's; the key is then left out
        // and not sent empty.
        if (goodsId is not null)
        {
            form["goodsId"] = goodsId;
        }

        return form;
    }

    /// <summary>
    /// A missing key gives null, but GetString throws on a number, so numeric fields are read with
    /// their own getters.
    /// </summary>
    private static string? Text(JsonElement row, string key) => row.TryGetProperty(key, out var value) ? value.GetString() : null;

    /// <summary>
    /// Reads the score in the ranking, so the sales are checked as a client would see them. An
    /// unknown id makes Single throw.
    /// </summary>
    private async Task<int> SalesOf(string goodsId) =>
        (await Client.GetAsync(StoreEndpoints.GoodsRankPath)).Records.EnumerateArray()
            .Single(r => Text(r, "id") == goodsId).GetProperty("score").GetInt32();

    /// <summary>
    /// Every balance is overwritten, and one that is not named becomes 0: SetBalances(timeWish: 1)
    /// also clears kept days and tallies.
    /// </summary>
    private void SetBalances(int keepDays = 0, int bonus = 0, int bonusFree = 0, int timeWish = 0) =>
        Host.State.WithFeature<UserGameState>(Client.UserId!, g =>
        {
            g.KeepDays = keepDays;
            g.Bonus = bonus;
            g.BonusFree = bonusFree;
            g.TimeWish = timeWish;
        });

    /// <summary>
    /// Kept days are not part of the result, since they are a condition for an exchange and not its
    /// price.
    /// </summary>
    private (int Bonus, int BonusFree, int Wishes) Balances() =>
        Host.State.WithFeature<UserGameState, (int, int, int)>(Client.UserId!, g => (g.Bonus, g.BonusFree, g.TimeWish));
}
