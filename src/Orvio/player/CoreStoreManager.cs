using System.Globalization;

namespace Orvio.Player;

/// <summary>The store's goods, as the last store visit left them. The account wipe empties it.</summary>
public sealed class CoreStoreManager : BaseDatasManager<CoreStoreManager, CoreStoreDomain>
{
    public const string Path = StoreApi.GoodsPath;

    /// <summary>The goods list is asked for again only this many seconds of run time after the last load.</summary>
    public const double ListCycleSeconds = 30;

    public const string ListFailedLog = "商店列表信息同步失败：{0}, {1}, {2}";
    public const string RankFailedLog = "商品排行信息同步失败：{0}, {1}, {2}";

    /// <summary>Run time of the last goods list that replaced the store's; the first call of a run always asks.</summary>
    public double LastTime { get; private set; } = -35;

    /// <summary>The goods by display order; goods of one order keep their stored order.</summary>
    public List<CoreStoreDomain> FindAll() => [.. (BaseData ?? []).OrderBy(static g => g.Sequence)];

    /// <summary>
    /// True when the user has kept enough days for some goods and can pay for them in jade
    /// tallies (both kinds together) or in time wishes; false for an empty store or without a user.
    /// </summary>
    public bool IsExistUserCanBuy()
    {
        if (BaseData is not { Count: > 0 } goods || PlayerManager.Instance.BaseData is not { } user)
        {
            return false;
        }

        // Summed as long: two large tallies must not wrap into a negative balance.
        var allBonus = (long)user.Bonus + user.BonusFree;
        return goods.Exists(g => g.KeepDaysLimit <= user.KeepDays && (g.BonusLimit <= allBonus || g.TimeWishLimit <= user.TimeWish));
    }

    /// <summary>
    /// Refreshes the goods: while goods are held their sales figures are asked for at once, beside
    /// the list; the list itself at most every 30 s of run time after a load. A fresh store asks
    /// for the sales figures only once the list has arrived (always with tips). A user without a
    /// server id sends nothing and gets false; a failed or unreadable list keeps the goods and the
    /// time of the last load. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        try
        {
            var hadGoods = HasLocalData();
            if (hadGoods)
            {
                SyncGoodsRank(isTips).Forget();
            }

            var now = Engine.RealTimeSinceStartup;
            if (now - LastTime < ListCycleSeconds)
            {
                return true;
            }

            if (!PlayerManager.Instance.IsRegisterInServer())
            {
                return false;
            }

            var reply = await StoreApi.Goods(isTips);
            if (!reply.Success)
            {
                if (reply.ErrorType == ResponseErrorEnum.RespParseError)
                {
                    Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, ListFailedLog, reply.ErrorMsg, reply.ErrorType, string.Empty));
                }

                return false;
            }

            if (reply.Result!.Records is not { } goods)
            {
                return true;
            }

            BaseData = goods;
            if (!hadGoods)
            {
                await SyncGoodsRank(true);
            }

            LastTime = now;
            return true;
        }
        catch (Exception exception)
        {
            Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, ListFailedLog, null, exception.Message, exception.StackTrace));
            return false;
        }
    }

    /// <summary>
    /// Overwrites the sales figure of every held goods item the reply names; goods it leaves out
    /// keep theirs, entries for unknown goods change nothing. Never throws.
    /// </summary>
    public async Task SyncGoodsRank(bool isTips)
    {
        try
        {
            var reply = await StoreApi.GoodsRank(isTips);
            if (!reply.Success || reply.Result!.Entries.Count == 0 || BaseData is not { Count: > 0 } goods)
            {
                return;
            }

            // Two goods under one id both take the figure: neither is the wrong one to leave stale.
            var byId = goods.Where(static g => g.Id is not null).ToLookup(static g => g.Id!, StringComparer.Ordinal);
            foreach (var entry in reply.Result.Entries)
            {
                if (entry.Id is null)
                {
                    continue;
                }

                foreach (var item in byId[entry.Id])
                {
                    item.SalesAmount = entry.Score;
                }
            }

            MarkUpdated();
        }
        catch (Exception exception)
        {
            Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, RankFailedLog, null, exception.Message, exception.StackTrace));
        }
    }
}
