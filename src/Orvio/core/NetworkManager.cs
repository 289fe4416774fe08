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

    /// <summary>
    /// The message box runs its button callbacks a little after it starts closing; a window gone
    /// for longer than this without an answer was removed by someone else.
    /// </summary>
    private const double RemovedWindowGraceMs = 1000;

    private readonly object _locker = new();
    private bool _isNetworkAvailable;
    private double _lastTestTime = -5;
    private bool _offLining;
    private IShellPage? _offLineObj;
    private TimerHandle _offLineTimer;
    private bool _confirming;
    private TaskCompletionSource? _windowDone;
    private bool _cancelConfirm;
    private double _lastCancelTime = -10;
    private int _windowId;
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
    public bool IsConfirming => _confirming;

    /// <summary>One test; a positive answer is reused for half a second.</summary>
    public bool DetectNetworkStatus()
    {
        lock (_locker)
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
                await done.Task;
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
        lock (_locker)
        {
            if (_confirming)
            {
                return;
            }

            _confirming = true;
        }

        _windowDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _cancelConfirm = false;
        var id = ++_windowId;
        ShowWindow(id, tipDelay).Forget();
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
        _confirming = false;
        _cancelConfirm = true;
        _windowDone?.TrySetResult();
    }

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

    private async Task ShowWindow(int id, int tipDelay)
    {
        if (tipDelay > 0)
        {
            await Delay(tipDelay);
        }

        if (!IsCurrentWindow(id))
        {
            return;
        }

        IShellPage page;
        try
        {
            page = AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
            {
                Title = "网络提醒",
                Message = "网络未连接，无法连通服务器",
                SubmitText = "重新尝试",
                OnSubmit = () => Submit(id),
                CancelText = "暂不联网",
                OnCancel = () => Cancel(id),
                AutoSubmitSeconds = 7,
                ShowCloseMark = false,
                ShowCancelButton = true,
                LeftAlignedText = false,
                Picture = null,
                CloseOnBackgroundTap = false,
                EarlySubmitCheck = DetectNetworkStatus,
                White = true,
            });
        }
        catch (Exception exception)
        {
            // A window that cannot be shown cannot be answered: count it as declined.
            Engine.Log.Exception(exception);
            Cancel(id);
            return;
        }

        // A window removed without an answer (all popups cleared, say) counts as declined, so
        // that its waiters are released and a later window can open.
        await WaitUntil(() => !IsCurrentWindow(id) || !page.IsOpen);
        if (!IsCurrentWindow(id))
        {
            return;
        }

        await Delay(RemovedWindowGraceMs);
        Cancel(id);
    }

    private bool IsCurrentWindow(int id) => _confirming && id == _windowId;

    private void Submit(int id)
    {
        if (!IsCurrentWindow(id))
        {
            return;
        }

        _confirming = false;
        _windowDone?.TrySetResult();
    }

    private void Cancel(int id)
    {
        if (!IsCurrentWindow(id))
        {
            return;
        }

        _cancelConfirm = true;
        _confirming = false;
        _windowDone?.TrySetResult();
        _lastCancelTime = Engine.RealTimeSinceStartup;
        StartOffLine();
    }
}
