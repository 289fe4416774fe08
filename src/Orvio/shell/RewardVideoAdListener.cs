using System.Globalization;

namespace Orvio.Shell;

/// <summary>
/// A handler's answers to one load. The ad service may call them on any thread, so each is
/// posted to the main thread first; an answer to a load the handler has moved past is dropped.
/// </summary>
internal sealed class RewardVideoAdListener : IRewardedVideoLoadListener
{
    private readonly RewardVideoAdHandler _handler;
    private readonly SynchronizationContext _context;

    public RewardVideoAdListener(RewardVideoAdHandler handler, SynchronizationContext context)
    {
        _handler = handler;
        _context = context;
    }

    public void OnLoadFailed(int code, string message) => Post(handler =>
    {
        handler.DropLoadedVideo();
        handler.RewardVideoPlaySuccess = false;
        handler.VideoLoadTime = null;
        GameEngine.CurrentOrNull?.Log.Warning(string.Format(CultureInfo.InvariantCulture, "广告加载失败Code:{0};Msg:{1}", code, message));
    });

    public void OnVideoLoaded() => Post(handler => handler.RewardVideoAdLoading = true);

    public void OnVideoCached() => Post(handler => handler.RewardVideoAdLoadSuccess = true);

    private void Post(Action<RewardVideoAdHandler> answer) => _context.Post(
        _ =>
        {
            if (_handler.IsCurrent(this))
            {
                answer(_handler);
            }
        },
        null);
}
