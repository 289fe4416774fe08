namespace Orvio.Social;

/// <summary>
/// The public challenge rounds fetched so far, kept from the last run until the challenge tab
/// reloads them, page by page. Also opens a challenge's detail popup by its share code, for
/// links and copied invitations.
/// </summary>
public sealed class ChallengePublicManager : PagedDatasManager<ChallengePublicManager, ChallengeDomain>
{
    public const string CodePath = ChallengeApi.CodePath;

    /// <summary>Opens the challenge detail popup for a round (as public content); the challenge pages fill it in.</summary>
    public Action<ChallengeDomain>? DetailPageOpener { get; set; }

    /// <summary>Starts the public list again from its first page; the page's rounds, or null.</summary>
    public Task<List<ChallengeDomain>?> SyncDaoRanges() => StartOver(tips: true);

    /// <summary>Fetches the page after the last one that arrived (the same page again after a failure).</summary>
    public Task<List<ChallengeDomain>?> SyncDaoRangesNext() => FetchNext(tips: true);

    /// <summary>
    /// Opens the detail popup of the challenge with this share code: the user's own round, else the
    /// public one, else the server's (asked without waiting). A round the server reports as joined
    /// that the own list lacks is appended to it in memory first. Nothing opens for an unknown code
    /// or a failed reply.
    /// </summary>
    public void OpenChallengeDetailPage(string? daoCode) =>
        SocialReplies.OpenByCode(daoCode, CodePath, ChallengeManager.Instance, BaseData, static d => d.Code, DetailPageOpener);

    // The public list always asks with the tips.
    protected override Task<ResponseBody<PageReply<ChallengeDomain>>> FetchPage(int page, int size, bool tips) =>
        ChallengeApi.PublicPage(page, size);
}
