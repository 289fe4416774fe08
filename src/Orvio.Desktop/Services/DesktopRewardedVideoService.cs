/*
 * Stands in for an ad provider by running a timed modal on the overlay and reporting its course to
 * the caller's listeners. Load works through the engine's timers and sets IsReady; Show uses up
 * that readiness, opens the modal and starts the countdown. Both buttons lead to one local End,
 * which closes the modal and reports the outcome. Listener calls go through Call, so an exception
 * in one is logged and does not break the sequence.
 */
using System.Globalization;

namespace Orvio.Desktop.Services;

/// <summary>
/// Rewarded videos as a short in-window countdown. "完成" (finish) is offered once the countdown
/// has run out and earns the reward; "关闭" (close) skips at any time. A load is answered after a
/// moment of engine time. Listeners are called on the main thread, in the order the interface
/// documents: shown, then reward and close, or skip and close.
/// </summary>
public sealed class DesktopRewardedVideoService : IRewardedVideoService
{
    public const string ModalName = "DesktopRewardedVideo";
    public const string FinishName = "FinishButton";
    public const string CloseName = "CloseButton";
    public const int VideoSeconds = 3;
    public const double LoadSeconds = 0.5;

    private readonly DesktopOverlay _overlay;
    private readonly EngineLog _log;
    /// <summary>
    /// Kept after the video is shown, as only its UnitId is read; null until a first load
    /// completes.
    /// </summary>
    private RewardedVideoRequest? _loaded;
    private bool _showing;

    public DesktopRewardedVideoService(DesktopOverlay overlay, EngineLog log)
    {
        _overlay = overlay;
        _log = log;
    }

    public bool IsReady { get; private set; }

    public void Initialize(string appId, string appName)
    {
    }

    public void SetUserSegment(string? userId, string? channel, string? subChannel)
    {
    }

    public void ApplyPrivacySettings(AdPrivacySettings settings)
    {
    }

    public string? GetAdvertisingId() => string.Empty;

    public void Load(RewardedVideoRequest request, IRewardedVideoLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(listener);
        if (_overlay.Engine is not { } engine)
        {
            Call(() => listener.OnLoadFailed(-1, "no window to show videos in"));
            return;
        }

        engine.Timers.Schedule(() =>
        {
            _loaded = request;
            Call(listener.OnVideoLoaded);
            // Set between the two callbacks, so Show called from OnVideoLoaded still fails unless
            // an earlier load is ready, while from OnVideoCached it can succeed.
            IsReady = true;
            Call(listener.OnVideoCached);
        }, LoadSeconds, owner: this);
    }

    public void Show(IRewardedVideoShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Built once here, so OnClosed reports this unit even if another load replaces _loaded
        // while the modal is open.
        var info = new AdShowInfo("0", _loaded?.UnitId, "desktop");
        if (!IsReady || _showing)
        {
            Call(() => listener.OnShowFailed(-1, "no video is ready", info));
            return;
        }

        var modal = _overlay.ShowModal(ModalName, "激励视频", Remaining(VideoSeconds));
        if (modal is null)
        {
            Call(() => listener.OnShowFailed(-1, "no window to show videos in", info));
            return;
        }

        // Each load pays for one showing. A load finishing meanwhile may set IsReady again, but
        // _showing still refuses a second modal.
        IsReady = false;
        _showing = true;
        var secondsLeft = VideoSeconds;
        var finished = false;
        var closed = false;

        // Runs once per modal, guarded by closed. State is reset before the listener is told, so a
        // callback may already call Load or Show.
        void End(bool rewarded)
        {
            if (closed)
            {
                return;
            }

            closed = true;
            _showing = false;
            modal.Close();
            if (rewarded)
            {
                Call(() => listener.OnRewardVerified(new AdRewardInfo("desktop-" + Guid.NewGuid().ToString("N"))));
            }
            else
            {
                Call(listener.OnSkipped);
            }

            Call(() => listener.OnClosed(info));
        }

        var finish = DesktopOverlay.AddButton(modal.Buttons, FinishName, "完成", primary: true, () =>
        {
            if (finished)
            {
                End(rewarded: true);
            }
        });
        finish.Interactable = false;
        DesktopOverlay.AddButton(modal.Buttons, CloseName, "关闭", primary: false, () => End(rewarded: false));

        // The countdown belongs to the modal: closing it stops the countdown.
        var engine = modal.Root.Engine;
        // Declared before it is assigned because the callback captures the variable to cancel
        // itself. With VideoSeconds at 3, ticks after 1, 2 and 3 seconds leave 2, 1 and 0, and the
        // third enables the finish button.
        TimerHandle countdown = default;
        countdown = engine.Timers.ScheduleRepeating(() =>
        {
            secondsLeft--;
            modal.Text.Text = Remaining(secondsLeft);
            if (secondsLeft <= 0)
            {
                finished = true;
                finish.Interactable = true;
                countdown.Cancel();
            }
        }, 1.0, 1.0, owner: modal.Root);

        Call(listener.OnShown);
    }

    private static string Remaining(int seconds) => seconds > 0
        ? "视频还剩 " + seconds.ToString(CultureInfo.InvariantCulture) + " 秒"
        : "视频已播完";

    private void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _log.Exception(e);
        }
    }
}
