namespace Orvio.Social;

/// <summary>
/// The camp: the public teams fetched so far, kept from the last run until the team tab reloads
/// them, page by page. Also opens a team's detail popup by its share code, for links and copied
/// invitations.
/// </summary>
public sealed class DaoRangePublicManager : BaseDatasManager<DaoRangePublicManager, DaoRangeDomain>
{
    public const string CodePath = TeamApi.CodePath;

    private readonly Pager<DaoRangeDomain> _pager;

    // The flag of the call being made; the pager's fetch has no room for it.
    private bool _tips;

    public DaoRangePublicManager() =>
        _pager = new Pager<DaoRangeDomain>((page, size) => TeamApi.PublicPage(page, size, _tips), () => BaseData, list => BaseData = list);

    /// <summary>The last page that arrived; -1 before the first.</summary>
    public int Page => _pager.Page;

    public int Size => _pager.Size;

    /// <summary>The server has a further page.</summary>
    public bool HasNext() => _pager.HasNext;

    /// <summary>Starts the camp again from its first page; the page's teams, or null.</summary>
    public Task<List<DaoRangeDomain>?> SyncDaoRanges(bool isTips)
    {
        _tips = isTips;
        return _pager.StartOver();
    }

    /// <summary>Fetches the page after the last one that arrived (the same page again after a failure).</summary>
    public Task<List<DaoRangeDomain>?> SyncDaoRangesNext(bool isTips)
    {
        _tips = isTips;
        return _pager.FetchNext();
    }

    /// <summary>Opens the team detail popup for a record; the team pages fill it in.</summary>
    public Action<DaoRangeDomain>? DetailPageOpener { get; set; }

    /// <summary>
    /// Opens the detail popup of the team with this share code: the user's own copy, else the camp's,
    /// else the server's (asked without waiting). A team the server reports as joined that the own
    /// list lacks is appended to it in memory first. Nothing opens for an unknown code or a failed reply.
    /// </summary>
    public void OpenDaoRangeDetailPage(string? daoCode) =>
        SocialReplies.OpenByCode(daoCode, CodePath, DaoRangeManager.Instance, BaseData, static d => d.Code, DetailPageOpener);
}
