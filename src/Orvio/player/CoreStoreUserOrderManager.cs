using System.Globalization;

namespace Orvio.Player;

/// <summary>The user's exchange orders, as the last visit to the order history left them. The account wipe empties it.</summary>
public sealed class CoreStoreUserOrderManager : BaseDatasManager<CoreStoreUserOrderManager, CoreStoreUserOrderDomain>
{
    public const string Path = StoreApi.OrdersPath;

    public const string SyncFailedLog = "用户下单信息同步失败：{0}, {1}, {2}";

    /// <summary>Every order, newest first; orders made at one time keep their stored order.</summary>
    public List<CoreStoreUserOrderDomain> FindAll() => [.. (BaseData ?? []).OrderByDescending(static o => o.CreateTime)];

    /// <summary>The orders of one kind, newest first.</summary>
    public List<CoreStoreUserOrderDomain> FindByBizCode(UserOrderBizCodeEnum bizCode)
    {
        var name = bizCode.ToString();
        return [.. FindAll().Where(o => string.Equals(o.BizCode, name, StringComparison.Ordinal))];
    }

    /// <summary>How many orders the user holds of that goods item.</summary>
    public int CountOfGoods(string? goodsId) =>
        goodsId is null ? 0 : (BaseData ?? []).Count(o => string.Equals(o.GoodsId, goodsId, StringComparison.Ordinal));

    /// <summary>
    /// Replaces the orders with the server's. A user without a server id sends nothing and gets
    /// false; a failed or unreadable reply keeps the orders and answers false, a reply without a
    /// result keeps them and answers true. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        try
        {
            if (!PlayerManager.Instance.IsRegisterInServer())
            {
                return false;
            }

            var reply = await StoreApi.Orders(isTips);
            if (reply.ErrorType == ResponseErrorEnum.RespParseError)
            {
                // The reply's text is not written here: an order carries the user's mailing details.
                Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, SyncFailedLog, reply.ErrorMsg, reply.ErrorType, string.Empty));
            }

            return TakeRecords(reply);
        }
        catch (Exception exception)
        {
            Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, SyncFailedLog, null, exception.Message, exception.StackTrace));
            return false;
        }
    }
}
