namespace Orvio.Social;

/// <summary>
/// The tree hole's secrets as the server lists them, paged. Never loaded from or saved to the save
/// file: the list is absent until the first page 0 of the run arrives.
/// </summary>
public sealed class TimeSecretManager : PagedDatasManager<TimeSecretManager, TimeSecretDomain>
{
    /// <summary>Starts over from the first page; its secrets, or null on failure.</summary>
    public Task<List<TimeSecretDomain>?> SyncDaoRanges() => StartOver(tips: true);

    /// <summary>The page after the last one that arrived; its secrets, or null on failure.</summary>
    public Task<List<TimeSecretDomain>?> SyncDaoRangesNext() => FetchNext(tips: true);

    // The secrets' page always asks with the tips.
    protected override Task<ResponseBody<PageReply<TimeSecretDomain>>> FetchPage(int page, int size, bool tips) =>
        OrvioRequest.GetReply<PageReply<TimeSecretDomain>>(MateApi.SecretPagePath, MateApi.SecretPage(page, size));
}
