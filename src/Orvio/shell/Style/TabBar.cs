namespace Orvio.Shell;

/// <summary>
/// The look and the selection of a bottom tab bar. A tap selects its tab unless
/// <see cref="CanSelect"/> refuses it (a tab whose page is not open yet); tapping the selected
/// tab again changes nothing.
/// </summary>
public sealed class TabBar : Component
{
    private readonly List<TabItem> _items = new();

    public IReadOnlyList<TabItem> Items => _items;

    /// <summary>The selected tab, or -1 before the first selection.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>Asked before a tab is selected; false leaves the selection as it is.</summary>
    public Func<int, bool>? CanSelect { get; set; }

    /// <summary>Raised with the index of a newly selected tab.</summary>
    public UiEvent<int> OnSelected { get; } = new();

    /// <summary>Selects a tab as a tap would; false when it was already selected, out of range or refused.</summary>
    public bool Select(int index)
    {
        if (index < 0 || index >= _items.Count || index == SelectedIndex)
        {
            return false;
        }

        if (CanSelect is { } canSelect && !canSelect(index))
        {
            return false;
        }

        SelectedIndex = index;
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i].SetSelected(i == index);
        }

        OnSelected.Invoke(index);
        return true;
    }

    public void ShowDot(int index, bool shown) => _items[index].ShowDot(shown);

    internal void Add(TabItem item)
    {
        var index = _items.Count;
        _items.Add(item);
        item.SetSelected(false);
        item.Button.OnClick.AddListener(() => Select(index));
    }
}
