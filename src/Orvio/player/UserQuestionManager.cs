namespace Orvio.Player;

/// <summary>
/// The feedback history of this run, page by page on the shared pager: never loaded from the
/// save file, absent until the first page 0 arrives. A page counts as fetched only once its reply
/// arrived, so after a failure the same page is asked for again.
/// </summary>
public sealed class UserQuestionManager : BaseDatasManager<UserQuestionManager, UserQuestionDomain>
{
    public const int PageSize = Pager<UserQuestionDomain>.DefaultSize;

    private Pager<UserQuestionDomain> _pager;

    // Whether the page being asked for shows the network tips; each caller says so for its own ask.
    private bool _tips;

    public UserQuestionManager() => _pager = NewPager();

    /// <summary>The last page fetched; -1 before the first.</summary>
    public int Page => _pager.Page;

    public int Size => _pager.Size;

    /// <summary>The server has a further page.</summary>
    public bool HasNext() => _pager.HasNext;

    /// <summary>Starts over at page 0 (which replaces the list); the first page's entries, or null on failure. Never throws.</summary>
    public Task<List<UserQuestionDomain>?> SyncData(bool isTips)
    {
        _tips = isTips;
        return _pager.StartOver();
    }

    /// <summary>The page after the last one fetched; its entries, or null on failure. Never throws.</summary>
    public Task<List<UserQuestionDomain>?> SyncDataNext(bool isTips)
    {
        _tips = isTips;
        return _pager.FetchNext();
    }

    /// <summary>Empties the history in memory, for a restart with another account.</summary>
    public void Forget()
    {
        BaseData = null;
        IsDataChange = false;

        // A page still on its way belongs to the old account: the new pager never takes it.
        _pager = NewPager();
    }

    private Pager<UserQuestionDomain> NewPager()
    {
        Pager<UserQuestionDomain>? made = null;
        made = new Pager<UserQuestionDomain>(
            (page, size) => AccountApi.QuestionPage(page, size, _tips),
            () => BaseData,
            list =>
            {
                if (ReferenceEquals(made, _pager))
                {
                    BaseData = list;
                }
            });
        return made;
    }
}
