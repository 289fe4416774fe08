/*
 * Shares a text through a fake clipboard and an overlay attached to the harness engine, then
 * checks both results: what was written and what the banner shows.
 */
using Orvio.Desktop.Services;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopShareServiceTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly DesktopOverlay _overlay = new();
    private readonly FakeClipboard _clipboard = new();

    public DesktopShareServiceTests()
    {
        _overlay.Attach(_harness.Engine);
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void ShareText_Text_GoesToTheClipboardAndABannerSaysSo()
    {
        var sut = new DesktopShareService(_clipboard, _overlay);

        sut.ShareText("邀请", "来和我一起专注 https://example.com/c?code=AB12", "分享到");
        _harness.Step();

        // The whole list is compared, so the text must be written once, unchanged, without the
        // title or the chooser's caption mixed in.
        Assert.Equal(["来和我一起专注 https://example.com/c?code=AB12"], _clipboard.Writes);
        Assert.Equal("分享到", _harness.TextOf("DesktopOverlay/DesktopBanner/Title"));
        Assert.Equal(DesktopShareService.CopiedText, _harness.TextOf("DesktopOverlay/DesktopBanner/Text"));
    }
}
