namespace Orvio.Player;

/// <summary>
/// The feedback history of this run, page by page: never loaded from the save file, absent until
/// the first page 0 arrives. A page counts as fetched only once its reply arrived, so after a
/// failure the same page is asked for again.
/// </summary>
public sealed class UserQuestionManager : BaseDatasManager<UserQuestionManager, UserQuestionDomain>
{
    public const int PageSize = 10;

    /// <summary>The last page fetched; -1 before the first.</summary>
    public int Page { get; private set; } = -1;

    public int Size { get; private set; } = PageSize;

    /// <summary>The server has a further page.</summary>
    public bool Next { get; private set; }

    public bool HasNext() => Next;

    /// <summary>Starts over at page 0 (which replaces the list); the first page's entries, or null on failure.</summary>
    public Task<List<UserQuestionDomain>?> SyncData(bool isTips)
    {
        Next = false;
        Page = -1;
        Size = PageSize;
        return SyncDataNext(isTips);
    }

    /// <summary>The page after the last one fetched; its entries, or null on failure. Never throws.</summary>
    public async Task<List<UserQuestionDomain>?> SyncDataNext(bool isTips)
    {
        var asked = Page + 1;
        try
        {
            var reply = await AccountApi.QuestionPage(asked, Size, isTips);
            return reply.Success ? Apply(reply.Result!, asked) : null;
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            return null;
        }
    }

    /// <summary>A page's reply for the page asked: the paging keys it holds, then its entries (page 0 replaces the list).</summary>
    public List<UserQuestionDomain> Apply(UserQuestionPageReply reply, int asked)
    {
        ArgumentNullException.ThrowIfNull(reply);
        Page = reply.Page ?? asked;
        Size = reply.Size is > 0 and var size ? size : Size;
        Next = reply.Next ?? Next;
        if (Page == 0 || BaseData is null)
        {
            BaseData = [];
        }

        var entries = reply.Data?.Where(static e => e is not null).ToList() ?? [];
        if (entries.Count > 0)
        {
            BaseData!.AddRange(entries);
            MarkUpdated();
        }

        return entries;
    }

    /// <summary>Empties the history in memory, for a restart with another account.</summary>
    public void Forget()
    {
        BaseData = null;
        IsDataChange = false;
        Page = -1;
        Size = PageSize;
        Next = false;
    }
}
