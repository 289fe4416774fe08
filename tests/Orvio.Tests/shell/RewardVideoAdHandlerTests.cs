/*
 * Checks the handler that loads and shows rewarded videos, against a fake ad service. A test asks
 * IsAdsLoading for a video, steps the harness so that the service's answer reaches the handler on
 * the main thread, then shows the video through Show, which records the callbacks. The fake's
 * outcome and callback thread must be set before the call they are to affect. User, placement,
 * settings and today's ad count live in shared managers, which the constructor fills or the
 * harness provides for the test.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class RewardVideoAdHandlerTests : IDisposable
{
    private const string UserId = "2026122799887766";
    private const string UnitId = "987654321";

    private readonly EngineHarness _harness = new();
    private readonly RecordingShell _shell;
    /// <summary>
    /// Filled by the callbacks in Show, one entry in both lists per callback, so order and repeats
    /// can be checked.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly List<int> _callThreads = [];

    /// <summary>
    /// The harness already exists here, since field initialisers run before the constructor body.
    /// User and placement are set before a test creates its handler, because load requests carry
    /// both.
    /// </summary>
    public RewardVideoAdHandlerTests()
    {
        _shell = RecordingShell.Install();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { RewardVideoNormalCode = UnitId };
    }

    /// <summary>
    /// Stays the harness's fake even when a test puts another service in its place.
    /// </summary>
    private FakeRewardedVideoService Ads => _harness.Services.FakeRewardedVideo;

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void IsAdsLoading_FirstCall_LoadsTheNormalPlacementWithThePrivacySettingsAppliedOnce()
    {
        var sut = CreateSut();
        var other = new RewardVideoAdHandler();

        // The first call starts the load and answers false, as there is no video yet.
        Assert.False(sut.IsAdsLoading(true));
        // A second handler has a state of its own and so sends its own request, but the privacy
        // settings must not be applied again.
        other.IsAdsLoading(true);

        // The second expected entry is the first actual request, so both requests must equal the
        // one written out here.
        Assert.Equal(
            [new RewardedVideoRequest(UnitId, "岚客玉符", 1, UserId, Muted: false, BidNotification: true), Ads.LoadRequests[0]],
            Ads.LoadRequests);
        Assert.Equal([AdServiceInit.PrivacySettings], Ads.PrivacySettings);
        Assert.Equal(TimeTools.GetSystemTime(), sut.VideoLoadTime);
    }

    [Fact]
    public void IsAdsLoading_BlankPlacementConfigured_LoadsTheBuildsPlacement()
    {
        // A single space counts as not configured, just like a missing value, and must not be sent
        // as a placement.
        GlobalSettingsManager.Instance.BaseData!.RewardVideoNormalCode = " ";
        var sut = CreateSut();

        sut.IsAdsLoading(true);

        Assert.Equal(Settings.Build.RewardVideoNormalCode, Assert.Single(Ads.LoadRequests).UnitId);
    }

    // A request not answered holds new ones off for 15 s; a delivered video for 1751 s.
    [Theory]
    [InlineData(FakeAdLoadOutcome.Held, 10, 1, false)]
    [InlineData(FakeAdLoadOutcome.Held, 14.9, 1, false)]
    [InlineData(FakeAdLoadOutcome.Held, 20, 2, false)]
    [InlineData(FakeAdLoadOutcome.LoadedOnly, 20, 1, true)]
    [InlineData(FakeAdLoadOutcome.LoadedOnly, 1000, 1, true)]
    [InlineData(FakeAdLoadOutcome.LoadedOnly, 1750.9, 1, true)]
    [InlineData(FakeAdLoadOutcome.LoadedOnly, 1751, 2, false)]
    public void IsAdsLoading_CalledAgainLater_LoadsOnlyAfterTheCoolOff(FakeAdLoadOutcome outcome, double secondsLater, int loads, bool answer)
    {
        var sut = CreateSut();
        Ads.LoadOutcome = outcome;
        sut.IsAdsLoading(true);
        _harness.Step();

        // The step above has used up one frame, which is taken off so that the second call comes
        // exactly secondsLater after the first. That matters at the edge: 1750.9 s still uses the
        // delivered video, 1751 s loads a new one.
        _harness.PhoneClock.Advance(TimeSpan.FromSeconds(secondsLater) - _harness.Frame);

        // An unanswered request gives false even while it holds new loads off; only a delivered
        // video gives true.
        Assert.Equal(answer, sut.IsAdsLoading(true));
        Assert.Equal(loads, Ads.LoadRequests.Count);
    }

    [Fact]
    public void IsAdsLoading_AppClockSetBackAfterARequest_LoadsAgain()
    {
        var sut = CreateSut();
        Ads.LoadOutcome = FakeAdLoadOutcome.LoadedOnly;
        sut.IsAdsLoading(true);
        _harness.Step();

        // The app's clock goes back an hour, so the time since the request turns negative. That is
        // below any cool-off, and a plain comparison would block loading for more than an hour.
        TimeTools.Sync(TimeTools.GetSecondStamp() - 3600);

        Assert.False(sut.IsAdsLoading(true));
        Assert.Equal(2, Ads.LoadRequests.Count);
    }

    [Fact]
    public void LoadFailure_Answered_ReturnsToIdleSoTheNextCallLoadsAtOnce()
    {
        var sut = CreateSut();
        Ads.LoadOutcome = FakeAdLoadOutcome.Failed;

        sut.IsAdsLoading(true);
        _harness.Step();

        // Hardly any time has passed, so the second load below gets through only because the
        // failure clears the state; a request still pending would hold it off for 15 s.
        Assert.Equal((false, false, false, null), (sut.RewardVideoAdLoading, sut.RewardVideoAdLoadSuccess, sut.RewardVideoPlaySuccess, sut.VideoLoadTime));
        Assert.Contains(_harness.LogLines, l => l.Type == LogType.Warning && l.Message == "广告加载失败Code:40001;Msg:no fill");
        sut.IsAdsLoading(true);
        Assert.Equal(2, Ads.LoadRequests.Count);
    }

    [Theory]
    [InlineData(FakeCallbackThread.Caller)]
    [InlineData(FakeCallbackThread.ThreadPool)]
    public void LoadAnswers_AnyThread_TouchTheFlagsOnlyOnTheMainThread(FakeCallbackThread thread)
    {
        var sut = CreateSut();
        Ads.CallbackThread = thread;

        sut.IsAdsLoading(true);
        // Waits until the service's callbacks have been made, so that the unset flags below prove
        // they were queued and not merely late.
        Ads.WaitForCallbacks();

        // Both flags are still false although the service has answered; the loading flag, too,
        // changes only with the step that follows.
        Assert.False(sut.RewardVideoAdLoading || sut.RewardVideoAdLoadSuccess);
        _harness.Step();
        Assert.True(sut.RewardVideoAdLoading && sut.RewardVideoAdLoadSuccess && sut.IsReady());
    }

    /// <summary>
    /// Four outcomes for each callback thread. Only a finished video gives a trade id, and it comes
    /// before the result. A skipped or broken playback still reports its price, slot and network,
    /// while a show that never started reports three nulls.
    /// </summary>
    public static TheoryData<FakeAdShowOutcome, FakeCallbackThread, string, bool> ShowOutcomes
    {
        get
        {
            var rows = new TheoryData<FakeAdShowOutcome, FakeCallbackThread, string, bool>();
            foreach (var thread in Enum.GetValues<FakeCallbackThread>())
            {
                rows.Add(FakeAdShowOutcome.Finished, thread, "trade:fake-trans-1,complete:1500/fake-slot/fake-network", true);
                rows.Add(FakeAdShowOutcome.Skipped, thread, "complete:1500/fake-slot/fake-network", false);
                rows.Add(FakeAdShowOutcome.PlaybackFailed, thread, "complete:1500/fake-slot/fake-network", false);
                rows.Add(FakeAdShowOutcome.ShowFailed, thread, "complete:null/null/null", false);
            }

            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(ShowOutcomes))]
    public void ShowRewardAd_EachOutcome_DeliversItsResultOnceOnTheMainThreadAndCountsOneVideo(FakeAdShowOutcome outcome, FakeCallbackThread thread, string expected, bool played)
    {
        var sut = CreateReadySut();
        Ads.CallbackThread = thread;
        Ads.ShowOutcome = outcome;
        // Taken before the show, as the day's record is compared with this moment plus 30 s.
        var shownAt = TimeTools.GetSystemTime();

        Show(sut);
        Ads.WaitForCallbacks();

        // Counted before the video plays; nothing of the answers has run yet.
        var today = TodayLimitManager.Instance.GetToday();
        Assert.Equal(1, today.AdsTimes);
        Assert.Equal(shownAt.AddSeconds(30), today.LastAdsTime);
        Assert.Empty(_calls);
        // Showing uses the video up at once, before any answer, so that the next IsAdsLoading call
        // can load another.
        Assert.Equal((false, false, null), (sut.RewardVideoAdLoading, sut.RewardVideoAdLoadSuccess, sut.VideoLoadTime));

        // Three frames give a repeated answer the chance to show up; the joined text has to match
        // exactly.
        _harness.Step(3);

        Assert.Equal(expected, string.Join(",", _calls));
        // The test's own thread runs the frames, so it is the main thread here.
        Assert.All(_callThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        Assert.Equal(played, sut.RewardVideoPlaySuccess);
        // The callback is let go after use, so it can't run a second time.
        Assert.Null(sut.CompleteAction);
        Assert.Equal(1, TodayLimitManager.Instance.GetToday().AdsTimes);
        if (outcome == FakeAdShowOutcome.ShowFailed)
        {
            // The log keeps the price of 1500 although the callback was given null for it.
            Assert.Contains(_harness.Errors, e => e.StartsWith("广告展示失败 code:50001, errMsg:show failed, ecpm:1500,", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(FakeAdLoadOutcome.LoadedOnly, true)]
    [InlineData(FakeAdLoadOutcome.Cached, false)]
    [InlineData(FakeAdLoadOutcome.Held, true)]
    public void ShowRewardAd_NoReadyVideo_OnlyToastsToWait(FakeAdLoadOutcome loaded, bool serviceReady)
    {
        var sut = CreateSut();
        Ads.LoadOutcome = loaded;
        sut.IsAdsLoading(true);
        _harness.Step();
        // Set after the step, so that it overrides whatever the load left behind. Each row lacks
        // one thing: a video loaded but not cached, a cached one the service says is not ready, or
        // any answer at all.
        Ads.IsReady = serviceReady;

        Show(sut);
        _harness.Step();

        Assert.Equal([(NotificationLevel.Alert, "稍等几秒，网络不太顺畅，福袋内部礼物还未装填完成", 3f)], _shell.Toasts.Select(t => (t.Level, t.Message, t.DurationSeconds)));
        Assert.Equal(0, Ads.ShowCount);
        Assert.Equal(0, TodayLimitManager.Instance.GetToday().AdsTimes);
        Assert.Empty(_calls);
    }

    [Fact]
    public void ShowRewardAd_TodaysCount_IsSavedAtOnce()
    {
        var sut = CreateReadySut();
        // With the answer held back, the saving can only come from the show itself.
        Ads.ShowOutcome = FakeAdShowOutcome.Held;

        Show(sut);

        Assert.False(TodayLimitManager.Instance.IsDataChange);
        Assert.Equal(1, TodayLimitManager.Instance.GetToday().AdsTimes);
    }

    [Fact]
    public void ShowRewardAd_CloseBeforeReward_EachCallbackStillRunsOnce()
    {
        var sut = CreateReadySut();
        Ads.ShowOutcome = FakeAdShowOutcome.Held;
        Show(sut);
        var listener = Ads.LastShowListener!;

        listener.OnShown();
        // The close comes before the reward, and the repeats carry other values, so a callback
        // that ran twice would be seen. The results keep the order of arrival.
        listener.OnClosed(new AdShowInfo("2100.5", "slot-9", "net-9"));
        listener.OnRewardVerified(new AdRewardInfo("trade-9"));
        listener.OnClosed(new AdShowInfo("1", "again", "again"));
        listener.OnRewardVerified(new AdRewardInfo("again"));
        _harness.Step();

        Assert.Equal(["complete:2100.5/slot-9/net-9", "trade:trade-9"], _calls);
    }

    [Fact]
    public void ShowRewardAd_EarlierShowAnswersLate_ItsIdAndResultNeverReachTheNewShow()
    {
        var sut = CreateReadySut();
        Ads.ShowOutcome = FakeAdShowOutcome.Held;
        Show(sut, "first");
        // Must be kept now, because the second show replaces LastShowListener.
        var first = Ads.LastShowListener!;
        // Loads at once, without a cool-off, since the first show has cleared the load state even
        // though it was never answered.
        sut.IsAdsLoading(true);
        _harness.Step();
        Show(sut, "second");

        // These must be dropped altogether: neither the second show's callbacks nor the first
        // one's may run.
        first.OnRewardVerified(new AdRewardInfo("stale-trade"));
        first.OnClosed(new AdShowInfo("900", "stale", "stale"));
        _harness.Step();
        Assert.Empty(_calls);

        Ads.DeliverShow(FakeAdShowOutcome.Finished);
        _harness.Step();

        Assert.Equal(["second trade:fake-trans-2", "second complete:1500/fake-slot/fake-network"], _calls);
        // Both shows count, as the count goes up when a show starts and not when it is answered.
        Assert.Equal(2, TodayLimitManager.Instance.GetToday().AdsTimes);
    }

    [Fact]
    public void ShowRewardAd_ServiceThrows_EndsAsAFailedShow()
    {
        var sut = CreateReadySut();
        var throwing = new ThrowingShowService(Ads);
        // Swapped in only after a video is ready. IsReady is passed on to the fake, so the handler
        // gets as far as Show and meets the exception there.
        _harness.Services.RewardedVideo = throwing;

        Show(sut);
        _harness.Step();

        // The same result as for a show the service reports as failed: the caller gets an answer
        // and is not left waiting.
        Assert.Equal(["complete:null/null/null"], _calls);
        Assert.False(sut.RewardVideoPlaySuccess);
    }

    [Fact]
    public void GetHandler_CalledTwice_GivesTheOneSharedHandler()
    {
        Assert.Same(RewardVideoAdsController.GetHandler(), RewardVideoAdsController.GetHandler());
        Assert.Same(RewardVideoAdsController.GetInstance().RewardVideoAdHandler, RewardVideoAdsController.GetHandler());
    }

    /// <summary>
    /// Shows a video with callbacks that record their values and thread. The tag tells two shows
    /// apart, and nulls are written out so that they differ from empty text.
    /// </summary>
    private void Show(RewardVideoAdHandler sut, string? tag = null)
    {
        var prefix = tag is null ? string.Empty : tag + " ";
        sut.ShowRewardAd(
            (ecpm, slot, network) =>
            {
                _calls.Add($"{prefix}complete:{ecpm ?? "null"}/{slot ?? "null"}/{network ?? "null"}");
                _callThreads.Add(Environment.CurrentManagedThreadId);
            },
            trade =>
            {
                _calls.Add($"{prefix}trade:{trade}");
                _callThreads.Add(Environment.CurrentManagedThreadId);
            });
    }

    /// <summary>
    /// Relies on the fake's default outcome, a cached video. The step is needed for the answer to
    /// reach the handler, and the check makes a failed set-up show here rather than in the test.
    /// </summary>
    private RewardVideoAdHandler CreateReadySut()
    {
        var sut = CreateSut();
        sut.IsAdsLoading(true);
        _harness.Step();
        Assert.True(sut.IsReady());
        return sut;
    }

    private static RewardVideoAdHandler CreateSut() => new();

    /// <summary>The fake's loads with a show that throws, as a broken service might.</summary>
    private sealed class ThrowingShowService(FakeRewardedVideoService inner) : IRewardedVideoService
    {
        public bool IsReady => inner.IsReady;

        public void Initialize(string appId, string appName) => inner.Initialize(appId, appName);

        public void SetUserSegment(string? userId, string? channel, string? subChannel) => inner.SetUserSegment(userId, channel, subChannel);

        public void ApplyPrivacySettings(AdPrivacySettings settings) => inner.ApplyPrivacySettings(settings);

        public void Load(RewardedVideoRequest request, IRewardedVideoLoadListener listener) => inner.Load(request, listener);

        public void Show(IRewardedVideoShowListener listener) => throw new InvalidOperationException("the video player is gone");

        public string? GetAdvertisingId() => inner.GetAdvertisingId();
    }
}
