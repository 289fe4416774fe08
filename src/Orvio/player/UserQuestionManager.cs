namespace Orvio.Player;

/// <summary>
/// The feedback history of this run, page by page on the shared pager: never loaded from the
/// save file, absent until the first page 0 arrives. A page counts as fetched only once its reply
/// arrived, so after a failure the same page is asked for again.
/// </summary>
public sealed class UserQuestionManager : PagedDatasManager<UserQuestionManager, UserQuestionDomain>
{
    public const int PageSize = Pager<UserQuestionDomain>.DefaultSize;

    /// <summary>Starts over at page 0 (which replaces the list); the first page's entries, or null on failure. Never throws.</summary>
    public Task<List<UserQuestionDomain>?> SyncData(bool isTips) => StartOver(isTips);

    /// <summary>The page after the last one fetched; its entries, or null on failure. Never throws.</summary>
    public Task<List<UserQuestionDomain>?> SyncDataNext(bool isTips) => FetchNext(isTips);

    /// <summary>Empties the history in memory, for a restart with another account.</summary>
    public void Forget()
    {
        BaseData = null;
        IsDataChange = false;

        // A page still on its way belongs to the old account.
        ResetPager();
    }

    protected override Task<ResponseBody<PageReply<UserQuestionDomain>>> FetchPage(int page, int size, bool tips) =>
        AccountApi.QuestionPage(page, size, tips);
}
