namespace Orvio.Player;

/// <summary>The store's goods, as the last store visit left them. The account wipe empties it.</summary>
public sealed class CoreStoreManager : BaseDatasManager<CoreStoreManager, CoreStoreDomain>
{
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
}
