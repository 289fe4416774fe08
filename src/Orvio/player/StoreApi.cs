using Orvio.Core;

namespace Orvio.Player;

/// <summary>
/// The store's calls: the goods and their sales figures, the user's orders, the exchange of goods
/// and the month's wish goods. An exchange carries a request id of its own, so a send the client
/// repeats after a lost connection makes one order, charged once.
/// </summary>
public static class StoreApi
{
    public const string GoodsPath = "/core/store/list";
    public const string GoodsRankPath = "/open/store/goods/rank";
    public const string OrdersPath = "/core/store/order/list";
    public const string ExchangePath = "/core/store/exchange";
    public const string WishTakePath = "/core/time/wish/reward/take";

    public const string GoodsIdKey = "goodsId";
    public const string PhoneKey = "phone";
    public const string AddresseeKey = "addressee";
    public const string AddressKey = "address";
    public const string RequestIdKey = "requestId";

    public static Task<ResponseBody<RecordListReply<CoreStoreDomain>>> Goods(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<CoreStoreDomain>>(GoodsPath, RequestOptions.Tipped(tips));

    public static Task<ResponseBody<GoodsRankReply>> GoodsRank(bool tips) =>
        OrvioRequest.GetReply<GoodsRankReply>(GoodsRankPath, RequestOptions.Tipped(tips));

    public static Task<ResponseBody<RecordListReply<CoreStoreUserOrderDomain>>> Orders(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<CoreStoreUserOrderDomain>>(OrdersPath, RequestOptions.Tipped(tips));

    /// <summary>Exchanges the goods, mailed to the details given; with tips. Only success counts.</summary>
    public static Task<ResponseBody<NoReply>> Exchange(string? goodsId, MailingDetails details, string requestId)
    {
        var form = Form(details, requestId);
        form[GoodsIdKey] = goodsId;
        return OrvioRequest.PostReply<NoReply>(ExchangePath, form, RequestOptions.WithTips);
    }

    /// <summary>Takes this month's wish goods for one time wish, mailed to the details given; with tips.</summary>
    public static Task<ResponseBody<NoReply>> TakeWish(MailingDetails details, string requestId) =>
        OrvioRequest.PostReply<NoReply>(WishTakePath, Form(details, requestId), RequestOptions.WithTips);

    private static Dictionary<string, string?> Form(MailingDetails details, string requestId) => new(StringComparer.Ordinal)
    {
        [PhoneKey] = details.Phone,
        [AddresseeKey] = details.Addressee,
        [AddressKey] = details.Address,
        [RequestIdKey] = requestId,
    };
}
