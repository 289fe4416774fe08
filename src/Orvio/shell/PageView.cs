using System.Globalization;

namespace Orvio.Shell;

/// <summary>
/// Horizontal paging over the scroll view on the same object: a released drag picks the page
/// nearest to where the content stands and eases there. Page i stands at i × view width ÷
/// (content width − view width), as a normalised scroll position.
/// </summary>
public sealed class PageView : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public const string PageFormat = "当前页码：{0}";

    private readonly List<float> _pages = [];
    private bool _dragging;
    private bool _eased;
    private float _timer;

    public float Speed { get; set; } = 4f;

    /// <summary>Reads "当前页码：n" of the current page, when set.</summary>
    public Label? CurPage { get; set; }

    public ScrollView Scroll { get; private set; } = null!;

    public int CurrentPage { get; private set; }

    /// <summary>The normalised position the view eases towards.</summary>
    public float TargetPosition { get; private set; }

    /// <summary>Each page's normalised scroll position, in page order.</summary>
    public IReadOnlyList<float> PagePositions => _pages;

    public void OnBeginDrag(PointerEventData data) => _dragging = true;

    public void OnEndDrag(PointerEventData data)
    {
        _dragging = false;
        Scroll.StopMovement();
        MeasurePages();
        if (_pages.Count == 0)
        {
            return;
        }

        var position = Scroll.HorizontalNormalized;
        var nearest = 0;
        for (var i = 1; i < _pages.Count; i++)
        {
            // Strictly nearer only: on a tie the lower page stays.
            if (Math.Abs(_pages[i] - position) < Math.Abs(_pages[nearest] - position))
            {
                nearest = i;
            }
        }

        CurrentPage = nearest;
        TargetPosition = _pages[nearest];
        _timer = 0f;
        _eased = true;
        ShowPage();
    }

    protected override void Awake() => Scroll = Owner.GetOrAddComponent<ScrollView>();

    protected override void Start()
    {
        MeasurePages();
        CurrentPage = 0;
        ShowPage();
    }

    protected override void Update()
    {
        if (_dragging || !_eased)
        {
            return;
        }

        _timer += Engine.DeltaTime;
        var position = Scroll.HorizontalNormalized;
        var step = Math.Clamp(_timer * Speed, 0f, 1f);
        Scroll.HorizontalNormalized = position + ((TargetPosition - position) * step);
    }

    private void MeasurePages()
    {
        _pages.Clear();
        if (Scroll.Content is not { } content)
        {
            return;
        }

        var view = Scroll.Viewport.Rect.Width;
        var room = content.Rect.Width - view;
        var index = 0;
        foreach (var child in content.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            // Content no wider than the view has nowhere to scroll: every page stands at the start.
            _pages.Add(room > 0 ? Math.Min(1f, index * view / room) : 0f);
            index++;
        }
    }

    private void ShowPage()
    {
        if (CurPage is not null)
        {
            CurPage.Text = string.Format(CultureInfo.InvariantCulture, PageFormat, CurrentPage);
        }
    }
}
