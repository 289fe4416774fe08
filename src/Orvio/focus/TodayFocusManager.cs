using Orvio.Core;

namespace Orvio.Focus;

/// <summary>
/// Today's focus list: the user's own short list of things to focus on. It lives only in the
/// save file (never synchronised), and every change to it marks the store changed, run-time
/// marks included, so nothing typed is lost to a crash before the next save. The top bar counts
/// the items with a text: a change of that count raises the user-info refresh.
/// </summary>
public sealed class TodayFocusManager : BaseDatasManager<TodayFocusManager, TodayFocusDomain>
{
    /// <summary>A new item with a fresh id and <paramref name="info"/> as its text, appended at the end.</summary>
    public TodayFocusDomain AddItem(string? info)
    {
        var counted = CountMessageTodayNormal();
        var item = new TodayFocusDomain { Id = Guid.NewGuid().ToString("D"), Info = info };
        Add(item);
        RefreshCountShown(counted);
        return item;
    }

    /// <summary>Gives the item a new text; an unchanged text changes nothing.</summary>
    public void ChangeInfo(TodayFocusDomain item, string? info)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (string.Equals(item.Info, info, StringComparison.Ordinal))
        {
            return;
        }

        var counted = CountMessageTodayNormal();
        item.Info = info;
        MarkUpdated();
        RefreshCountShown(counted);
    }

    /// <summary>Takes that very item out of the list.</summary>
    public void RemoveItem(TodayFocusDomain item)
    {
        ArgumentNullException.ThrowIfNull(item);

        // By reference, like the garden's removal: the row holds the record itself.
        var counted = CountMessageTodayNormal();
        if (BaseData?.Remove(item) == true)
        {
            MarkUpdated();
            RefreshCountShown(counted);
        }
    }

    /// <summary>The items with a text, fewest focus sessions today first; equal counts keep their list order.</summary>
    public List<TodayFocusDomain> GetMessageToday() =>
        [.. Normal().Select(item => (Item: item, Count: item.GetFocusTimesToday())).OrderBy(p => p.Count).Select(p => p.Item)];

    /// <summary>The items with a text not focused on today, newest first.</summary>
    public List<TodayFocusDomain> GetMessageTodayUnDo() =>
        [.. Normal().Where(item => item.GetFocusTimesToday() == 0).OrderByDescending(item => item.CreateTime)];

    /// <summary>The number of items with a text.</summary>
    public int CountMessageTodayNormal() => Normal().Count();

    private void RefreshCountShown(int before)
    {
        if (CountMessageTodayNormal() != before)
        {
            EventHandler.OnUserInfoRefresh();
        }
    }

    /// <summary>Stamps the item with that id with the app clock's now; an id no longer listed (deleted during the focus) changes nothing.</summary>
    public void MarkLastRunTime(string? id)
    {
        if (string.IsNullOrEmpty(id) || FindById(id) is not { } item)
        {
            return;
        }

        item.LastRunTime = TimeTools.GetSystemTime();
        MarkUpdated();
    }

    protected override void OnDestroy()
    {
        // Blank items are left behind by an add the user never typed into; they go before the final save.
        if (BaseData is { } list)
        {
            list.RemoveAll(item => string.IsNullOrWhiteSpace(item.Info));
            ForceUpdated();
        }

        base.OnDestroy();
    }

    private IEnumerable<TodayFocusDomain> Normal() =>
        BaseData?.Where(item => !string.IsNullOrWhiteSpace(item.Info)) ?? [];
}
