/*
 * Feeds pointer events into the engine's input, one frame per move, and checks where the row, the
 * list and the store end up. The drag takes one direction: to the right it moves the row and may
 * delete its item, upwards it is left to the scroll view around the list. The row follows at a
 * fifth of the pointer's travel, so the distances in the tests are the pointer's and the anchored
 * positions are the row's.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Focus;

namespace Orvio.Tests.Focus;

/// <summary>The swipe on a today row: far enough right deletes it with its fly-out, short springs back, up scrolls the list, down does nothing.</summary>
public sealed class TodayFocusItemDragControllerTests : IDisposable
{
    private readonly ChooserBed _bed = new();

    // pointer travel; whether the row is deleted; whether the list scrolls
    [Theory]
    [InlineData(310, 0, true, false)]
    [InlineData(300, 0, false, false)]
    [InlineData(0, -120, false, true)]
    [InlineData(0, 120, false, false)]
    [InlineData(20, -120, false, true)]
    public void Drag_ByTravel_DeletesSpringsBackOrScrolls(float dx, float dy, bool deleted, bool scrolls)
    {
        // Ten items give the list enough height to scroll; with a single row an upward drag would
        // have nowhere to go.
        for (var i = 0; i < 10; i++)
        {
            _bed.Item("第" + i + "条");
        }

        var list = _bed.OpenToday();
        var rows = list.ItemContent.GetComponentsInChildren<TodayFocusItemController>().ToList();
        var row = rows[1];
        var item = row.CurrentDomain!;
        var scroll = list.ItemContent.Parent!.GetComponent<ScrollView>()!;
        var before = scroll.ContentOffset;

        // The travel must exceed 300: 310 deletes and exactly 300 springs back. With (20, -120)
        // the vertical part is the larger, so the list scrolls and the row stays.
        Drag(row.TopView, new Vector2(dx, dy), frames: 10);

        // The offset must grow by more than 1, so a rounding difference does not pass for
        // scrolling.
        Assert.Equal(scrolls, scroll.ContentOffset.Y > before.Y + 1);
        Assert.False(scroll.IsDragging);
        if (!deleted)
        {
            Assert.Equal(0f, row.TopView.Rect.AnchoredPosition.X);
            Assert.Contains(item, TodayFocusManager.Instance.BaseData!);
            Assert.Empty(_bed.Shell.MessageBoxes);
            return;
        }

        // The item leaves the store at once and the list offers to hide its tip; the row flies out and goes.
        Assert.DoesNotContain(item, TodayFocusManager.Instance.BaseData!);
        Assert.True(TodayFocusManager.Instance.IsDataChange);
        Assert.Equal(TodayFocusController.CloseTipMessage, Assert.Single(_bed.Shell.MessageBoxes).Message);
        _bed.RunFor(0.5);
        // Half a second in, the row is caught midway through its fly-out, partly moved and partly
        // faded; 0.6 seconds later, at 1.1 in all, it must be gone.
        Assert.InRange(row.TopView.Rect.AnchoredPosition.X, 150, 250);
        Assert.InRange(row.CanvasGroup.Alpha, 0.55f, 0.75f);
        _bed.RunFor(0.6);
        Assert.True(row.Owner.IsDestroyed);
        Assert.Equal(9, TodayFocusManager.Instance.BaseData!.Count);
    }

    [Fact]
    public void Drag_DeleteWithTheTipAlreadyHidden_AsksNothing()
    {
        // Set before the list opens. The box after a deletion offers to hide the tip, so with the
        // tip hidden there is nothing to ask.
        _bed.Harness.Run(() => _bed.Settings.ShowTodayFocusTip = false);
        var item = _bed.Item("写周报");
        var list = _bed.OpenToday();
        var row = list.ItemContent.GetComponentsInChildren<TodayFocusItemController>().Single();

        Drag(row.TopView, new Vector2(320, 0), frames: 10);

        Assert.DoesNotContain(item, TodayFocusManager.Instance.BaseData!);
        Assert.Empty(_bed.Shell.MessageBoxes);
    }

    [Fact]
    public void Drag_ShortSlide_FollowsThePointerAtAFifthUpToTheLimit()
    {
        _bed.Item("写周报");
        var list = _bed.OpenToday();
        var row = list.ItemContent.GetComponentsInChildren<TodayFocusItemController>().Single();
        var drag = row.Owner.GetComponent<TodayFocusItemDragController>()!;
        var start = Centre(row.TopView);

        _bed.Harness.Engine.Input.PointerDown(start);
        _bed.Harness.Step();
        // These are distances from the start, not steps: the pointer ends at 400, where a fifth
        // would be 80 and the limit holds the row instead.
        foreach (var x in new[] { 30f, 100f, 400f })
        {
            _bed.Harness.Engine.Input.PointerMove(start + new Vector2(x, 0));
            _bed.Harness.Step();
        }

        Assert.True(drag.IsHorizontalD);
        Assert.True(drag.IsDeleted);
        Assert.Equal(TodayFocusItemDragController.HorDragMaxDis, row.TopView.Rect.AnchoredPosition.X);
        _bed.Harness.Engine.Input.PointerMove(start + new Vector2(100, 0));
        _bed.Harness.Step();
        // A fifth of 100 is 20. Coming back also clears IsDeleted, so the pointer's present place
        // decides, not the farthest one reached.
        Assert.Equal(20f, row.TopView.Rect.AnchoredPosition.X, 3);
        Assert.False(drag.IsDeleted);
        _bed.Harness.Engine.Input.PointerUp(start + new Vector2(100, 0));
        _bed.Harness.Step();
        Assert.Equal(0f, row.TopView.Rect.AnchoredPosition.X);
    }

    // The press lands on the row's text, as a user's finger does.
    private void Drag(SceneObject node, Vector2 delta, int frames)
    {
        var start = Centre(node);
        var input = _bed.Harness.Engine.Input;
        input.PointerDown(start);
        _bed.Harness.Step();
        // Moves in equal parts, one frame each, so the drag is seen to grow: 310 over 10 frames is
        // 31 a frame. A single jump would not resemble a finger.
        for (var i = 1; i <= frames; i++)
        {
            input.PointerMove(start + (delta * (i / (float)frames)));
            _bed.Harness.Step();
        }

        input.PointerUp(start + delta);
        _bed.Harness.Step();
    }

    private Vector2 Centre(SceneObject node)
    {
        // Lays out first, because a rectangle read before the layout may not yet hold the row's
        // place.
        _bed.Harness.Engine.LayoutNow();
        return node.Rect.WorldRect.Center;
    }

    public void Dispose() => _bed.Dispose();
}
