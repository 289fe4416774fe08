/*
 * Checks the banner that desktop services use to show messages: its text, its place, how long it
 * stays and how it is dismissed or replaced. The overlay is attached to the harness's engine
 * first, and each test steps after ShowBanner before looking at the result.
 */
using Orvio.Desktop.Services;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopOverlayTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly DesktopOverlay _sut = new();

    public DesktopOverlayTests()
    {
        _sut.Attach(_harness.Engine);
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void ShowBanner_ShowsTitleAndTextAboveTheCanvasForAFewSeconds()
    {
        _sut.ShowBanner("专注结束", "<b>休息</b>一下");
        _harness.Step();

        Assert.Equal("专注结束", _harness.TextOf("DesktopOverlay/DesktopBanner/Title"));
        // Tags in the text come back unchanged rather than being stripped.
        Assert.Equal("<b>休息</b>一下", _harness.TextOf("DesktopOverlay/DesktopBanner/Text"));
        // The overlay's root comes after the canvas in the engine's root list, which places it
        // above the pages.
        Assert.True(_harness.Engine.Roots.IndexOf(_sut.Root!) > _harness.Engine.Roots.IndexOf(_harness.Canvas));

        _harness.RunFor(DesktopOverlay.BannerSeconds + 0.1);

        Assert.False(_harness.IsShown(DesktopOverlay.BannerName));
    }

    /// <summary>
    /// Compared with the heights the page templates declare, so a taller top bar makes this test
    /// fail.
    /// </summary>
    [Fact]
    public void ShowBanner_SitsBelowThePagesTopBar()
    {
        _sut.ShowBanner("休息结束", "点击去重新开始");
        _harness.Step();

        var banner = _harness.Find(DesktopOverlay.BannerName).Rect.WorldRect;
        Assert.True(banner.Y >= Orvio.Shell.HomeFrameTemplate.TopBarHeight, $"the banner starts at {banner.Y}, over the top bar");
        Assert.True(banner.Y >= Orvio.Focus.FocusPageTemplate.TopHeight);
    }

    [Fact]
    public void ShowBanner_Tapped_GoesAway()
    {
        _sut.ShowBanner("标题", "正文");
        _harness.Step();

        _harness.Tap(DesktopOverlay.BannerName);
        _harness.Step();

        Assert.False(_harness.IsShown(DesktopOverlay.BannerName));
    }

    /// <summary>
    /// The second banner arrives while the first is up; two seconds later there must still be
    /// exactly one node, carrying the newer text.
    /// </summary>
    [Fact]
    public void ShowBanner_WhileOneShows_ReplacesIt()
    {
        _sut.ShowBanner("一", "first");
        _harness.RunFor(3);
        _sut.ShowBanner("二", "second");
        _harness.RunFor(2);

        Assert.Single(_sut.Root!.Children, c => c.Name == DesktopOverlay.BannerName);
        Assert.Equal("second", _harness.TextOf("DesktopOverlay/DesktopBanner/Text"));
    }
}
