/*
 * Follows a marquee tip through simulated time: the wait before it appears, the run in from the
 * right, the pause at the left edge and the exit. CreateSut stores fresh settings and a single
 * tip, then builds the marquee, whose activation starts the show. The tests step the clock to
 * either side of each phase and read the mask, the text position and the show counts kept in the
 * settings.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class ScrollTextControllerTests : IDisposable
{
    private const string Tip = "今天也要认真摸鱼哦";

    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    private GlobalSettings Settings => GlobalSettingsManager.Instance.BaseData!;

    /// <summary>
    /// Probes at 1.95 s and 2.05 s, on either side of the two-second wait.
    /// </summary>
    [Fact]
    public void Show_FirstAfterStart_WaitsTwoSecondsThenRunsTheTipInFromTheRight()
    {
        var sut = CreateSut(showLimit: 0);

        _harness.RunFor(1.95);
        Assert.False(sut.MaskRect.ActiveSelf);
        _harness.RunFor(0.1);

        Assert.True(sut.MaskRect.ActiveSelf);
        Assert.Equal(Tip, sut.Text.Text);
        // The tip has been moving for at most a few frames, so its left end may be up to 20 units
        // inside the mask's right edge.
        Assert.True(sut.TextRect.Rect.AnchoredPosition.X > sut.MaskRect.Rect.Width - 20);
        Assert.Equal(sut.Text.PreferredWidth, sut.TextRect.Rect.SizeDelta.X);
    }

    /// <summary>
    /// The times count from the first show at second 0. The marquee is hidden at 5 s and shown
    /// again at 10 s or 31 s; only the second lies beyond the thirty-second gap.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(31, true)]
    public void Show_AgainAfterSomeSeconds_RunsAgainOnlyAfterThirty(double secondShowAt, bool runsAgain)
    {
        var sut = CreateSut(showLimit: 0);
        _harness.RunFor(5);
        _harness.Run(() => sut.Owner.SetActive(false));
        _harness.RunFor(secondShowAt - 5);

        _harness.Run(() => sut.Owner.SetActive(true));
        // Just past the two-second wait that a permitted show begins with.
        _harness.RunFor(2.1);

        Assert.Equal(runsAgain, sut.MaskRect.ActiveSelf);
        Assert.Equal(runsAgain, sut.IsRunning);
    }

    /// <summary>
    /// Timeline: at 7.5 s the tip is still travelling and uncounted, at 8.5 s it stands at the edge
    /// and is counted, at 13.5 s it has not moved, and by 19.5 s it has left with the count still
    /// 1.
    /// </summary>
    [Fact]
    public void Run_TipWithAShowLimit_IsCountedOnceAtTheEdgeHeldStillThenLeaves()
    {
        var sut = CreateSut(showLimit: 3);

        _harness.RunFor(2 + 5.5);
        Assert.Equal(0, Settings.UserTipsShowTimes!.GetValueOrDefault("t1"));
        _harness.RunFor(1);
        var held = sut.TextRect.Rect.AnchoredPosition.X;
        Assert.InRange(held, 0, ScrollTextController.EdgeX);
        Assert.Equal(1, Settings.UserTipsShowTimes!["t1"]);

        _harness.RunFor(5);
        Assert.Equal(held, sut.TextRect.Rect.AnchoredPosition.X);
        Assert.True(sut.MaskRect.ActiveSelf);

        _harness.RunFor(6);
        Assert.False(sut.MaskRect.ActiveSelf);
        Assert.False(sut.IsRunning);
        Assert.Equal(1, Settings.UserTipsShowTimes["t1"]);
    }

    [Fact]
    public void Run_TipWithoutShowLimit_IsNeverCounted()
    {
        CreateSut(showLimit: 0);

        _harness.RunFor(20);

        Assert.Equal(0, Settings.UserTipsShowTimes!.GetValueOrDefault("t1"));
    }

    /// <summary>
    /// The tip is filed under another location than the one the marquee asks for. LastShowTime
    /// keeps its negative starting value, so the thirty-second gap does not hold back the next
    /// show.
    /// </summary>
    [Fact]
    public void Show_NoTipAtTheLocation_RunsNothingAndKeepsTheNextShowAllowed()
    {
        var sut = CreateSut(showLimit: 0, location: "TopTipYardTips");

        _harness.RunFor(3);

        Assert.False(sut.MaskRect.ActiveSelf);
        Assert.Equal(-37, sut.LastShowTime);
    }

    /// <summary>
    /// Destroyed at 3 s, one second into the run, while the tip is moving; the running show must
    /// stop without logging an error.
    /// </summary>
    [Fact]
    public void Run_MarqueeDestroyed_EndsQuietly()
    {
        var sut = CreateSut(showLimit: 0);
        _harness.RunFor(3);

        _harness.Run(() => SceneObject.Destroy(sut.Owner));
        _harness.RunFor(2);

        Assert.Empty(_harness.Errors);
    }

    private ScrollTextController CreateSut(int showLimit, string location = "TopTipHomeTips")
    {
        ScrollTextController? sut = null;
        _harness.Run(() =>
        {
            // Settings and tips have to be in place before the marquee is created, because it
            // looks for its tip by itself once active.
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            UserTipsManager.Instance.BaseData = [new UserTipsDomain { Id = "t1", Location = location, Content = Tip, ShowLimit = showLimit }];
            sut = ScrollTextTemplate.Create(_harness.Canvas, "Marquee", UserTipsEnum.TopTipHomeTips);
        });
        return sut!;
    }
}
