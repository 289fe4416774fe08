/*
 * Runs the desktop rewarded video inside an engine harness and checks which listener calls each
 * path makes, and in what order. The constructor attaches the overlay to the engine before a test
 * builds the service on it. Tests then move time on with RunFor or Step, tap buttons by name and
 * compare the recorder's whole list, so an extra, missing or reordered call fails. Show tests
 * start from CreateLoadedSut, because a show with nothing loaded ends in showFailed.
 */
using Orvio.Desktop.Services;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopRewardedVideoServiceTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly DesktopOverlay _overlay = new();
    private readonly Recorder _listener = new();

    public DesktopRewardedVideoServiceTests()
    {
        _overlay.Attach(_harness.Engine);
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Load_AfterAMoment_IsLoadedCachedAndReady()
    {
        var sut = CreateSut();

        sut.Load(Request(), _listener);
        Assert.False(sut.IsReady);
        // Runs 0.1 s past the load time, so that the size of a frame cannot leave the check just
        // short of it.
        _harness.RunFor(DesktopRewardedVideoService.LoadSeconds + 0.1);

        Assert.Equal(["loaded", "cached"], _listener.Calls);
        Assert.True(sut.IsReady);
    }

    [Fact]
    public void Show_FinishedOnceTheCountdownRanOut_VerifiesTheRewardThenCloses()
    {
        var sut = CreateLoadedSut();

        sut.Show(_listener);
        _harness.Step();
        // This tap comes before the countdown has run out and must change nothing: the list still
        // holds only "shown".
        _harness.Tap(DesktopRewardedVideoService.FinishName);
        Assert.Equal(["shown"], _listener.Calls);

        _harness.RunFor(DesktopRewardedVideoService.VideoSeconds + 0.1);
        Assert.Equal("视频已播完", _harness.TextOf("DesktopOverlay/DesktopRewardedVideo/Panel/Text"));
        _harness.Tap(DesktopRewardedVideoService.FinishName);

        Assert.Equal(["shown", "reward", "closed"], _listener.Calls);
        Assert.StartsWith("desktop-", _listener.TransactionId);
        Assert.False(_harness.IsShown(DesktopRewardedVideoService.ModalName));
        Assert.False(sut.IsReady);
    }

    [Fact]
    public void Show_ClosedBeforeTheEnd_SkipsThenCloses()
    {
        var sut = CreateLoadedSut();

        sut.Show(_listener);
        _harness.RunFor(1);
        _harness.Tap(DesktopRewardedVideoService.CloseName);
        // Time runs on after the close, so a timer left over from the video would get the chance
        // to add a late call and break the exact list below.
        _harness.RunFor(5);

        Assert.Equal(["shown", "skipped", "closed"], _listener.Calls);
        Assert.False(_harness.IsShown(DesktopRewardedVideoService.ModalName));
    }

    [Fact]
    public void Show_NothingLoaded_FailsWithoutShowingOrClosing()
    {
        var sut = CreateSut();

        sut.Show(_listener);
        _harness.Step();

        // A failed show is the only call; no "closed" follows it, since nothing was opened.
        Assert.Equal(["showFailed"], _listener.Calls);
        Assert.False(_harness.IsShown(DesktopRewardedVideoService.ModalName));
    }

    [Fact]
    public void Show_TheModal_BlocksTapsOnThePageBelow()
    {
        var taps = 0;
        var page = new SceneObject("PageButton", _harness.Canvas);
        // The button fills the canvas, so the point (20, 20) lies on it and only the modal above
        // can keep the tap away.
        page.Rect.StretchFull();
        page.AddComponent<Image>();
        page.AddComponent<Button>().OnClick.AddListener(() => taps++);
        var sut = CreateLoadedSut();

        sut.Show(_listener);
        _harness.Step();
        _harness.TapAt(new System.Numerics.Vector2(20, 20));

        Assert.Equal(0, taps);
    }

    private static RewardedVideoRequest Request() => new("unit-1", "花朵", 1, "u-1", Muted: true, BidNotification: false);

    private DesktopRewardedVideoService CreateLoadedSut()
    {
        var sut = CreateSut();
        // The load reports to a throwaway recorder, so _listener starts empty and the show tests
        // need not expect "loaded" and "cached".
        sut.Load(Request(), new Recorder());
        _harness.RunFor(DesktopRewardedVideoService.LoadSeconds + 0.1);
        return sut;
    }

    private DesktopRewardedVideoService CreateSut() => new(_overlay, _harness.Engine.Log);

    /// <summary>
    /// Takes both listener roles, so load and show calls land in one list in the order they came.
    /// </summary>
    private sealed class Recorder : IRewardedVideoLoadListener, IRewardedVideoShowListener
    {
        public List<string> Calls { get; } = [];

        public string? TransactionId { get; private set; }

        public void OnLoadFailed(int code, string message) => Calls.Add("loadFailed");

        public void OnVideoLoaded() => Calls.Add("loaded");

        public void OnVideoCached() => Calls.Add("cached");

        public void OnShown() => Calls.Add("shown");

        public void OnClosed(AdShowInfo info) => Calls.Add("closed");

        public void OnRewardVerified(AdRewardInfo reward)
        {
            // Stays null until a reward is verified, so the prefix check in the test also proves
            // that the reward carried an id.
            TransactionId = reward.TransactionId;
            Calls.Add("reward");
        }

        public void OnSkipped() => Calls.Add("skipped");

        public void OnRenderFailed(int code, string message) => Calls.Add("renderFailed");

        public void OnPlaybackFailed(int code, string message, AdShowInfo info) => Calls.Add("playbackFailed");

        public void OnShowFailed(int code, string message, AdShowInfo info) => Calls.Add("showFailed");

        public void OnWaterfallFillFailed(string message) => Calls.Add("waterfall");
    }
}
