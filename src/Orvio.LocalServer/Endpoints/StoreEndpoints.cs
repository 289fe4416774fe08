/*
 * Serves the store's goods, the caller's orders and the month's wish goods, and handles the two
 * calls that spend a user's balance. Both spending handlers take the same path: ReadExchange
 * checks the form, FindOrder answers a repeated request id, then a StoreCatalogue callback checks
 * stock, charges the UserGameState, takes the goods and calls AddOrder. That callback returns null
 * for success or the text the user is shown, so an early return leaves before anything is written.
 * An order's stage, tracking number and masked details are worked out from the stored row on
 * reading. MonthGoods and TakeWishAsync both go through MonthGoodsOf, so they agree on a month's
 * goods and ids.
 */
using System.Globalization;
using System.Security.Cryptography;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The goods store and the month's wish exchange: the goods with their sales figures, the user's
/// orders, an exchange of goods (paid in time wishes when enough are held, else in jade tallies)
/// and the month's wish goods for one time wish. The server decides and charges; a request id
/// taken before makes no second order. Orders move on by the server's clock.
/// </summary>
public sealed class StoreEndpoints : IApiEndpoints
{
    public const string GoodsPath = "/core/store/list";
    public const string GoodsRankPath = "/open/store/goods/rank";
    public const string OrdersPath = "/core/store/order/list";
    public const string ExchangePath = "/core/store/exchange";
    public const string MonthGoodsPath = "/open/reward/config/month";
    public const string WishTakePath = "/core/time/wish/reward/take";

    /// <summary>
    /// Counted in text elements, as are the address and phone lengths, so an emoji or a combined
    /// character counts as one.
    /// </summary>
    public const int MaxAddresseeLength = 20;
    public const int MaxAddressLength = 100;
    /// <summary>
    /// Counted in UTF-16 units, unlike the three lengths above.
    /// </summary>
    public const int MaxRequestIdLength = 64;
    public const int PhoneLength = 11;

    public const string Carrier = "顺丰速运";

    /// <summary>An order waits this long as ordered, then to be sent, then travels, then is signed for.</summary>
    public static readonly TimeSpan OrderedFor = TimeSpan.FromMinutes(10);
    /// <summary>
    /// Measured from the order's creation, not from the end of the stage before. The comparisons in
    /// StatusAt are strict, so an order exactly one day old is already "Delivered". Orders also
    /// adds this span to the creation time to get postTime.
    /// </summary>
    public static readonly TimeSpan WaitSendUntil = TimeSpan.FromDays(1);
    /// <summary>
    /// Also counted from creation: the "Delivered" stage lasts 3 - 1 = 2 days, and from exactly
    /// three days on the status is "Success".
    /// </summary>
    public static readonly TimeSpan DeliveredUntil = TimeSpan.FromDays(3);

    /// <summary>
    /// The two routes that charge the user and write an order are POST; the GET routes only read.
    /// </summary>
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(GoodsPath, Goods);
        api.MapGet(GoodsRankPath, GoodsRank);
        api.MapGet(OrdersPath, Orders);
        api.MapPost(ExchangePath, ExchangeAsync);
        api.MapGet(MonthGoodsPath, MonthGoods);
        api.MapPost(WishTakePath, TakeWishAsync);
    }

    /// <summary>Where an order of that age stands.</summary>
    public static string StatusAt(TimeSpan age) =>
        age < OrderedFor ? "Ordered" : age < WaitSendUntil ? "WaitSend" : age < DeliveredUntil ? "Delivered" : "Success";

    /// <summary>"张*": the first character of a name, a star for each other.</summary>
    public static string MaskName(string name)
    {
        // StringInfo cuts between text elements, so a surrogate pair or combining mark is not
        // split in half. A name of three characters becomes the first and two stars.
        var info = new StringInfo(name.Trim());
        // Names of one element or none come back unchanged; the check also keeps
        // SubstringByTextElements from throwing on an empty string.
        return info.LengthInTextElements <= 1 ? info.String : info.SubstringByTextElements(0, 1) + new string('*', info.LengthInTextElements - 1);
    }

    /// <summary>"138****5678".</summary>
    public static string MaskPhone(string phone)
    {
        var info = new StringInfo(phone.Trim());
        var length = info.LengthInTextElements;
        // With 11 elements, 3 are shown, 11 - 7 = 4 are starred and 4 are shown. Below 8
        // everything is starred: at 7 the two shown ends would meet and hide nothing, and below 7
        // the star count would be negative and throw.
        return length < 8 ? new string('*', length) : info.SubstringByTextElements(0, 3) + new string('*', length - 7) + info.SubstringByTextElements(length - 4, 4);
    }

    /// <summary>The first six characters of an address and stars for the rest.</summary>
    public static string MaskAddress(string address)
    {
        var info = new StringInfo(address.Trim());
        // The tail is four stars however long it was, so the mask does not give away the address's
        // length as MaskName does with a name.
        return info.LengthInTextElements <= 6 ? info.String : info.SubstringByTextElements(0, 6) + "****";
    }

    /// <summary>
    /// Sales and sold-out status are asked of the catalogue on each call. The collection expression
    /// builds the whole array inside the callback, so nothing enumerates the shared catalogue after
    /// it returns.
    /// </summary>
    private static EnvelopeResult Goods(HttpContext http, ServerState state) =>
        Envelope.Success(state.WithShared<StoreCatalogue, object[]>(catalogue => [.. catalogue.Items.OrderBy(static g => g.Sequence).Select(g => new
        {
            id = g.Id,
            sequence = g.Sequence,
            category = g.Category,
            imageUrl = GoodsPictures.UrlFor(http.Request, g.Id),
            goodsName = g.Name,
            goodsUrl = "https://shop.orvio.example/goods/" + g.Id,
            keepDaysLimit = g.KeepDaysLimit,
            bonusLimit = g.BonusLimit,
            timeWishLimit = g.TimeWishLimit,
            totalLimit = g.TotalLimit,
            userConvertLimit = g.UserConvertLimit,
            salesAmount = catalogue.SalesOf(g),
            status = catalogue.IsSoldOut(g) ? "SoldOut" : "Normal",
        })]));

    /// <summary>
    /// Sorting and score both use SalesOf within one callback, so the order of the list matches the
    /// numbers in it.
    /// </summary>
    private static EnvelopeResult GoodsRank(ServerState state) =>
        Envelope.Success(state.WithShared<StoreCatalogue, object[]>(catalogue => [.. catalogue.Items
            .OrderByDescending(catalogue.SalesOf)
            .Select(g => new { id = g.Id, score = catalogue.SalesOf(g) })]));

    /// <summary>The caller's orders, newest first; the mailing details masked.</summary>
    private static EnvelopeResult Orders(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        // ToList runs the query while the context is at hand; the masking and status code below
        // works on loaded rows and need not translate to SQL.
        var rows = state.WithTables(db => db.Set<StoreOrderRow>().Where(o => o.UserId == userId).OrderByDescending(o => o.CreateTimeMs).ToList());
        return Envelope.Success(rows.Select(o =>
        {
            // The stage is computed from the order's age on each read, so changing the time spans
            // above also changes how existing orders are shown.
            var status = StatusAt(now - DateTimeOffset.FromUnixTimeMilliseconds(o.CreateTimeMs));
            // The tracking number, carrier and postTime stay null until the order is at least one
            // day old, so a postTime that is shown does not lie in the future.
            var sent = status is "Delivered" or "Success";
            return new
            {
                id = o.Id,
                createTime = o.CreateTimeMs,
                userId = long.TryParse(o.UserId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0,
                bizCode = o.BizCode,
                orderCode = o.OrderCode,
                goodsId = o.GoodsId,
                imageUrl = o.ImageUrl,
                goodsName = o.GoodsName,
                goodsUrl = o.GoodsUrl,
                payOut = o.PayOut,
                expressCode = sent ? TrackingNumber(o.OrderCode) : null,
                expressCom = sent ? Carrier : null,
                postTime = sent ? o.CreateTimeMs + (long)WaitSendUntil.TotalMilliseconds : (long?)null,
                phone = MaskPhone(o.Phone),
                addressee = MaskName(o.Addressee),
                address = MaskAddress(o.Address),
                status,
            };
        }).ToArray());
    }

    private static async Task<EnvelopeResult> ExchangeAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        if (await ReadExchange(http) is not { } request)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "goodsId, phone, addressee, address or requestId missing or malformed");
        }

        // Read here and not in ReadExchange, because TakeWishAsync shares that check and picks its
        // goods by the month.
        var goodsId = request.Form["goodsId"].ToString();
        if (goodsId.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "goodsId missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        // A repeated request gets the same success reply as the first, with no second charge. This
        // must come before the stock and balance checks, or a retry could be refused for goods the
        // user has already got.
        if (FindOrder(state, userId, request.RequestId))
        {
            return Envelope.Success();
        }

        // Checks that need no payment come first, then the charge, then stock and order. Keep that
        // order: each return before the charge leaves balance, stock and orders as they were.
        var refusal = state.WithShared<StoreCatalogue, string?>(catalogue =>
        {
            if (catalogue.Find(goodsId) is not { } goods)
            {
                return "该物品已下架";
            }

            if (catalogue.IsSoldOut(goods))
            {
                return "该物品已兑完，请岚客留意下次上架";
            }

            // A limit of 0 means no limit. With a limit of 2, two stored orders of these goods by
            // this user refuse the third; orders count whatever stage they are in.
            if (goods.UserConvertLimit > 0
                && state.WithTables(db => db.Set<StoreOrderRow>().Count(o => o.UserId == userId && o.GoodsId == goodsId)) >= goods.UserConvertLimit)
            {
                return "岚客兑换此物品的次数已达上限";
            }

            // The balance is checked and reduced in one callback, so the decision and the charge
            // use the same state. A non-null Refusal means nothing was deducted; otherwise Code
            // and Amount end up in the order's PayCode and PayOut.
            var paid = state.WithFeature<UserGameState, (string? Refusal, string Code, int Amount)>(userId, game =>
            {
                // KeepDays is only a threshold and is not spent.
                if (game.KeepDays < goods.KeepDaysLimit)
                {
                    return ("您所拥有的栗舟未达到最低要求，岚客还需努力", string.Empty, 0);
                }

                // Time wishes first when enough are held, as the client's confirmation says.
                if (goods.TimeWishLimit > 0 && game.TimeWish >= goods.TimeWishLimit)
                {
                    // The whole price is paid in time wishes. There is no mixed payment: a user
                    // holding fewer than the limit keeps them and is tried for the other currency
                    // below.
                    game.TimeWish -= goods.TimeWishLimit;
                    return (null, "TimeWish", goods.TimeWishLimit);
                }

                // A limit of 0 switches this way of paying off, as it does for time wishes. The
                // cast makes the sum 64-bit, so two large balances cannot wrap around.
                if (goods.BonusLimit > 0 && (long)game.Bonus + game.BonusFree >= goods.BonusLimit)
                {
                    // The free part is used up first. For a price of 100 with BonusFree 30 and
                    // Bonus 80, the sum 110 is enough: 30 come from the free part and 70 from
                    // Bonus, leaving 0 and 10.
                    var fromFree = Math.Min(game.BonusFree, goods.BonusLimit);
                    game.BonusFree -= fromFree;
                    game.Bonus -= goods.BonusLimit - fromFree;
                    return (null, "Bonus", goods.BonusLimit);
                }

                return ("您所拥有的岚客玉符及时光心愿均不足以兑换此物品", string.Empty, 0);
            });
            // Leaving here skips Take and AddOrder, so a failed payment uses up no stock and
            // records no order.
            if (paid.Refusal is { } notPaid)
            {
                return notPaid;
            }

            catalogue.Take(goods.Id);
            // The goods id is passed twice, as the order's goods id and as the picture name; for
            // wish goods these two differ.
            AddOrder(state, http, time, userId, request, "Store", goods.Id, goods.Name, goods.Id, "https://shop.orvio.example/goods/" + goods.Id, paid.Code, paid.Amount);
            return null;
        });

        return refusal is null ? Envelope.Success() : Envelope.Failure(ResultCodes.Refused, refusal);
    }

    /// <summary>The wish goods of last month, this month and next month (server's local date), so a client on either side of a month's turn finds its own.</summary>
    private static EnvelopeResult MonthGoods(HttpContext http, ServerState state, TimeProvider time)
    {
        var now = time.GetLocalNow();
        // Counting from the first avoids day clamping in AddMonths, and January's previous month
        // falls in the year before.
        var firstOfMonth = new DateTime(now.Year, now.Month, 1);
        // Range(-1, 3) yields -1, 0 and 1: last month, this month and next month.
        return Envelope.Success(state.WithShared<PlayerCatalogue, object[]>(catalogue => [.. Enumerable.Range(-1, 3).Select(offset =>
        {
            var month = MonthGoodsOf(catalogue, firstOfMonth.AddMonths(offset));
            return new
            {
                id = month.Id,
                effectMonth = month.EffectMonth,
                goodsId = month.GoodsId,
                imageUrl = GoodsPictures.UrlFor(http.Request, month.Id),
                goodsName = month.Goods.Name,
                goodsUrl = "https://shop.orvio.example/goods/" + month.GoodsId.ToString(CultureInfo.InvariantCulture),
                totalLimit = month.Goods.TotalLimit,
            };
        })]));
    }

    /// <summary>This month's wish goods (server's local month) for one time wish.</summary>
    private static async Task<EnvelopeResult> TakeWishAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        if (await ReadExchange(http) is not { } request)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "phone, addressee, address or requestId missing or malformed");
        }

        var userId = ApiCaller.Get(http).UserId;
        if (FindOrder(state, userId, request.RequestId))
        {
            return Envelope.Success();
        }

        var now = time.GetLocalNow();
        // The month comes from the server's clock and not from the form, so only the current
        // month's goods can be taken, although MonthGoods lists three months.
        var month = state.WithShared<PlayerCatalogue, MonthGoodsEntry>(catalogue => MonthGoodsOf(catalogue, new DateTime(now.Year, now.Month, 1)));
        var refusal = state.WithShared<StoreCatalogue, string?>(catalogue =>
        {
            // Taken goods are counted under the month's own id, so each month starts from its own
            // count. A limit of 0 means unlimited.
            if (month.Goods.TotalLimit > 0 && catalogue.TakenOf(month.Id) >= month.Goods.TotalLimit)
            {
                return "本月的心愿好礼已兑完，下月再来吧";
            }

            // Checking and spending the wish happen in one callback; false means the balance was
            // not touched.
            var paid = state.WithFeature<UserGameState, bool>(userId, game =>
            {
                if (game.TimeWish < 1)
                {
                    return false;
                }

                game.TimeWish--;
                return true;
            });
            if (!paid)
            {
                return "岚客还没有时光心愿";
            }

            // Must use the same id as the TakenOf check above, or the monthly limit would not see
            // this one.
            catalogue.Take(month.Id);
            var goodsId = month.GoodsId.ToString(CultureInfo.InvariantCulture);
            // The order stores the numeric goods id, while the picture goes by the month's id,
            // matching what MonthGoods sends for the same goods.
            AddOrder(state, http, time, userId, request, "TimeWish", goodsId, month.Goods.Name, month.Id, "https://shop.orvio.example/goods/" + goodsId, "TimeWish", 1);
            return null;
        });

        return refusal is null ? Envelope.Success() : Envelope.Failure(ResultCodes.Refused, refusal);
    }

    private static MonthGoodsEntry MonthGoodsOf(PlayerCatalogue catalogue, DateTime firstOfMonth)
    {
        // The list repeats by calendar month: with 5 entries, January takes index 0 and June (6 -
        // 1) % 5 = 0 again. It must not be empty, since % 0 throws.
        var goods = catalogue.MonthlyGoods[(firstOfMonth.Month - 1) % catalogue.MonthlyGoods.Count];
        var effectMonth = firstOfMonth.ToString("yyyyMM", CultureInfo.InvariantCulture);
        // The month followed by 001: 202503 * 1000 + 1 = 202503001.
        var goodsId = long.Parse(effectMonth, CultureInfo.InvariantCulture) * 1000 + 1;
        return new MonthGoodsEntry("mg" + effectMonth, effectMonth, goodsId, goods);
    }

    /// <summary>The form of an exchange, checked as the client's form checks it; null when it does not pass.</summary>
    private static async Task<ExchangeRequest?> ReadExchange(HttpContext http)
    {
        if (await FormReader.ReadAsync(http) is not { } form)
        {
            return null;
        }

        // A missing field reads as an empty string, so it fails the checks below just like a blank
        // one.
        var addressee = form["addressee"].ToString();
        var phone = form["phone"].ToString();
        var address = form["address"].ToString();
        var requestId = form["requestId"].ToString();
        if (string.IsNullOrWhiteSpace(addressee) || new StringInfo(addressee).LengthInTextElements > MaxAddresseeLength
            || new StringInfo(phone).LengthInTextElements != PhoneLength || string.IsNullOrWhiteSpace(phone)
            || string.IsNullOrWhiteSpace(address) || new StringInfo(address).LengthInTextElements > MaxAddressLength
            || string.IsNullOrWhiteSpace(requestId) || requestId.Length > MaxRequestIdLength)
        {
            return null;
        }

        // The form goes along so that ExchangeAsync can read goodsId without reading the body
        // again.
        return new ExchangeRequest(form, addressee, phone, address, requestId);
    }

    /// <summary>
    /// Looks at user and request id only, not at the goods or the kind of order. Store exchanges
    /// and wish goods thus share one set of ids, and a client needs a fresh id for each new order.
    /// </summary>
    private static bool FindOrder(ServerState state, string userId, string requestId) =>
        state.WithTables(db => db.Set<StoreOrderRow>().Any(o => o.UserId == userId && o.RequestId == requestId));

    // The (user, request id) key stops a second order of the same request, also when two arrive at once.
    private static void AddOrder(
        ServerState state, HttpContext http, TimeProvider time, string userId, ExchangeRequest request,
        string bizCode, string goodsId, string goodsName, string pictureName, string goodsUrl, string payCode, int payOut)
    {
        var now = time.GetUtcNow();
        // "OV", 14 digits of local time and 6 random digits, 22 characters in all; the random part
        // tells apart orders made within the same second.
        var orderCode = "OV" + time.GetLocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)
            + RandomNumberGenerator.GetString("0123456789", 6);
        // Name, picture address and goods address are written into the row, and Orders reads them
        // from there, so a later catalogue change does not alter past orders.
        state.WithTables(db => db.Set<StoreOrderRow>().Add(new StoreOrderRow
        {
            Id = "o" + Guid.NewGuid().ToString("N"),
            UserId = userId,
            RequestId = request.RequestId,
            BizCode = bizCode,
            OrderCode = orderCode,
            GoodsId = goodsId,
            GoodsName = goodsName,
            ImageUrl = GoodsPictures.UrlFor(http.Request, pictureName),
            GoodsUrl = goodsUrl,
            PayOut = payOut,
            PayCode = payCode,
            Addressee = request.Addressee,
            Phone = request.Phone,
            Address = request.Address,
            CreateTimeMs = now.ToUnixTimeMilliseconds(),
        }));

        // The details are the user's for the next form too (the start-up's attribute call gives them back).
        state.Update(userId, u =>
        {
            u.Addressee = request.Addressee;
            u.Phone = request.Phone;
            u.Address = request.Address;
        });
    }

    // A tracking number of the carrier's shape, the same for an order every time it is shown.
    private static string TrackingNumber(string orderCode)
    {
        // The number is derived from the order code, so it needs no column of its own; changing
        // this calculation would change the numbers of orders already shown.
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(orderCode));
        // The first 8 hash bytes modulo 10^12 give at most 12 digits, and D12 pads shorter ones:
        // 42 becomes SF000000000042.
        var digits = BitConverter.ToUInt64(hash, 0) % 1_000_000_000_000UL;
        return "SF" + digits.ToString("D12", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Built only by ReadExchange after its checks, so a holder can rely on the fields being
    /// present and within the length limits.
    /// </summary>
    private sealed record ExchangeRequest(IFormCollection Form, string Addressee, string Phone, string Address, string RequestId);

    /// <summary>
    /// Id names the picture and the taken count; GoodsId is the number sent to the client and
    /// stored in the order.
    /// </summary>
    private sealed record MonthGoodsEntry(string Id, string EffectMonth, long GoodsId, PlayerCatalogue.MonthGoods Goods);
}
