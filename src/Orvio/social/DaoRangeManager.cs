using System.Globalization;

namespace Orvio.Social;

/// <summary>
/// The user's own teams. The link and clipboard readers find a team here by its share code; the
/// server decides membership, so a reload replaces the whole list and puts it in the own order.
/// </summary>
public sealed class DaoRangeManager : BaseDatasManager<DaoRangeManager, DaoRangeDomain>
{
    public const string MyPath = TeamApi.MyPath;
    public const string CreatedLogPrefix = "在摸鱼营地注册小队 - ";
    public const string CreatedToast = "摸鱼小队已创建成功，可邀请好友加入";
    public const string UpdatedToast = "摸鱼小队信息修改成功";

    // Counts reloads, so a reply overtaken by a newer reload is dropped instead of bringing older data back.
    private int _reloads;

    /// <summary>The own list is one page.</summary>
    public bool HasNext() => false;

    /// <summary>The own teams in their order (the list itself).</summary>
    public List<DaoRangeDomain>? FindOrder() => BaseData;

    /// <summary>The same reload as <see cref="SyncDaoRanges"/>: the own list has no further page.</summary>
    public Task<List<DaoRangeDomain>?> SyncDaoRangesNext(bool isTips) => SyncDaoRanges(isTips);

    /// <summary>
    /// Sends a new team. The server's copy (its id, code and counters) goes to the front of the own
    /// list, the activity log and a toast tell of it, then <paramref name="successCallback"/> runs. A
    /// success without a team record adds nothing and counts as a failure. Never throws.
    /// </summary>
    public async Task CreateDaoRange(DaoRangeDomain daoRange, Action? successCallback, Action? failureCallback)
    {
        ArgumentNullException.ThrowIfNull(daoRange);
        var reply = await TeamApi.Create(daoRange);
        if (!reply.Success || reply.Result?.Record is not { Id: { Length: > 0 } } created)
        {
            failureCallback?.Invoke();
            return;
        }

        Insert(created);
        MessageManager.Instance.AddMessage(CreatedLogPrefix + RichText.Escape(created.Title), true);
        AppShell.Instance.Shell.Toast(NotificationLevel.Success, CreatedToast, durationSeconds: 3f);
        successCallback?.Invoke();
    }

    /// <summary>
    /// Sends the manager's edit. On success the own copy takes the title, description, minutes and
    /// the public wish from what was sent, a toast says so and <paramref name="successCallback"/> runs.
    /// </summary>
    public async Task UpdateDaoRange(DaoRangeDomain daoRange, Action? successCallback, Action? failureCallback)
    {
        ArgumentNullException.ThrowIfNull(daoRange);
        var reply = await TeamApi.Update(daoRange);
        if (!reply.Success)
        {
            failureCallback?.Invoke();
            return;
        }

        if (FindById(daoRange.Id) is { } own)
        {
            own.Title = daoRange.Title;
            own.Brief = daoRange.Brief;
            own.ContinueMinutes = daoRange.ContinueMinutes;
            own.AllowOpen = daoRange.AllowOpen;
            MarkUpdated();
        }

        AppShell.Instance.Shell.Toast(NotificationLevel.Success, UpdatedToast, durationSeconds: 3f);
        successCallback?.Invoke();
    }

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
