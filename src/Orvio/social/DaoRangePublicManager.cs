namespace Orvio.Social;

/// <summary>
/// The camp: the public teams fetched so far, kept from the last run until the team tab reloads
/// them, page by page. Also opens a team's detail popup by its share code, for links and copied
/// invitations.
/// </summary>
public sealed class DaoRangePublicManager : PagedDatasManager<DaoRangePublicManager, DaoRangeDomain>
{
    public const string CodePath = TeamApi.CodePath;

    /// <summary>Starts the camp again from its first page; the page's teams, or null.</summary>
    public Task<List<DaoRangeDomain>?> SyncDaoRanges(bool isTips) => StartOver(isTips);

    /// <summary>Fetches the page after the last one that arrived (the same page again after a failure).</summary>
    public Task<List<DaoRangeDomain>?> SyncDaoRangesNext(bool isTips) => FetchNext(isTips);

    /// <summary>Opens the team detail popup for a record; the team pages fill it in.</summary>
    public Action<DaoRangeDomain>? DetailPageOpener { get; set; }

    /// <summary>
    /// Opens the detail popup of the team with this share code: the user's own copy, else the camp's,
    /// else the server's (asked without waiting). A team the server reports as joined that the own
    /// list lacks is appended to it in memory first. Nothing opens for an unknown code or a failed reply.
    /// </summary>
    public void OpenDaoRangeDetailPage(string? daoCode) =>
        SocialReplies.OpenByCode(daoCode, CodePath, DaoRangeManager.Instance, BaseData, static d => d.Code, DetailPageOpener);

    protected override Task<ResponseBody<PageReply<DaoRangeDomain>>> FetchPage(int page, int size, bool tips) =>
        TeamApi.PublicPage(page, size, tips);
}
