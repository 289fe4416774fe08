namespace Orvio.Shell;

/// <summary>
/// One rewarded-video slot: loading with a cool-off, the readiness test, showing, and the
/// results. The ad service may answer on any thread; every answer is posted to the main thread
/// before it touches the flags or reaches a caller's callback. Only the answers of the newest
/// load and of the newest show count, so a late answer of an earlier show never hands its
/// transaction id to a later one.
/// </summary>
public sealed class RewardVideoAdHandler
{
    public const string RewardName = "岚客玉符";
    public const int RewardAmount = 1;

    /// <summary>After a load request, no new request for this long.</summary>
    public const double LoadCoolOffSeconds = 15;

    /// <summary>A delivered video is kept this long before a new load may replace it.</summary>
    public const double DeliveredKeepSeconds = 1751;

    /// <summary>Today's last-video time is set this far ahead of the show.</summary>
    public const double NextVideoDelaySeconds = 30;

    public const string NotReadyToast = "稍等几秒，网络不太顺畅，福袋内部礼物还未装填完成";

    private RewardVideoAdListener? _currentLoad;
    private RewardAdInteractionListener? _currentShow;

    /// <summary>The service has delivered a video that was not shown yet.</summary>
    public bool RewardVideoAdLoading { get; internal set; }

    /// <summary>That video is cached and can be shown.</summary>
    public bool RewardVideoAdLoadSuccess { get; internal set; }

    /// <summary>The last show went through without a playback failure or skip; true until one happens.</summary>
    public bool RewardVideoPlaySuccess { get; internal set; } = true;

    /// <summary>App-clock time of the last load request; the cool-off counts from it.</summary>
    public DateTime? VideoLoadTime { get; internal set; }

    /// <summary>The running show's end-of-show callback (eCPM, slot id, network name), until it has run.</summary>
    public Action<string?, string?, string?>? CompleteAction { get; internal set; }

    /// <summary>The running show's reward-verified callback (transaction id), until it has run.</summary>
    public Action<string?>? LastAdInfoAction { get; internal set; }

    /// <summary>The main thread's context, taken at each show.</summary>
    public SynchronizationContext? Context { get; private set; }

    /// <summary>Loads a video for the configured normal placement, applying the privacy settings first once per run.</summary>
    public void LoadNormalRewardAdV()
    {
        AdServiceInit.Instance.EnsurePrivacySettings();
        LoadRewardAd(NormalUnitId());
    }

    /// <summary>Asks the service for a video for <paramref name="unitID"/> unless the cool-off runs.</summary>
    public void LoadRewardAd(string unitID)
    {
        if (IsAdsCoolingOffPeriod())
        {
            return;
        }

        var engine = GameEngine.Current;
        var request = new RewardedVideoRequest(unitID, RewardName, RewardAmount, PlayerManager.Instance.BaseData?.Id, Muted: false, BidNotification: true);
        var listener = new RewardVideoAdListener(this, engine.Context);
        _currentLoad = listener;

        // Stamped first: a service that fails inside the call is not asked again before the cool-off ends.
        VideoLoadTime = TimeTools.GetSystemTime();
        try
        {
            engine.Services.RewardedVideo.Load(request, listener);
        }
        catch (Exception exception)
        {
            GameEngine.CurrentOrNull?.Log.Error("广告加载失败：" + exception.Message);
        }
    }

    /// <summary>
    /// True while the cool-off runs: 15 seconds after a load request, or 1751 seconds while a
    /// delivered video waits. No load request, no cool-off; a clock that went back ends it.
    /// </summary>
    public bool IsAdsCoolingOffPeriod()
    {
        if (VideoLoadTime is not { } loaded)
        {
            return false;
        }

        var seconds = (TimeTools.GetSystemTime() - loaded).TotalSeconds;
        if (seconds < 0)
        {
            return false;
        }

        return seconds < (RewardVideoAdLoading ? DeliveredKeepSeconds : LoadCoolOffSeconds);
    }

    /// <summary>Inside the cool-off, whether a delivered video waits; otherwise starts a load and answers false.</summary>
    public bool IsAdsLoading(bool retry)
    {
        if (IsAdsCoolingOffPeriod())
        {
            return RewardVideoAdLoading;
        }

        LoadNormalRewardAdV();
        return false;
    }

    /// <summary>A cached video the service reports ready.</summary>
    public bool IsReady() => RewardVideoAdLoadSuccess && GameEngine.Current.Services.RewardedVideo.IsReady;

    /// <summary>
    /// Shows the ready video; without one only a toast says to wait. A show counts one video for
    /// today at once. <paramref name="lastAdInfoP"/> gets this show's transaction id when the
    /// reward is verified; <paramref name="completeActionP"/> gets (eCPM, slot id, network name)
    /// when the video closes, or three nulls when it could not be shown. Each runs at most once,
    /// on the main thread.
    /// </summary>
    public void ShowRewardAd(Action<string?, string?, string?>? completeActionP, Action<string?>? lastAdInfoP)
    {
        var engine = GameEngine.Current;
        var service = engine.Services.RewardedVideo;
        if (!RewardVideoAdLoadSuccess || !service.IsReady)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NotReadyToast, durationSeconds: 3f);
            return;
        }

        var now = TimeTools.GetSystemTime();
        TodayLimitManager.Instance.ForceUpdateToday(today =>
        {
            today.AdsTimes++;
            today.LastAdsTime = now.AddSeconds(NextVideoDelaySeconds);
        });

        Context = engine.Context;
        CompleteAction = completeActionP;
        LastAdInfoAction = lastAdInfoP;
        DropLoadedVideo();
        VideoLoadTime = null;
        RewardVideoPlaySuccess = true;

        // The shown video's load is over; a late answer of it must not mark a new video.
        _currentLoad = null;
        var listener = new RewardAdInteractionListener(this, engine.Context);
        _currentShow = listener;
        try
        {
            service.Show(listener);
        }
        catch (Exception exception)
        {
            listener.OnShowFailed(-1, exception.Message, AdShowInfo.None);
        }
    }

    internal bool IsCurrent(RewardVideoAdListener listener) => ReferenceEquals(_currentLoad, listener);

    internal bool IsCurrent(RewardAdInteractionListener listener) => ReferenceEquals(_currentShow, listener);

    /// <summary>The delivered video is gone (shown, failed or never loaded): a new one must be loaded.</summary>
    internal void DropLoadedVideo()
    {
        RewardVideoAdLoading = false;
        RewardVideoAdLoadSuccess = false;
    }

    /// <summary>Runs the end-of-show callback once and drops it.</summary>
    internal void Complete(string? ecpm, string? slotId, string? networkName)
    {
        var action = CompleteAction;
        CompleteAction = null;
        action?.Invoke(ecpm, slotId, networkName);
    }

    /// <summary>Runs the reward-verified callback once and drops it.</summary>
    internal void RewardVerified(string? transactionId)
    {
        var action = LastAdInfoAction;
        LastAdInfoAction = null;
        action?.Invoke(transactionId);
    }

    // A configuration that blanked the placement would make every load fail; the build's own stays usable.
    private static string NormalUnitId()
    {
        var configured = GlobalSettingsManager.Instance.BaseData?.RewardVideoNormalCode;
        return string.IsNullOrWhiteSpace(configured) ? Settings.Build.RewardVideoNormalCode : configured;
    }
}
