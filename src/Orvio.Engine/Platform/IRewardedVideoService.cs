namespace Orvio.Engine;

/// <summary>
/// The ad-mediation service's rewarded videos. A desktop shows a short in-window countdown
/// that the user can finish or skip. Calls are made on the main thread; the listeners' answers
/// may come on any thread.
/// </summary>
public interface IRewardedVideoService
{
    /// <summary>Starts the service once per run with its application id and the program's product name.</summary>
    void Initialize(string appId, string appName);

    /// <summary>The user segment the service reports with; any part may be null.</summary>
    void SetUserSegment(string? userId, string? channel, string? subChannel);

    /// <summary>Applied once per run before the first load.</summary>
    void ApplyPrivacySettings(AdPrivacySettings settings);

    /// <summary>Asks for a video; the answer comes through <paramref name="listener"/>.</summary>
    void Load(RewardedVideoRequest request, IRewardedVideoLoadListener listener);

    /// <summary>Whether a loaded video is ready to show now.</summary>
    bool IsReady { get; }

    /// <summary>Shows the ready video; what happens comes through <paramref name="listener"/>.</summary>
    void Show(IRewardedVideoShowListener listener);

    /// <summary>
    /// The phone's advertising id: null while it is not known yet (ask again later), empty where
    /// the phone has none (a desktop).
    /// </summary>
    string? GetAdvertisingId();
}
