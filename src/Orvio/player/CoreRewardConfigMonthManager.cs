using System.Globalization;
using System.Text.Json;

namespace Orvio.Player;

/// <summary>The monthly wish goods. It survives an account wipe; the next sync replaces it.</summary>
public sealed class CoreRewardConfigMonthManager : BaseDatasManager<CoreRewardConfigMonthManager, CoreRewardConfigMonthDomain>
{
    public const string Path = "/open/reward/config/month";

    private const string UnreadableLog = "月度奖励信息同步失败：{0}, {1}, {2}";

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
        var records = default(JsonElement);
        try
        {
            if (!PlayerManager.Instance.IsRegisterInServer())
            {
                return false;
            }

            var reply = await OrvioRequest.Get<JsonElement>(Path, RequestOptions.Tipped(isTips));
            if (!reply.Success)
            {
                return false;
            }

            if (!PlayerReplies.HasRecords(reply.Result))
            {
                return true;
            }

            records = reply.Result;
            BaseData = PlayerReplies.ReadList<CoreRewardConfigMonthDomain>(records);
            return true;
        }
        catch (Exception exception)
        {
            PlayerReplies.LogUnreadable(UnreadableLog, records, exception);
            return false;
        }
    }
}
