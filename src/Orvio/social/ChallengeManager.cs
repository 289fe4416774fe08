namespace Orvio.Social;

/// <summary>
/// The user's own challenge rounds, one record per round, in the order of the last server reply.
/// The server decides membership, so the list changes only by a whole reload (and, elsewhere, by
/// quitting a round or opening a joined one by its code).
/// </summary>
public sealed class ChallengeManager : BaseDatasManager<ChallengeManager, ChallengeDomain>
{
    public const string MyPath = ChallengeApi.MyPath;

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
}
