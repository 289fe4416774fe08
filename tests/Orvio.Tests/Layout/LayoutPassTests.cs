/*
 * Checks the rectangles, scroll offsets and hit tests that the layout pass produces. A test builds
 * a small tree under the harness canvas, calls Step so that the layout is computed, and compares
 * the result with numbers worked out by hand. After a change to text, scroll position or active
 * state it must step again before reading. The scroll view tests share BuildList, and the expected
 * values depend on its sizes and on a canvas of 720 by 1280.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Layout;

public sealed class LayoutPassTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Fact]
    public void Anchors_StretchAndPin_ComputeCanvasRectangles()
    {
        var panel = new SceneObject("Panel", _harness.Canvas);
        panel.Rect.StretchFull(left: 20, top: 100, right: 20, bottom: 50);
        var badge = new SceneObject("Badge", panel);
        // Anchored to the panel's top right corner: the right edge lies 10 px inside 700, so x is
        // 690 - 40 = 650, and y is 100 + 10 = 110.
        badge.Rect.Place(new Vector2(1, 0), new Vector2(40, 30), new Vector2(-10, 10));

        _harness.Step();

        // The insets come off the 720 by 1280 canvas: 720 - 20 - 20 = 680 wide and 1280 - 100 - 50
        // = 1130 high.
        Assert.Equal(new RectF(20, 100, 680, 1130), panel.Rect.WorldRect);
        Assert.Equal(new RectF(20 + 680 - 10 - 40, 110, 40, 30), badge.Rect.WorldRect);
    }

    [Fact]
    public void Scale_AppliesAroundPivotToTheSubtree()
    {
        var box = new SceneObject("Box", _harness.Canvas);
        box.Rect.Place(Vector2.Zero, new Vector2(100, 100));
        box.Rect.Pivot = new Vector2(0.5f, 0.5f);
        // With a centred pivot this position is the middle of the box. Half scale shrinks 100 px
        // to 50 around it, so the edge lies at 100 - 25 = 75.
        box.Rect.AnchoredPosition = new Vector2(100, 100);
        box.Rect.LocalScale = new Vector2(0.5f, 0.5f);
        var inner = new SceneObject("Inner", box);
        inner.Rect.StretchFull();

        _harness.Step();

        Assert.Equal(new RectF(75, 75, 50, 50), box.Rect.WorldRect);
        // The child has no scale of its own; it matches the box only because the parent's scale
        // carries down the subtree.
        Assert.Equal(new RectF(75, 75, 50, 50), inner.Rect.WorldRect);
    }

    [Fact]
    public void VerticalGroup_InScrollView_StacksRowsAndFitsContent()
    {
        var (scroll, content) = BuildList(rows: 20, rowHeight: 100, spacing: 10);

        _harness.Step();

        // Twenty rows, nineteen gaps and the padding at both ends: 2000 + 190 + 16 = 2206.
        Assert.Equal(20 * 100 + 19 * 10 + 2 * 8, content.Rect.Height);
        var third = content.GetChild(2).Rect.WorldRect;
        // The list starts at y 200, and two rows with their gaps precede this one: 200 + 8 + 220 =
        // 428. The padding on both sides leaves 384 of the 400 px width.
        Assert.Equal(new RectF(0 + 8, 200 + 8 + 2 * 110, 400 - 16, 100), third);
        Assert.Equal(1f, scroll.VerticalNormalized, 3);
    }

    [Fact]
    public void ScrollView_NormalizedZeroIsTheBottom_AndDragMovesContent()
    {
        var (scroll, content) = BuildList(rows: 20, rowHeight: 100, spacing: 10);
        _harness.Step();

        scroll.VerticalNormalized = 0f;
        _harness.Step();
        // The scroll range is the content height less the 600 px viewport: 2206 - 600 = 1606.
        var maxOffset = content.Rect.Height - 600;
        Assert.Equal(maxOffset, scroll.ContentOffset.Y, 1);
        // Scrolled to the end, the content's origin lies above the canvas, at 200 - 1606 = -1406.
        Assert.Equal(200 + 600 - content.Rect.Height, content.Rect.WorldOrigin.Y, 1);

        scroll.VerticalNormalized = 1f;
        _harness.Step();
        // Without inertia the content stops where the drag ends, so the offset can be compared
        // with the drag distance.
        scroll.Inertia = false;
        _harness.Drag("List", new Vector2(0, -300));
        // Dragging up by 300 from the top raises the offset by 300, since the offset grows as the
        // content moves up.
        Assert.Equal(300, scroll.ContentOffset.Y, 1);
    }

    [Fact]
    public void ScrollView_ClipsHitTestingToViewport()
    {
        var (_, content) = BuildList(rows: 20, rowHeight: 100, spacing: 10);
        _harness.Step();

        var hiddenRow = content.GetChild(10);
        var centre = hiddenRow.Rect.WorldRect.Center;
        // Row 10 starts at 200 + 8 + 10 * 110 = 1308, so its centre is at 1358, below the
        // viewport's bottom edge at 800.
        Assert.True(centre.Y > 800);
        Assert.Null(_harness.Engine.Input.Raycast(centre));
    }

    [Fact]
    public void TextChange_ResizesRowAndMovesItsSiblings()
    {
        var column = new SceneObject("Column", _harness.Canvas);
        column.Rect.Place(Vector2.Zero, new Vector2(200, 0));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandWidth = true;
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = new SceneObject("Text", column).AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "短";
        var after = new SceneObject("After", column);
        after.Rect.SetHeight(30);
        _harness.Step();
        // One line of 20 px text is 25 px high, and with no spacing the sibling starts right below
        // it.
        Assert.Equal(25, label.Rect.Height);
        Assert.Equal(25, after.Rect.LocalRect.Y);

        // 25 CJK characters of 20 px wrap onto 3 lines of 10 in a 200 px column.
        label.Text = new string('长', 25);
        _harness.Step();

        Assert.Equal(75, label.Rect.Height);
        Assert.Equal(75, after.Rect.LocalRect.Y);
        // The fitter follows the text as well: 75 px of label plus the 30 px sibling.
        Assert.Equal(105, column.Rect.Height);
    }

    [Fact]
    public void GridGroup_FillsRowsOfFixedColumns()
    {
        var grid = new SceneObject("Grid", _harness.Canvas);
        grid.Rect.Place(Vector2.Zero, new Vector2(330, 0));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.GridSpacing = new Vector2(10, 5);
        // Three columns take 3 * 100 + 2 * 10 = 320 px and fit the 330 px width.
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 7; i++)
        {
            _ = new SceneObject("Cell" + i, grid);
        }

        _harness.Step();

        // Index 4 is the second cell of the second row: x = 100 + 10 and y = 50 + 5.
        Assert.Equal(new RectF(110, 55, 100, 50), grid.GetChild(4).Rect.LocalRect);
        // Seven cells in three columns need three rows, the last holding a single cell.
        Assert.Equal(3 * 50 + 2 * 5, grid.Rect.Height);
    }

    [Fact]
    public void HorizontalGroup_MeasuresHeightAtTheWidthsChildrenGet()
    {
        // A list row: a fixed icon, then a flexible column of text that takes the rest and wraps.
        var row = new SceneObject("Row", _harness.Canvas);
        row.Rect.Place(Vector2.Zero, new Vector2(300, 0));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        row.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var icon = new SceneObject("Icon", row);
        icon.Rect.SetSize(60, 60);
        var column = new SceneObject("Texts", row);
        column.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;
        column.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var title = new SceneObject("Title", column).AddComponent<Label>();
        title.FontSize = 20;
        title.Text = new string('字', 30);

        _harness.Step();

        // 240 px left for the column: 12 characters a line, 3 lines of 25 px.
        Assert.Equal(240, column.Rect.Width);
        // The text is taller than the 60 px icon and sets the row height. Measured at the full 300
        // px it would wrap to two lines, 50 px, and the row would come out too low.
        Assert.Equal(75, row.Rect.Height);
        Assert.Equal(75, title.Rect.Height);
    }

    [Fact]
    public void ObjectBuiltInactive_IsLaidOutWhenActivated()
    {
        var tip = new SceneObject("Tip", _harness.Canvas);
        // The child, its text and the placement are added while the object is inactive, with steps
        // in between, so activation itself has to bring the layout up to date.
        tip.SetActive(false);
        _harness.Step();
        var label = new SceneObject("Text", tip).AddComponent<Label>();
        label.Text = "提示";
        tip.Rect.Place(Vector2.Zero, new Vector2(200, 50), new Vector2(10, 20));
        _harness.Step();

        tip.SetActive(true);
        _harness.Step();

        Assert.Equal(new RectF(10, 20, 200, 50), tip.Rect.WorldRect);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Builds a 400 by 600 list at y 200 that serves as its own viewport, so the visible part spans
    /// y 200 to 800. The caller must step before reading any rectangle.
    /// </summary>
    private (ScrollView Scroll, SceneObject Content) BuildList(int rows, float rowHeight, float spacing)
    {
        var list = new SceneObject("List", _harness.Canvas);
        list.Rect.Place(Vector2.Zero, new Vector2(400, 600), new Vector2(0, 200));
        list.AddComponent<Image>().Color = Color.White;
        var scroll = list.AddComponent<ScrollView>();
        scroll.Viewport = list;
        var content = new SceneObject("Content", list);
        scroll.Content = content;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = Padding.All(8);
        group.ChildForceExpandWidth = true;
        // Makes the content as high as its rows, which gives the scroll view its range.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < rows; i++)
        {
            var row = new SceneObject("Row" + i, content);
            // The group takes the row height from this element, while the forced expansion sets
            // the width.
            row.AddComponent<LayoutElement>().PreferredHeight = rowHeight;
            row.AddComponent<Image>();
        }

        return (scroll, content);
    }
}
