using System.Globalization;

namespace Orvio.Social;

/// <summary>
/// The user's own teams. The link and clipboard readers find a team here by its share code; the
/// server decides membership, so a reload replaces the whole list and puts it in the own order.
/// </summary>
public sealed class DaoRangeManager : BaseDatasManager<DaoRangeManager, DaoRangeDomain>
{
    public const string MyPath = TeamApi.MyPath;

    // Counts reloads, so a reply overtaken by a newer reload is dropped instead of bringing older data back.
    private int _reloads;

    /// <summary>Own teams with no focus counted today, in list order.</summary>
    public List<DaoRangeDomain> FindDaoRangeAndTodayNotDo() =>
        [.. (BaseData ?? []).Where(team => !TargetCounters.FocusedToday(team.Id))];

    /// <summary>
    /// Reloads the own teams: the reply's "data" replaces the list (an empty one empties it), is put
    /// in the own order and answered. A failure, a reply without "data" or one overtaken by a newer
    /// reload keeps the list and answers null. Never throws.
    /// </summary>
    public async Task<List<DaoRangeDomain>?> SyncDaoRanges(bool isTips)
    {
        var reload = ++_reloads;
        var reply = await TeamApi.My(isTips);
        if (!reply.Success || reload != _reloads || reply.Result!.Data is not { } teams)
        {
            return null;
        }

        BaseData = InOwnOrder(teams);
        return BaseData;
    }

    /// <summary>
    /// Teams created today (app clock, same calendar date) come first, newest first: their key is
    /// their creation time as the number yyMMddHHmmss, far above any action count. The others follow
    /// by this device's action count, then by creation time, later first.
    /// </summary>
    private static List<DaoRangeDomain> InOwnOrder(List<DaoRangeDomain> teams)
    {
        if (teams.Count == 0)
        {
            return teams;
        }

        var today = TimeTools.GetSystemTime();
        return [.. teams
            .OrderByDescending(team => SortKey(team, today))
            .ThenByDescending(team => team.CreateTime)];
    }

    // The action count is this device's own: focus sessions ended for the team, kept in the settings.
    private static long SortKey(DaoRangeDomain team, DateTime today) =>
        TimeTools.IsSameDay(team.CreateTime, today)
            ? long.Parse(team.CreateTime.ToString("yyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)
            : GlobalSettingsManager.Instance.GetUserActionTimes(team.Id ?? string.Empty);
}
