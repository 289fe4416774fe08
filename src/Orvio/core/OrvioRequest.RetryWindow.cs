namespace Orvio.Core;

// The client's run-wide state: the tip throttle, the retry window shared by every waiting
// call, and the give-up period after the user declined.
public static partial class OrvioRequest
{
    /// <summary>Toasts about the network show at most once per this many seconds.</summary>
    private const double TipCycleSeconds = 3;

    /// <summary>After "放弃联网", connection failures fail at once for this long.</summary>
    private const double GiveUpQuietSeconds = 9;

    private const int RetryWindowDelayMs = 100;

    /// <summary>
    /// The message box runs its button callbacks a little after it starts closing; a window gone
    /// for longer than this without an answer was removed by someone else.
    /// </summary>
    private const double RemovedWindowGraceMs = 1000;

    /// <summary>Runs <paramref name="tips"/> unless a network toast was shown in the last 3 seconds.</summary>
    internal static void MergeTip(Action tips)
    {
        var state = RequestState.Instance;
        var now = state.Engine.RealTimeSinceStartup;
        if (now - state.LastNetworkTipTime < TipCycleSeconds)
        {
            return;
        }

        state.LastNetworkTipTime = now;
        tips();
    }

    /// <summary>
    /// Shows the retry window after <paramref name="tipDelay"/> ms unless one is shown or about to
    /// be, and answers the user's choice: true to retry. Every caller waiting on the same window
    /// gets the same answer; removing the window in any other way counts as giving up.
    /// </summary>
    internal static Task<bool> OpenNetworkAffirmWin(int tipDelay) => RequestState.Instance.Ask(tipDelay);

    /// <summary>True while the last "放弃联网" is less than 9 seconds old.</summary>
    private static bool InGiveUpPeriod()
    {
        var state = RequestState.Instance;
        return state.Engine.RealTimeSinceStartup - state.LastGiveUpTime <= GiveUpQuietSeconds;
    }

    /// <summary>The state lives with the engine, so every run starts with no window and no give-up.</summary>
    private sealed class RequestState : Singleton<RequestState>
    {
        private readonly object _lockerObj = new();
        private bool _confirming;
        private TaskCompletionSource<bool>? _answer;
        private int _windowId;

        /// <summary>Engine real time of the last network toast.</summary>
        public double LastNetworkTipTime { get; set; } = -5;

        /// <summary>Engine real time of the last "放弃联网".</summary>
        public double LastGiveUpTime { get; private set; } = -10;

        public Task<bool> Ask(int tipDelay)
        {
            TaskCompletionSource<bool> answer;
            lock (_lockerObj)
            {
                if (_confirming && _answer is not null)
                {
                    return _answer.Task;
                }

                _confirming = true;
                answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                _answer = answer;
            }

            var id = ++_windowId;
            ShowWindow(id, tipDelay).Forget();
            return answer.Task;
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();

            // Nobody may wait for a window that will never be answered.
            _confirming = false;
            _answer?.TrySetResult(false);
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
                    Title = "网络缓慢",
                    Message = "网络状态不佳，请稍后尝试",
                    SubmitText = "重新尝试",
                    OnSubmit = () => Answer(id, retry: true),
                    CancelText = "放弃联网",
                    OnCancel = () => Answer(id, retry: false),
                    AutoSubmitSeconds = 0,
                    ShowCloseMark = false,
                    ShowCancelButton = true,
                    LeftAlignedText = false,
                    Picture = null,
                    CloseOnBackgroundTap = false,
                    EarlySubmitCheck = null,
                    White = true,
                });
            }
            catch (Exception exception)
            {
                // A window that cannot be shown cannot be answered: count it as giving up.
                Engine.Log.Exception(exception);
                Answer(id, retry: false);
                return;
            }

            await WaitUntil(() => !IsCurrentWindow(id) || !page.IsOpen);
            if (!IsCurrentWindow(id))
            {
                return;
            }

            await Delay(RemovedWindowGraceMs);
            Answer(id, retry: false);
        }

        private bool IsCurrentWindow(int id) => _confirming && id == _windowId;

        private void Answer(int id, bool retry)
        {
            TaskCompletionSource<bool>? answer;
            lock (_lockerObj)
            {
                if (!IsCurrentWindow(id))
                {
                    return;
                }

                _confirming = false;
                answer = _answer;
                if (!retry)
                {
                    LastGiveUpTime = Engine.RealTimeSinceStartup;
                }
            }

            answer?.TrySetResult(retry);
        }
    }
}
