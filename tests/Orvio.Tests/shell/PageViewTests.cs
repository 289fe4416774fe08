/*
 * Checks how PageView lists its page positions, picks a page when a drag ends and eases the scroll
 * towards it. Positions are normalised from 0 to 1 over the scrollable width. CreateSut builds the
 * pages and runs layout and one frame. Tests then drag, or set the scroll position and call the
 * drag handlers themselves, and let time pass for the easing.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class PageViewTests : IDisposable
{
    private const float ViewWidth = 600f;

    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Start_ThreePagesOneViewWideEach_ListsTheirPositionsAndPageZero()
    {
        var sut = CreateSut(pages: 3);

        // Three pages of 600 are 1800 wide, which leaves 1200 to scroll in a 600 view. Page 1 is
        // therefore at 600/1200 = 0.5.
        Assert.Equal([0f, 0.5f, 1f], sut.PagePositions);
        Assert.Equal(0, sut.CurrentPage);
        Assert.Equal("当前页码：0", sut.CurPage!.Text);
    }

    [Fact]
    public void Drag_ReleasedAtThreeTenths_SnapsToPageOne()
    {
        var sut = CreateSut(pages: 3);

        // The scrollable width is 2 × ViewWidth, so moving 360 to the left ends at 0.3. That is
        // 0.2 from page 1 and 0.3 from page 0.
        _harness.Drag("View", new Vector2(-0.3f * 2 * ViewWidth, 0));
        // The page number changes on release; the scroll position needs the following half second
        // to catch up.
        Assert.Equal(1, sut.CurrentPage);
        _harness.RunFor(0.5);

        Assert.Equal(0.5f, sut.Scroll.HorizontalNormalized, 3);
        Assert.Equal("当前页码：1", sut.CurPage!.Text);
    }

    // released at, page it snaps to (a tie keeps the lower page)
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.26f, 1)]
    [InlineData(0.8f, 2)]
    [InlineData(1f, 2)]
    public void EndDrag_Position_PicksTheNearestPage(float released, int page)
    {
        var sut = CreateSut(pages: 3);
        sut.OnBeginDrag(new PointerEventData());
        sut.Scroll.HorizontalNormalized = released;

        sut.OnEndDrag(new PointerEventData());
        _harness.RunFor(0.5);

        Assert.Equal(page, sut.CurrentPage);
        Assert.Equal(sut.PagePositions[page], sut.Scroll.HorizontalNormalized, 3);
    }

    [Fact]
    public void Update_BeforeTheFirstDragEnds_LeavesThePositionAlone()
    {
        var sut = CreateSut(pages: 3);
        // No drag has ended, so there is no target yet and the frames that follow must not pull
        // the position to a page.
        sut.Scroll.HorizontalNormalized = 0.3f;

        _harness.RunFor(1);

        Assert.Equal(0.3f, sut.Scroll.HorizontalNormalized, 3);
    }

    [Fact]
    public void Update_AfterRelease_EasesByAGrowingShareOfTheWayLeft()
    {
        var sut = CreateSut(pages: 3);
        sut.Scroll.HorizontalNormalized = 0.3f;
        // Ending a drag is enough to start the easing, even without a begin. From 0.3 the target
        // is 0.5, and one frame brings it to about 0.3133.
        sut.OnEndDrag(new PointerEventData());

        _harness.Step();

        // One frame: timer 1/60 s, share 4/60 of the remaining 0.2.
        Assert.Equal(0.3f + (0.2f * 4f / 60f), sut.Scroll.HorizontalNormalized, 3);
    }

    [Fact]
    public void Start_OnePageNoWiderThanTheView_StandsAtTheStart()
    {
        var sut = CreateSut(pages: 1);

        // One page as wide as the view leaves a scrollable width of zero, so its position must be
        // a plain 0 and not the result of dividing by zero.
        sut.OnEndDrag(new PointerEventData());

        Assert.Equal([0f], sut.PagePositions);
        Assert.Equal(0, sut.CurrentPage);
    }

    private PageView CreateSut(int pages)
    {
        PageView? sut = null;
        _harness.Run(() =>
        {
            sut = PageViewTemplate.Create(_harness.Canvas, "Pages", ViewWidth, 400);
            for (var i = 0; i < pages; i++)
            {
                PageViewTemplate.AddPage(sut, "Page" + i);
            }
        });
        // Layout has to run before the first frame, because the page positions are derived from
        // the laid-out widths.
        _harness.Engine.LayoutNow();
        _harness.Step();
        return sut!;
    }
}
