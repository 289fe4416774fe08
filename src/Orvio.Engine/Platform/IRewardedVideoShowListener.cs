namespace Orvio.Engine;

/// <summary>
/// Answers to one <see cref="IRewardedVideoService.Show"/>. The ad service may call these on any
/// thread: an implementation sets only thread-safe state in them and posts everything else
/// (the caller's callbacks above all) to the main-thread context.
/// </summary>
/// <remarks>
/// A normal show calls <see cref="OnShown"/>, then <see cref="OnRewardVerified"/> (usually
/// before the close, not always), then <see cref="OnClosed"/>. A skip or a playback failure is
/// followed by the close; a show failure is not.
/// </remarks>
public interface IRewardedVideoShowListener
{
    void OnShown();

    void OnClosed(AdShowInfo info);

    void OnRewardVerified(AdRewardInfo reward);

    void OnSkipped();

    void OnRenderFailed(int code, string message);

    void OnPlaybackFailed(int code, string message, AdShowInfo info);

    void OnShowFailed(int code, string message, AdShowInfo info);

    /// <summary>One network of the mediation waterfall could not fill; others may still.</summary>
    void OnWaterfallFillFailed(string message);
}
