namespace Orvio.Core;

/// <summary>
/// The cursor of a paged server list (the public challenges, the camp, the time secrets, the
/// feedback history). Each fetch asks for the page after the last one that arrived, so after a
/// failure the same page is asked again; the reply's "page", "size" and "next" are taken when
/// present, page 0 replaces the list before its records are appended, and a reply overtaken by
/// a start-over is dropped. The list itself stays in its store.
/// </summary>
public sealed class Pager<T>
    where T : class
{
    public const int DefaultSize = 10;

    private readonly Func<int, int, Task<ResponseBody<PageReply<T>>>> _fetch;
    private readonly Func<List<T>?> _list;
    private readonly Action<List<T>> _setList;

    // Counts start-overs, so a page asked for before one cannot append to the new list.
    private int _generation;

    /// <param name="fetch">Asks the server for (page, size).</param>
    /// <param name="list">The store's list as it is now.</param>
    /// <param name="setList">Puts the grown or replaced list back into the store (marking it changed).</param>
    public Pager(Func<int, int, Task<ResponseBody<PageReply<T>>>> fetch, Func<List<T>?> list, Action<List<T>> setList)
    {
        _fetch = fetch;
        _list = list;
        _setList = setList;
    }

    /// <summary>The last page that arrived; -1 before the first.</summary>
    public int Page { get; private set; } = -1;

    public int Size { get; private set; } = DefaultSize;

    /// <summary>The server has a further page.</summary>
    public bool HasNext { get; private set; }

    /// <summary>Forgets every page and fetches the first again.</summary>
    public Task<List<T>?> StartOver()
    {
        _generation++;
        Page = -1;
        Size = DefaultSize;
        HasNext = false;
        return FetchNext();
    }

    /// <summary>
    /// Fetches the page after <see cref="Page"/> and appends its records; answers them, or null
    /// for a failure, a page without "data" or a reply overtaken by a start-over. Never throws.
    /// </summary>
    public async Task<List<T>?> FetchNext()
    {
        var generation = _generation;
        var asked = Page + 1;
        ResponseBody<PageReply<T>> reply;
        try
        {
            reply = await _fetch(asked, Size);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            GameEngine.CurrentOrNull?.Log.Exception(exception);
            return null;
        }

        if (generation != _generation || !reply.Success || reply.Result is not { } page)
        {
            return null;
        }

        Page = page.Page ?? asked;
        Size = page.Size is > 0 and var size ? size : Size;
        HasNext = page.Next ?? HasNext;
        if (page.Data is not { } data)
        {
            return null;
        }

        var list = Page == 0 ? [] : _list() ?? [];
        list.AddRange(data);
        _setList(list);
        return data;
    }
}
