using System.Globalization;

namespace Orvio.Player;

/// <summary>The monthly wish goods. It survives an account wipe; the next sync replaces it.</summary>
public sealed class CoreRewardConfigMonthManager : BaseDatasManager<CoreRewardConfigMonthManager, CoreRewardConfigMonthDomain>
{
    public const string Path = PlayerApi.MonthGoodsPath;


    /// <summary>The first entry of the app clock's month ("yyyyMM"); null when there is none.</summary>
    public CoreRewardConfigMonthDomain? FindCurrentMonth()
    {
        var month = TimeTools.GetSystemTime().ToString("yyyyMM", CultureInfo.InvariantCulture);
        return BaseData?.FirstOrDefault(goods => string.Equals(goods.EffectMonth, month, StringComparison.Ordinal));
    }

    /// <summary>
    /// Replaces the goods with the server's and answers true; a reply without records keeps them
    /// and answers true too. Without a user id nothing is sent and the answer is false; a failed
    /// or unreadable reply keeps the goods and answers false, an unreadable one with an error
    /// line. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        if (!PlayerManager.Instance.IsRegisterInServer())
        {
            return false;
        }

        return TakeRecords(await PlayerApi.MonthGoods(isTips));
    }
}
