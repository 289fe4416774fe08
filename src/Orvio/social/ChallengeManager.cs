namespace Orvio.Social;

/// <summary>
/// The user's own challenge rounds, one record per round, in the order of the last server reply.
/// The server decides membership, so the list changes only by a whole reload (and, elsewhere, by
/// quitting a round or opening a joined one by its code).
/// </summary>
public sealed class ChallengeManager : BaseDatasManager<ChallengeManager, ChallengeDomain>
{
    public const string MyPath = ChallengeApi.MyPath;
    public const string CreatedLogLine = "发起岚客挑战 - ";
    public const string CreatedToast = "岚客挑战已创建成功，可邀请好友加入";
    public const string UpdatedToast = "岚客挑战信息修改成功";

    // Counts reloads, so a reply overtaken by a newer reload is dropped instead of bringing older data back.
    private int _reloads;

    /// <summary>Own rounds the user is waiting to start or is in, in list order.</summary>
    public List<ChallengeDomain> FindChallengingData() =>
        [.. (BaseData ?? []).Where(round =>
            string.Equals(round.UserStatus, nameof(ChallengeUserStatusEnum.WaitStart), StringComparison.Ordinal)
            || string.Equals(round.UserStatus, nameof(ChallengeUserStatusEnum.Progress), StringComparison.Ordinal))];

    /// <summary>Of <see cref="FindChallengingData"/>, the rounds with no focus counted today.</summary>
    public List<ChallengeDomain> FindChallengingAndTodayNotDo() =>
        [.. FindChallengingData().Where(round => !TargetCounters.FocusedToday(round.Id))];

    /// <summary>The own list is never paged.</summary>
    public static bool HasNext() => false;

    /// <summary>Whether an own round has exactly this id.</summary>
    public bool HasJoinChallengeRound(string? roundId) => FindById(roundId) is not null;

    /// <summary>The same as <see cref="SyncDaoRanges"/>: the own list is one page.</summary>
    public Task<List<ChallengeDomain>?> SyncDaoRangesNext(bool isTips) => SyncDaoRanges(isTips);

    /// <summary>
    /// Sends a new challenge without waiting. On success: the activity-log line, the success toast,
    /// then <paramref name="successCallback"/> (the caller's reload brings the new round). On failure only
    /// <paramref name="failureCallback"/>: the client has shown the server's notice.
    /// </summary>
    public void CreateDaoRange(ChallengeDomain daoRange, Action? successCallback, Action? failureCallback) =>
        Send(ChallengeApi.Create(daoRange), () =>
        {
            MessageManager.Instance.AddMessage(CreatedLogLine + daoRange.Title, true);
            AppShell.Instance.Shell.Toast(NotificationLevel.Success, CreatedToast);
        }, successCallback, failureCallback).Forget();

    /// <summary>Sends an edit without waiting; no local record changes (the next reload shows it).</summary>
    public void UpdateDaoRange(ChallengeDomain daoRange, Action? successCallback, Action? failureCallback) =>
        Send(ChallengeApi.Update(daoRange), () => AppShell.Instance.Shell.Toast(NotificationLevel.Success, UpdatedToast), successCallback, failureCallback).Forget();

    /// <summary>
    /// Reloads the own rounds: the reply's "data" replaces the list (an empty one empties it) and is
    /// answered. A failure (a reply that does not fit included), a reply without "data" or one
    /// overtaken by a newer reload keeps the list and answers null. Never throws.
    /// </summary>
    public async Task<List<ChallengeDomain>?> SyncDaoRanges(bool isTips)
    {
        var reload = ++_reloads;
        var reply = await ChallengeApi.My(isTips);
        if (!reply.Success || reload != _reloads || reply.Result!.Data is not { } rounds)
        {
            return null;
        }

        BaseData = rounds;
        return rounds;
    }

    private static async Task Send(Task<ResponseBody<NoReply>> request, Action onSuccess, Action? successCallback, Action? failureCallback)
    {
        var reply = await request;
        if (!reply.Success)
        {
            failureCallback?.Invoke();
            return;
        }

        onSuccess();
        successCallback?.Invoke();
    }
}
