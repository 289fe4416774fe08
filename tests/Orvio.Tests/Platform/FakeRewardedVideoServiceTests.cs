/*
 * Checks which callbacks the fake rewarded video service sends, and in what order, for scripted
 * load and show outcomes. `CreateSut` pairs a new service with a `RecordingListener`, which turns
 * each callback into a short text; the tests compare those texts. The outcome is set before `Load`
 * or `Show` is called. One test sends the callbacks from the thread pool and checks that work
 * posted to an engine context waits until `RunPending`.
 */
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Platform;

public sealed class FakeRewardedVideoServiceTests
{
    [Theory]
    [InlineData(FakeAdLoadOutcome.Cached, "loaded,cached", true)]
    [InlineData(FakeAdLoadOutcome.LoadedOnly, "loaded", false)]
    [InlineData(FakeAdLoadOutcome.Failed, "load-failed:40001:no fill", false)]
    [InlineData(FakeAdLoadOutcome.Held, "", false)]
    public void Load_ScriptedOutcome_ReachesListener(FakeAdLoadOutcome outcome, string expected, bool ready)
    {
        var (ads, listener) = CreateSut();
        ads.LoadOutcome = outcome;

        ads.Load(Request, listener);

        // A held load sends nothing, which joins to an empty text. Only Cached makes the ad ready;
        // LoadedOnly reports a load but is not ready.
        Assert.Equal(expected, string.Join(",", listener.Calls));
        Assert.Equal(ready, ads.IsReady);
    }

    [Theory]
    [InlineData(FakeAdShowOutcome.Finished, "shown,reward:fake-trans-1,closed:1500/slot/net")]
    [InlineData(FakeAdShowOutcome.Skipped, "shown,skipped,closed:1500/slot/net")]
    [InlineData(FakeAdShowOutcome.PlaybackFailed, "shown,playback-failed:50001:1500,closed:1500/slot/net")]
    [InlineData(FakeAdShowOutcome.ShowFailed, "show-failed:50001:1500")]
    [InlineData(FakeAdShowOutcome.Held, "")]
    public void Show_ScriptedOutcome_ReachesListenerInOrder(FakeAdShowOutcome outcome, string expected)
    {
        var (ads, listener) = CreateSut();
        ads.Load(Request, listener);
        // Drops the load callbacks, so the expected text covers the show alone.
        listener.Calls.Clear();
        ads.ShowOutcome = outcome;

        ads.Show(listener);

        Assert.Equal(expected, string.Join(",", listener.Calls));
        // Holds for each row: a failed or held show also leaves the service not ready.
        Assert.False(ads.IsReady);
    }

    [Fact]
    public void Show_HeldThenDelivered_EachShowCarriesItsOwnTransactionId()
    {
        var (ads, listener) = CreateSut();
        ads.ShowOutcome = FakeAdShowOutcome.Held;

        ads.Show(listener);
        ads.Show(listener);
        // The two held shows took ids 1 and 2. The delivery carries the id of the later one, and
        // the callbacks arrive once, not once per show.
        ads.DeliverShow(FakeAdShowOutcome.Finished);

        Assert.Equal(["shown", "reward:fake-trans-2", "closed:1500/slot/net"], listener.Calls);
    }

    [Fact]
    public void Show_OnThreadPool_CallbacksRunOffTheMainThreadAndOnlyPostedWorkReachesIt()
    {
        var (ads, listener) = CreateSut();
        // The test thread plays the main thread: it is also the one that calls `RunPending` below.
        var mainThread = Environment.CurrentManagedThreadId;
        var context = new EngineSynchronizationContext(new EngineLog());
        var handledOn = new List<int>();
        listener.OnClose = () => context.Post(_ => handledOn.Add(Environment.CurrentManagedThreadId), null);
        ads.CallbackThread = FakeCallbackThread.ThreadPool;

        ads.Show(listener);
        // The lists are filled on pool threads, so they can be compared only after this wait.
        ads.WaitForCallbacks();

        Assert.Equal(3, listener.Calls.Count);
        Assert.DoesNotContain(mainThread, listener.Threads);
        // `Post` only queues the handler; it has not run on the pool thread that posted it.
        Assert.Empty(handledOn);

        context.RunPending();

        Assert.Equal([mainThread], handledOn);
    }

    private static RewardedVideoRequest Request => new("unit", "reward", 1, "user", Muted: false, BidNotification: true);

    private static (FakeRewardedVideoService Ads, RecordingListener Listener) CreateSut()
    {
        var ads = FakePlatformServices.Create().FakeRewardedVideo;
        // Fixed values, so that the expected texts can spell out the close and failure details.
        ads.ShowInfo = new AdShowInfo("1500", "slot", "net");
        return (ads, new RecordingListener());
    }

    private sealed class RecordingListener : IRewardedVideoLoadListener, IRewardedVideoShowListener
    {
        /// <summary>
        /// Guards both lists, because callbacks may come from pool threads.
        /// </summary>
        private readonly object _gate = new();

        public List<string> Calls { get; } = [];

        /// <summary>
        /// Holds the thread of each callback, at the same index as its text in `Calls`.
        /// </summary>
        public List<int> Threads { get; } = [];

        public Action? OnClose { get; set; }

        public void OnLoadFailed(int code, string message) => Record($"load-failed:{code}:{message}");

        public void OnVideoLoaded() => Record("loaded");

        public void OnVideoCached() => Record("cached");

        public void OnShown() => Record("shown");

        public void OnClosed(AdShowInfo info)
        {
            Record($"closed:{info.Ecpm}/{info.SlotId}/{info.NetworkName}");
            // Runs after the entry is recorded and outside the lock, so a handler cannot hold up
            // other callbacks.
            OnClose?.Invoke();
        }

        public void OnRewardVerified(AdRewardInfo reward) => Record($"reward:{reward.TransactionId}");

        public void OnSkipped() => Record("skipped");

        public void OnRenderFailed(int code, string message) => Record($"render-failed:{code}");

        public void OnPlaybackFailed(int code, string message, AdShowInfo info) => Record($"playback-failed:{code}:{info.Ecpm}");

        public void OnShowFailed(int code, string message, AdShowInfo info) => Record($"show-failed:{code}:{info.Ecpm}");

        public void OnWaterfallFillFailed(string message) => Record("waterfall:" + message);

        private void Record(string call)
        {
            lock (_gate)
            {
                Calls.Add(call);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }
}
