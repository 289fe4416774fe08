/*
 * Checks which links the URL opener passes to a browser and which it refuses, directly and through
 * the web view service built on it. The browser is a delegate that records links, so no program
 * starts. CreateSut collects the launched links and the log messages in the two lists, while the
 * TryOpen test builds its own opener with an awaited launch.
 */
using Orvio.Desktop.Services;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopUrlOpenerTests
{
    private readonly List<string> _launched = [];
    private readonly List<(string Message, LogType Type)> _log = [];

    [Theory]
    [InlineData("https://example.com/terms")]
    [InlineData("http://127.0.0.1:5000/privacy?lang=zh")]
    public void Open_HttpOrHttpsLink_IsHandedToTheBrowserAsWritten(string url)
    {
        var opened = CreateSut().Open(url);

        Assert.True(opened);
        Assert.Equal([url], _launched);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/page")]
    [InlineData("http://exa mple.com")]
    [InlineData("-h")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("")]
    public void Open_AnyOtherLink_IsRefusedAndLogged(string url)
    {
        // The refused links fail in different ways: some have another scheme, one has a space in
        // its host, and "-h" would read as an option to a launcher. On Linux .NET parses
        // "/relative/page" as an absolute file URI, so being absolute is not enough.
        var opened = CreateSut().Open(url);

        Assert.False(opened);
        Assert.Empty(_launched);
        Assert.Contains(_log, l => l.Type == LogType.Warning && l.Message.Contains("Refused", StringComparison.Ordinal));
    }

    [Fact]
    public void WebViewOpen_RefusedLink_NeverReachesTheBrowser()
    {
        var sut = new DesktopWebViewService(CreateSut());

        sut.Open("intent://scan/#Intent;end", "标题", Color.White);
        // The good link shows that the service does launch, so its being alone in the list means
        // the first one was dropped.
        sut.Open("https://example.com/agreement", "用户协议", Color.White);

        Assert.Equal(["https://example.com/agreement"], _launched);
    }

    // the link, whether a browser took it, what the web view answers
    [Theory]
    [InlineData("https://example.com/agreement", true, true)]
    [InlineData("https://example.com/agreement", false, false)]
    [InlineData("javascript:alert(1)", true, false)]
    public async Task WebViewTryOpen_ByLinkAndBrowser_AnswersWhetherThePageWasShown(string url, bool browserTookIt, bool shown)
    {
        var log = new EngineLog();
        var tried = new List<string>();
        var sut = new DesktopWebViewService(new DesktopUrlOpener(log, launchChecked: link =>
        {
            tried.Add(link);
            return Task.FromResult(browserTookIt);
        }));

        Assert.Equal(shown, await sut.TryOpen(url, "用户协议", Color.White));
        // A refused link must not reach the browser delegate even when that would answer true, as
        // in the javascript case; an https link is tried once whatever the answer.
        Assert.Equal(url.StartsWith("https", StringComparison.Ordinal) ? [url] : [], tried);
    }

    private DesktopUrlOpener CreateSut()
    {
        var log = new EngineLog();
        // Subscribed before the opener exists, so no message it logs can be missed.
        log.MessageReceived += (message, _, type) => _log.Add((message, type));
        return new DesktopUrlOpener(log, url =>
        {
            _launched.Add(url);
            return true;
        });
    }
}
