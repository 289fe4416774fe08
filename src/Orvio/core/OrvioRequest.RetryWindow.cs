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
        private SharedWindow? _window;

        /// <summary>Engine real time of the last network toast.</summary>
        public double LastNetworkTipTime { get; set; } = -5;

        /// <summary>Engine real time of the last "放弃联网".</summary>
        public double LastGiveUpTime { get; private set; } = -10;

        // "重新尝试" retries every waiting call; "放弃联网", or the window going away, fails them all.
        private SharedWindow Window => _window ??= new SharedWindow(
            this,
            new MessageBoxRequest
            {
                Title = "网络缓慢",
                Message = "网络状态不佳，请稍后尝试",
                SubmitText = "重新尝试",
                CancelText = "放弃联网",
                ShowCancelButton = true,
                White = true,
            },
            retry =>
            {
                if (!retry)
                {
                    LastGiveUpTime = Engine.RealTimeSinceStartup;
                }
            });

        public Task<bool> Ask(int tipDelay) => Window.Ask(tipDelay);

        protected override void OnDestroy()
        {
            base.OnDestroy();

            // Nobody may wait for a window that will never be answered.
            _window?.Release();
        }
    }
}
