namespace Orvio.Core;

/// <summary>
/// Whether the network can be used, and what the user sees when it cannot: the "网络提醒"
/// window that offers a retry, and the offline mode with its notice, which ends by itself once
/// the network is back. Many callers may wait at once; they all follow the one window.
/// </summary>
public sealed class NetworkManager : Singleton<NetworkManager>
{
    /// <summary>A positive test is reused for this long.</summary>
    private const double CacheSeconds = 0.5;

    private const double SecondTestDelayMs = 500;

    /// <summary>After "暂不联网", no window opens again for this long.</summary>
    private const double CancelQuietSeconds = 10;

    private const double OfflineTestSeconds = 5;

    private bool _isNetworkAvailable;
    private double _lastTestTime = -5;
    private bool _offLining;
    private IShellPage? _offLineObj;
    private TimerHandle _offLineTimer;
    private SharedWindow? _window;
    private Task<bool>? _windowDone;
    private bool _cancelConfirm;
    private double _lastCancelTime = -10;
    private INetworkProbe? _probe;

    /// <summary>
    /// The machine's network test; by default the interfaces, with this run's API host counted as
    /// reachable when it is on this machine. The default is made on first use, so it follows an
    /// API host set for the run before then.
    /// </summary>
    public INetworkProbe Probe
    {
        get => _probe ??= new SystemNetworkProbe(Settings.HostDomain);
        set => _probe = value;
    }

    /// <summary>Offline mode is on (its notice shown, a test every 5 seconds).</summary>
    public bool IsOffline => _offLining;

    /// <summary>A network window is shown or about to be shown.</summary>
    public bool IsConfirming => Window.IsAsking;

    /// <summary>One test; a positive answer is reused for half a second.</summary>
    public bool DetectNetworkStatus()
    {
        var now = Engine.RealTimeSinceStartup;
        if (now - _lastTestTime < CacheSeconds)
        {
            return _isNetworkAvailable;
        }

        _isNetworkAvailable = Probe.IsNetworkAvailable();
        if (_isNetworkAvailable)
        {
            _lastTestTime = now;
        }

        return _isNetworkAvailable;
    }

    /// <summary>
    /// Answers whether the network can be used: a test, a second one 500 ms later, then, when
    /// <paramref name="openConfirmWindow"/> is set and the user did not just decline, the
    /// network window until the network is back (true) or the user declines (false). Without
    /// the window a failed test enters offline mode. <paramref name="requestUri"/> is not used.
    /// </summary>
    /// <param name="tipDelay">Milliseconds before the window shows.</param>
    public async Task<bool> NetworkIsAvailable(string? requestUri, bool openConfirmWindow, int tipDelay)
    {
        if (DetectNetworkStatus())
        {
            return true;
        }

        await Delay(SecondTestDelayMs);
        if (DetectNetworkStatus())
        {
            return true;
        }

        if (!openConfirmWindow || Engine.RealTimeSinceStartup - _lastCancelTime <= CancelQuietSeconds)
        {
            StartOffLine();
            return false;
        }

        OpenNetworkAffirmWin(tipDelay);
        while (true)
        {
            if (_cancelConfirm)
            {
                return false;
            }

            // Always the current window: another waiter may have opened the next one already.
            if (_windowDone is { } done)
            {
                await done;
            }

            if (DetectNetworkStatus())
            {
                return true;
            }

            if (_cancelConfirm)
            {
                return false;
            }

            OpenNetworkAffirmWin(tipDelay);
        }
    }

    /// <summary>Shows the network window after <paramref name="tipDelay"/> ms, unless one is shown or about to be.</summary>
    public void OpenNetworkAffirmWin(int tipDelay)
    {
        if (Window.IsAsking)
        {
            return;
        }

        _cancelConfirm = false;
        _windowDone = Window.Ask(tipDelay);
    }

    /// <summary>Enters offline mode: the offline notice, and a test every 5 seconds that ends it.</summary>
    public void StartOffLine()
    {
        if (_offLining)
        {
            return;
        }

        _offLining = true;
        _offLineTimer = InvokeRepeating(DetectNetworkStatusOnBack, OfflineTestSeconds, OfflineTestSeconds);
        try
        {
            _offLineObj = AppShell.Instance.Shell.OpenOfflineNotice();
        }
        catch (Exception exception)
        {
            // Offline mode goes on without its notice; the timer still ends it.
            Engine.Log.Exception(exception);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> when the network can be used, otherwise
    /// <paramref name="failAction"/> and the warning toast. Not waited for.
    /// </summary>
    /// <param name="openLoading">Whether the network window may be shown while the network is missing.</param>
    public void CheckNetworkAndExecute(Action? action, Action? failAction, bool openLoading)
    {
        Run().Forget();

        async Task Run()
        {
            if (await NetworkIsAvailable(null, openLoading, 500))
            {
                action?.Invoke();
                return;
            }

            try
            {
                failAction?.Invoke();
            }
            finally
            {
                AppShell.Instance.Shell.Toast(NotificationLevel.Warning, "岚客，您的网络不太通畅", durationSeconds: 3f);
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();

        // Nobody may wait for a window that will never be answered.
        _cancelConfirm = true;
        _window?.Release();
    }

    // "重新尝试" (or the auto-submit once the network is back) lets the waiters test again;
    // "暂不联网", or the window going away, declines and enters offline mode.
    private SharedWindow Window => _window ??= new SharedWindow(
        this,
        new MessageBoxRequest
        {
            Title = "网络提醒",
            Message = "网络未连接，无法连通服务器",
            SubmitText = "重新尝试",
            CancelText = "暂不联网",
            AutoSubmitSeconds = 7,
            ShowCancelButton = true,
            EarlySubmitCheck = DetectNetworkStatus,
            White = true,
        },
        submitted =>
        {
            if (!submitted)
            {
                _cancelConfirm = true;
                _lastCancelTime = Engine.RealTimeSinceStartup;
                StartOffLine();
            }
        });

    private void DetectNetworkStatusOnBack()
    {
        if (!DetectNetworkStatus())
        {
            return;
        }

        _offLining = false;
        _offLineTimer.Cancel();
        var notice = _offLineObj;
        _offLineObj = null;
        notice?.Close();
    }
}
