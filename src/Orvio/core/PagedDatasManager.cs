namespace Orvio.Core;

/// <summary>
/// A store whose list is a paged server list, read through a <see cref="Pager{T}"/>: the cursor,
/// and a start over or next page whose ask may show the network tips.
/// </summary>
public abstract class PagedDatasManager<T, TO> : BaseDatasManager<T, TO>
    where T : PagedDatasManager<T, TO>, new()
    where TO : BaseDomain
{
    private Pager<TO> _pager;

    // Whether the page being asked for shows the network tips; each caller says so for its own ask.
    private bool _tips;

    protected PagedDatasManager() => _pager = NewPager();

    /// <summary>The last page that arrived; -1 before the first.</summary>
    public int Page => _pager.Page;

    public int Size => _pager.Size;

    /// <summary>The server has a further page.</summary>
    public bool HasNext() => _pager.HasNext;

    /// <summary>Asks the server for one page of the list.</summary>
    protected abstract Task<ResponseBody<PageReply<TO>>> FetchPage(int page, int size, bool tips);

    /// <summary>Starts over at page 0 (which replaces the list); the first page's entries, or null on failure. Never throws.</summary>
    protected Task<List<TO>?> StartOver(bool tips)
    {
        _tips = tips;
        return _pager.StartOver();
    }

    /// <summary>The page after the last one that arrived (the same page again after a failure); its entries, or null on failure. Never throws.</summary>
    protected Task<List<TO>?> FetchNext(bool tips)
    {
        _tips = tips;
        return _pager.FetchNext();
    }

    /// <summary>Forgets the cursor: a page still on its way belongs to the old one, and the new pager never takes it.</summary>
    protected void ResetPager() => _pager = NewPager();

    private Pager<TO> NewPager()
    {
        Pager<TO>? made = null;
        made = new Pager<TO>(
            (page, size) => FetchPage(page, size, _tips),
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
