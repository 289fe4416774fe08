/*
 * Checks that a VirtualList builds just the rows near the viewport, yet places them and sizes its
 * content as if all rows existed. BuildList sets up the scroll view, content and list, and Create
 * supplies and counts the row objects. Tests change the offset, height or row count, step the
 * harness so that the list catches up, then call AssertWindow. That helper works out the expected
 * rows from the layout constants alone, so these must match what BuildList gives the layout group.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.UI;

public sealed class VirtualListTests : IDisposable
{
    /// <summary>
    /// The viewport's own place on the canvas. Being non-zero, it makes the world position of a row
    /// differ from its position in the list.
    /// </summary>
    private const float Top = 200;
    private const float Pad = 8;
    private const float RowHeight = 100;
    private const float Spacing = 10;
    /// <summary>
    /// Distance from one row's top to the next, 110; row 3 starts at 8 + 3 * 110 = 338 in the
    /// content.
    /// </summary>
    private const float Pitch = RowHeight + Spacing;

    private readonly EngineHarness _harness = new();
    private int _created;

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(1000, 0f)]
    [InlineData(1000, 0.5f)]
    [InlineData(1000, 1f)]
    [InlineData(1000, 0.37f)]
    [InlineData(3, 0f)]
    [InlineData(3, 1f)]
    [InlineData(0, 0f)]
    public void Show_ScrolledAnywhere_BuildsExactlyTheRowsInViewWhereAFullListWouldHaveThem(int count, float share)
    {
        var (scroll, content, list) = BuildList(count, viewHeight: 600);
        _harness.Step();

        // The share is of the largest offset: 110006 - 600 = 109406 for 1000 rows, and 0 for the
        // short lists, which have nothing to scroll.
        _harness.Run(() => scroll.SetContentOffset(new Vector2(0, share * scroll.MaxOffset.Y)));
        _harness.Step();

        // Spacing lies only between rows, so 3 rows give 16 + 300 + 20 = 336. Math.Max keeps an
        // empty list at the padding of 16 instead of taking off one spacing.
        Assert.Equal((Pad * 2) + (count * RowHeight) + (Math.Max(0, count - 1) * Spacing), content.Rect.Height);
        AssertWindow(scroll, list, count, viewHeight: 600);
    }

    [Fact]
    public void Scroll_DownAndBack_ReusesRowsAndEachShowsItsOwnIndex()
    {
        var (scroll, _, list) = BuildList(1000, viewHeight: 600);
        _harness.Step();
        var mostBuilt = list.EndBuilt - list.FirstBuilt;

        for (var step = 1; step <= 40; step++)
        {
            // Steps of 37 are shorter than a row, so the window moves gradually and rows are
            // caught at many partly visible positions. The last offset is 1480.
            var y = step * 37f;
            _harness.Run(() => scroll.SetContentOffset(new Vector2(0, y)));
            _harness.Step();
            AssertWindow(scroll, list, 1000, viewHeight: 600);
            mostBuilt = Math.Max(mostBuilt, list.EndBuilt - list.FirstBuilt);
        }

        _harness.Run(() => scroll.SetContentOffset(Vector2.Zero));
        _harness.Step();

        // The jump back to the top must bind the reused rows to their first indices again, which
        // the name check in here proves.
        AssertWindow(scroll, list, 1000, viewHeight: 600);
        // Thirteen rows' worth of scrolling made no row beyond the most ever shown at once.
        Assert.Equal(mostBuilt, _created);
    }

    [Fact]
    public void Resize_TallerThenShorter_FollowsTheViewport()
    {
        var (scroll, _, list) = BuildList(1000, viewHeight: 600);
        _harness.Step();
        _harness.Run(() => scroll.SetContentOffset(new Vector2(0, 5000)));
        _harness.Step();

        // The offset stays at 5000, where rows 45 to 50 show. A height of 1000 extends that to row
        // 54, and 300 cuts it to row 48.
        scroll.Owner.Rect.SetHeight(1000);
        _harness.Step();
        AssertWindow(scroll, list, 1000, viewHeight: 1000);

        scroll.Owner.Rect.SetHeight(300);
        _harness.Step();
        AssertWindow(scroll, list, 1000, viewHeight: 300);
    }

    [Fact]
    public void Show_AfterSomeoneEmptiedTheContent_StartsOverWithTheNewRows()
    {
        var (scroll, content, list) = BuildList(1000, viewHeight: 600);
        _harness.Step();

        _harness.Run(() =>
        {
            // The rows are destroyed without the list being told, and Show follows before any
            // frame runs, so the list has to notice by itself that its old rows are gone.
            content.DestroyChildren();
            list.Show(2, RowHeight, Create, (row, index) => row.Name = "New" + index);
        });
        _harness.Step();

        Assert.Equal(["New0", "New1"], content.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("New", StringComparison.Ordinal)).Select(c => c.Name));
        Assert.Equal((Pad * 2) + (2 * RowHeight) + Spacing, content.Rect.Height);
        // The content is now 226 high, less than the viewport's 600, so the old scroll range must
        // have collapsed.
        Assert.Equal(0, scroll.MaxOffset.Y);
    }

    // Every row that shows in the viewport is built, at the place it would hold in a fully built
    // list and bound to its own index; nothing beyond the margin is built.
    private static void AssertWindow(ScrollView scroll, VirtualList list, int count, float viewHeight)
    {
        var offset = scroll.ContentOffset.Y;
        var visible = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var y = Pad + (i * Pitch) - offset;
            // A row that only touches an edge doesn't count as visible. At offset 0 and height
            // 600, row 5 starts at 558 and counts, while row 6 at 668 does not.
            if (y < viewHeight && y + RowHeight > 0)
            {
                visible.Add(i);
            }
        }

        var built = Enumerable.Range(list.FirstBuilt, list.EndBuilt - list.FirstBuilt).ToList();
        Assert.All(visible, i => Assert.Contains(i, built));
        // The margin is allowed once above and once below the visible rows.
        Assert.True(built.Count <= visible.Count + (2 * list.Margin), $"{built.Count} rows built for {visible.Count} in view");
        foreach (var i in built)
        {
            var row = list.RowAt(i)!;
            Assert.Equal("Item" + i, row.Name);
            // Compared to two decimals, because large offsets leave small float errors.
            Assert.Equal(Top + Pad + (i * Pitch) - offset, row.Rect.WorldRect.Y, 2);
        }
    }

    /// <summary>
    /// The name "Fresh" matches no expected name, so a row that was never bound fails the checks.
    /// The counter shows whether scrolling reuses rows or makes new ones.
    /// </summary>
    private SceneObject Create(SceneObject parent)
    {
        _created++;
        var row = new SceneObject("Fresh", parent);
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        row.AddComponent<Image>();
        return row;
    }

    private (ScrollView Scroll, SceneObject Content, VirtualList List) BuildList(int count, float viewHeight)
    {
        var view = new SceneObject("List", _harness.Canvas);
        view.Rect.Place(Vector2.Zero, new Vector2(400, viewHeight), new Vector2(0, Top));
        view.AddComponent<Image>().Color = Color.White;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = view;
        var content = new SceneObject("Content", view);
        scroll.Content = content;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = Spacing;
        group.Padding = Padding.All(Pad);
        group.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var list = content.AddComponent<VirtualList>();
        // Show only hands over the count, the factory and the binder; callers must step the
        // harness before they read the built range.
        _harness.Run(() => list.Show(count, RowHeight, Create, (row, index) => row.Name = "Item" + index));
        return (scroll, content, list);
    }
}
