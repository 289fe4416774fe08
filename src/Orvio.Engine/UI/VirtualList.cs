namespace Orvio.Engine;

/// <summary>
/// A long column of equal rows of which only those in the scroll view's viewport (and a few
/// beyond each edge) exist. It sits on the scroll view's content next to its vertical layout
/// group: two spacers stand in for the rows above and below the built ones, so the content keeps
/// the whole list's height and the scrollbar and drag behave as for a fully built list. A row that
/// leaves the window is kept and bound again to the next index that comes into view.
/// </summary>
public sealed class VirtualList : Component, IAfterLayout
{
    private readonly Dictionary<int, SceneObject> _built = new();
    private readonly Stack<SceneObject> _spare = new();
    private SceneObject? _top;
    private SceneObject? _bottom;
    private ScrollView? _scroll;
    private Func<SceneObject, SceneObject>? _create;
    private Action<SceneObject, int>? _bind;
    private int _first;
    private int _end;

    /// <summary>Rows built beyond each edge of the viewport, so a short scroll shows no gap.</summary>
    public int Margin { get; set; } = 2;

    /// <summary>How many rows the list holds.</summary>
    public int Count { get; private set; }

    /// <summary>The height of every row.</summary>
    public float ItemHeight { get; private set; }

    /// <summary>The first index built.</summary>
    public int FirstBuilt => _first;

    /// <summary>One past the last index built.</summary>
    public int EndBuilt => _end;

    /// <summary>The scroll view that moves this list; the parent's one whose content this is, unless set.</summary>
    public ScrollView? Scroll
    {
        get => _scroll ??= FindScroll();
        set
        {
            _scroll?.OnValueChanged.RemoveListener(OnScrolled);
            _scroll = value;
            _scroll?.OnValueChanged.AddListener(OnScrolled);
        }
    }

    /// <summary>The row built for <paramref name="index"/>, if it is in the window.</summary>
    public SceneObject? RowAt(int index) => _built.GetValueOrDefault(index);

    /// <summary>
    /// Shows <paramref name="count"/> rows of <paramref name="itemHeight"/>; the rows built before
    /// are dropped. <paramref name="create"/> makes an empty row under the given parent,
    /// <paramref name="bind"/> fills a row (new or reused) for an index.
    /// </summary>
    public void Show(int count, float itemHeight, Func<SceneObject, SceneObject> create, Action<SceneObject, int> bind)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(bind);
        Clear();
        Count = count;
        ItemHeight = Math.Max(1f, itemHeight);
        _create = create;
        _bind = bind;
        _ = Scroll;
        Refresh();
    }

    /// <summary>Drops every row and both spacers.</summary>
    public void Clear()
    {
        foreach (var row in _built.Values)
        {
            SceneObject.Destroy(row);
        }

        foreach (var row in _spare)
        {
            SceneObject.Destroy(row);
        }

        _built.Clear();
        _spare.Clear();
        SceneObject.Destroy(_top);
        SceneObject.Destroy(_bottom);
        _top = null;
        _bottom = null;
        _first = 0;
        _end = 0;
        Count = 0;
    }

    /// <summary>Builds and drops rows for the viewport as it is now.</summary>
    public void Refresh()
    {
        if (_create is null || _bind is null || Owner.IsDestroyed)
        {
            return;
        }

        var (first, end) = Window();
        if (first == _first && end == _end && _top is { IsDestroyed: false } && AllAlive())
        {
            return;
        }

        // Someone else may have emptied the content (a new load clears it); start over then.
        if (_top is null or { IsDestroyed: true } || _bottom is null or { IsDestroyed: true } || !AllAlive())
        {
            Restart();
        }

        foreach (var index in _built.Keys.Where(i => i < first || i >= end).ToArray())
        {
            var row = _built[index];
            _built.Remove(index);
            row.SetActive(false);
            _spare.Push(row);
        }

        for (var index = first; index < end; index++)
        {
            if (_built.ContainsKey(index))
            {
                continue;
            }

            var row = _spare.Count > 0 ? _spare.Pop() : _create(Owner);
            row.SetActive(true);
            _built[index] = row;
            _bind(row, index);
        }

        _first = first;
        _end = end;
        Arrange();
    }

    void IAfterLayout.AfterLayout() => Refresh();

    protected override void OnDestroy() => Scroll = null;

    private static void SetHeight(SceneObject spacer, int rows, float pitch, float spacing)
    {
        spacer.SetActive(rows > 0);
        if (rows > 0)
        {
            spacer.GetComponent<LayoutElement>()!.PreferredHeight = (rows * pitch) - spacing;
        }
    }

    private bool AllAlive() => _built.Values.All(r => !r.IsDestroyed) && _spare.All(r => !r.IsDestroyed);

    private void Restart()
    {
        SceneObject.Destroy(_top);
        SceneObject.Destroy(_bottom);
        foreach (var row in _built.Values.Concat(_spare))
        {
            SceneObject.Destroy(row);
        }

        _built.Clear();
        _spare.Clear();
        _top = Spacer("ListAbove");
        _bottom = Spacer("ListBelow");
    }

    private SceneObject Spacer(string name)
    {
        var spacer = new SceneObject(name, Owner);
        spacer.AddComponent<LayoutElement>().FlexibleWidth = 1;
        spacer.SetActive(false);
        return spacer;
    }

    // Keeps the spacers and the built rows together, in index order, after whatever else the
    // content holds before them.
    private void Arrange()
    {
        var (spacing, _) = Gaps();
        var pitch = ItemHeight + spacing;
        SetHeight(_top!, _first, pitch, spacing);
        SetHeight(_bottom!, Count - _end, pitch, spacing);
        var at = _top!.SiblingIndex;
        for (var index = _first; index < _end; index++)
        {
            _built[index].SetSiblingIndex(++at);
        }

        _bottom!.SetSiblingIndex(at + 1);
    }

    private (int First, int End) Window()
    {
        if (Count == 0)
        {
            return (0, 0);
        }

        var (spacing, padTop) = Gaps();
        var pitch = ItemHeight + spacing;
        var scroll = Scroll;
        var offset = scroll?.ContentOffset.Y ?? 0f;
        var view = scroll is null ? float.PositiveInfinity : scroll.Viewport.Rect.LocalRect.Height;
        if (view <= 0)
        {
            // Not laid out yet: one screenful's guess beats building everything.
            view = ItemHeight * 8;
        }

        // Row i shows when its top is above the viewport's bottom and its bottom below its top.
        var first = (int)Math.Floor((offset - padTop - ItemHeight) / pitch) + 1 - Margin;
        var end = float.IsPositiveInfinity(view) ? Count : (int)Math.Ceiling((offset + view - padTop) / pitch) + Margin;
        return (Math.Clamp(first, 0, Count), Math.Clamp(end, 0, Count));
    }

    private (float Spacing, float PadTop) Gaps() =>
        Owner.GetComponent<VerticalLayoutGroup>() is { } group ? (group.Spacing, group.Padding.Top) : (0f, 0f);

    private ScrollView? FindScroll()
    {
        var scroll = Owner.Parent?.GetComponent<ScrollView>();
        if (scroll is null || scroll.Content != Owner)
        {
            return null;
        }

        scroll.OnValueChanged.AddListener(OnScrolled);
        return scroll;
    }

    private void OnScrolled(System.Numerics.Vector2 position) => Refresh();
}
