using System.Globalization;

namespace Orvio.Shell;

/// <summary>
/// A handler's answers to one show. The ad service may call them on any thread, so each is
/// posted to the main thread before it touches the handler; answers of a show that a newer
/// show replaced are dropped, so their ids and results never reach the newer show's callbacks.
/// </summary>
internal sealed class RewardAdInteractionListener : IRewardedVideoShowListener
{
    private const string PlaybackFailedFormat = "广告播放失败 code:{0}, errMsg:{1}, ecpm:{2},  ritID:{3},  adnName:{4}";
    private const string ShowFailedFormat = "广告展示失败 code:{0}, errMsg:{1}, ecpm:{2},  ritID:{3},  adnName:{4}";

    private readonly RewardVideoAdHandler _handler;
    private readonly SynchronizationContext _context;

    public RewardAdInteractionListener(RewardVideoAdHandler handler, SynchronizationContext context)
    {
        _handler = handler;
        _context = context;
    }

    public void OnShown() => Post(handler => handler.DropLoadedVideo());

    public void OnClosed(AdShowInfo info)
    {
        // The show information is read now: the service may reuse it once this call returns.
        var (ecpm, slotId, networkName) = Read(info);
        Post(handler =>
        {
            handler.DropLoadedVideo();
            handler.Complete(ecpm, slotId, networkName);
        });
    }

    public void OnRewardVerified(AdRewardInfo reward)
    {
        var transactionId = reward?.TransactionId;
        Post(handler => handler.RewardVerified(transactionId));
    }

    public void OnSkipped() => Post(handler => handler.RewardVideoPlaySuccess = false);

    public void OnRenderFailed(int code, string message) => Post(handler =>
    {
        handler.RewardVideoPlaySuccess = false;
        GameEngine.CurrentOrNull?.Log.Error(string.Format(CultureInfo.InvariantCulture, "广告渲染失败Code:{0};Msg:{1}", code, message));
    });

    public void OnPlaybackFailed(int code, string message, AdShowInfo info)
    {
        var (ecpm, slotId, networkName) = Read(info);
        Post(handler =>
        {
            handler.RewardVideoPlaySuccess = false;
            handler.DropLoadedVideo();

            // The close that follows delivers the result.
            GameEngine.CurrentOrNull?.Log.Error(string.Format(CultureInfo.InvariantCulture, PlaybackFailedFormat, code, message, ecpm, slotId, networkName));
        });
    }

    public void OnShowFailed(int code, string message, AdShowInfo info)
    {
        var (ecpm, slotId, networkName) = Read(info);
        Post(handler =>
        {
            handler.RewardVideoPlaySuccess = false;
            handler.DropLoadedVideo();
            GameEngine.CurrentOrNull?.Log.Error(string.Format(CultureInfo.InvariantCulture, ShowFailedFormat, code, message, ecpm, slotId, networkName));
            handler.Complete(null, null, null);
        });
    }

    public void OnWaterfallFillFailed(string message) =>
        Post(_ => GameEngine.CurrentOrNull?.Log.Warning("Waterfall填充失败" + message));

    private static (string? Ecpm, string? SlotId, string? NetworkName) Read(AdShowInfo? info) =>
        (info?.Ecpm, info?.SlotId, info?.NetworkName);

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
