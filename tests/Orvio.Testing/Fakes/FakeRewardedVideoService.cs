using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Rewarded videos as a test scripts them. A load answers with <see cref="LoadOutcome"/> and a
/// show with <see cref="ShowOutcome"/>, on the caller's thread or, with
/// <see cref="CallbackThread"/> set to <see cref="FakeCallbackThread.ThreadPool"/>, on a
/// thread-pool thread (then <see cref="WaitForCallbacks"/> waits until they have run). Held
/// outcomes are delivered later with <see cref="DeliverLoad"/> and <see cref="DeliverShow"/>, or
/// the test calls <see cref="LastShowListener"/> itself in any order it needs.
/// </summary>
public sealed class FakeRewardedVideoService : IRewardedVideoService
{
    private static readonly TimeSpan _callbackWaitCap = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly List<Task> _deliveries = [];
    private volatile bool _isReady;

    public List<(string AppId, string AppName)> Initializations { get; } = [];

    public List<(string? UserId, string? Channel, string? SubChannel)> Segments { get; } = [];

    public List<AdPrivacySettings> PrivacySettings { get; } = [];

    public List<RewardedVideoRequest> LoadRequests { get; } = [];

    public int ShowCount { get; private set; }

    public FakeAdLoadOutcome LoadOutcome { get; set; } = FakeAdLoadOutcome.Cached;

    public int LoadErrorCode { get; set; } = 40001;

    public string LoadErrorMessage { get; set; } = "no fill";

    public FakeAdShowOutcome ShowOutcome { get; set; } = FakeAdShowOutcome.Finished;

    public AdShowInfo ShowInfo { get; set; } = new("1500", "fake-slot", "fake-network");

    /// <summary>The transaction id the next verified reward carries; null numbers them per show ("fake-trans-1", ...).</summary>
    public string? TransactionId { get; set; }

    public int ShowErrorCode { get; set; } = 50001;

    public string ShowErrorMessage { get; set; } = "show failed";

    public FakeCallbackThread CallbackThread { get; set; } = FakeCallbackThread.Caller;

    /// <summary>Null by default: no advertising id known yet. Scripted by the test.</summary>
    public string? AdvertisingId { get; set; }

    public IRewardedVideoLoadListener? LastLoadListener { get; private set; }

    public IRewardedVideoShowListener? LastShowListener { get; private set; }

    /// <summary>Set by a cached load, cleared by a show; a test may also set it.</summary>
    public bool IsReady
    {
        get => _isReady;
        set => _isReady = value;
    }

    public void Initialize(string appId, string appName) => Initializations.Add((appId, appName));

    public void SetUserSegment(string? userId, string? channel, string? subChannel) =>
        Segments.Add((userId, channel, subChannel));

    public void ApplyPrivacySettings(AdPrivacySettings settings) => PrivacySettings.Add(settings);

    public void Load(RewardedVideoRequest request, IRewardedVideoLoadListener listener)
    {
        LoadRequests.Add(request);
        LastLoadListener = listener;
        DeliverLoad(LoadOutcome);
    }

    public void Show(IRewardedVideoShowListener listener)
    {
        ShowCount++;
        IsReady = false;
        LastShowListener = listener;
        DeliverShow(ShowOutcome);
    }

    public string? GetAdvertisingId() => AdvertisingId;

    /// <summary>Answers the last load with <paramref name="outcome"/>.</summary>
    public void DeliverLoad(FakeAdLoadOutcome outcome)
    {
        var listener = LastLoadListener ?? throw new InvalidOperationException("Nothing was loaded.");
        var code = LoadErrorCode;
        var message = LoadErrorMessage;
        switch (outcome)
        {
            case FakeAdLoadOutcome.Cached:
                Deliver(() =>
                {
                    listener.OnVideoLoaded();
                    IsReady = true;
                    listener.OnVideoCached();
                });
                break;
            case FakeAdLoadOutcome.LoadedOnly:
                Deliver(listener.OnVideoLoaded);
                break;
            case FakeAdLoadOutcome.Failed:
                Deliver(() => listener.OnLoadFailed(code, message));
                break;
            case FakeAdLoadOutcome.Held:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(outcome), outcome, null);
        }
    }

    /// <summary>Plays <paramref name="outcome"/> on the last show's listener.</summary>
    public void DeliverShow(FakeAdShowOutcome outcome)
    {
        var listener = LastShowListener ?? throw new InvalidOperationException("Nothing was shown.");
        var info = ShowInfo;
        var reward = new AdRewardInfo(TransactionId ?? $"fake-trans-{ShowCount}");
        var code = ShowErrorCode;
        var message = ShowErrorMessage;
        switch (outcome)
        {
            case FakeAdShowOutcome.Finished:
                Deliver(() =>
                {
                    listener.OnShown();
                    listener.OnRewardVerified(reward);
                    listener.OnClosed(info);
                });
                break;
            case FakeAdShowOutcome.Skipped:
                Deliver(() =>
                {
                    listener.OnShown();
                    listener.OnSkipped();
                    listener.OnClosed(info);
                });
                break;
            case FakeAdShowOutcome.PlaybackFailed:
                Deliver(() =>
                {
                    listener.OnShown();
                    listener.OnPlaybackFailed(code, message, info);
                    listener.OnClosed(info);
                });
                break;
            case FakeAdShowOutcome.ShowFailed:
                Deliver(() => listener.OnShowFailed(code, message, info));
                break;
            case FakeAdShowOutcome.Held:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(outcome), outcome, null);
        }
    }

    /// <summary>
    /// Waits until every thread-pool delivery so far has run (bounded; it fails rather than hang)
    /// and rethrows what a listener threw there.
    /// </summary>
    public void WaitForCallbacks()
    {
        Task[] deliveries;
        lock (_gate)
        {
            deliveries = [.. _deliveries];
            _deliveries.Clear();
        }

        if (!Task.WaitAll(deliveries, _callbackWaitCap))
        {
            throw new TimeoutException("The ad callbacks did not finish on the thread pool.");
        }
    }

    private void Deliver(Action callbacks)
    {
        if (CallbackThread == FakeCallbackThread.Caller)
        {
            callbacks();
            return;
        }

        var delivery = Task.Run(callbacks);
        lock (_gate)
        {
            _deliveries.Add(delivery);
        }
    }
}
