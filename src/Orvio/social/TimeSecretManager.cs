namespace Orvio.Social;

/// <summary>
/// The tree hole's secrets as the server lists them, paged. Never loaded from or saved to the save
/// file: the list is absent until the first page 0 of the run arrives.
/// </summary>
public sealed class TimeSecretManager : BaseDatasManager<TimeSecretManager, TimeSecretDomain>
{
    private readonly Pager<TimeSecretDomain> _pager;

    public TimeSecretManager() => _pager = new Pager<TimeSecretDomain>(
        static (page, size) => OrvioRequest.GetReply<PageReply<TimeSecretDomain>>(MateApi.SecretPagePath, MateApi.SecretPage(page, size)),
        () => BaseData,
        list => BaseData = list);

    public int Page => _pager.Page;

    /// <summary>Starts over from the first page; its secrets, or null on failure.</summary>
    public Task<List<TimeSecretDomain>?> SyncDaoRanges() => _pager.StartOver();

    /// <summary>The page after the last one that arrived; its secrets, or null on failure.</summary>
    public Task<List<TimeSecretDomain>?> SyncDaoRangesNext() => _pager.FetchNext();

    public bool HasNext() => _pager.HasNext;
}
