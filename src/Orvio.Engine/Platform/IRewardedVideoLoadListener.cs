namespace Orvio.Engine;

/// <summary>
/// Answers to one <see cref="IRewardedVideoService.Load"/>. The ad service may call these on any
/// thread: an implementation sets only thread-safe state in them and posts everything else to
/// the main-thread context.
/// </summary>
public interface IRewardedVideoLoadListener
{
    void OnLoadFailed(int code, string message);

    /// <summary>A video was delivered (not necessarily ready to show yet).</summary>
    void OnVideoLoaded();

    /// <summary>The delivered video is cached and can be shown.</summary>
    void OnVideoCached();
}
