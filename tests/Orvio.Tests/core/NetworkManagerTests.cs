/*
 * Checks how NetworkManager tests the connection, asks the user about it and enters or leaves
 * offline mode. CreateSut plugs in a scripted probe, which decides whether the network is there,
 * and a fake shell, which records notices, toasts and message boxes. A test usually starts a call,
 * moves the harness clock, plays the user on the recorded box and then looks at the answer and at
 * IsOffline and IsConfirming. The fake boxes run on the same clock through the engine's timers, so
 * the exact waits matter.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class NetworkManagerTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly ScriptedProbe _probe = new();
    private readonly FakeShell _shell = new();

    [Fact]
    public void DetectNetworkStatus_PositiveAnswer_IsReusedForHalfASecondAndNegativeNever()
    {
        var sut = CreateSut();

        Assert.True(sut.DetectNetworkStatus());
        _probe.Online = false;
        _harness.RunFor(0.4);
        Assert.True(sut.DetectNetworkStatus());
        Assert.Equal(1, _probe.Calls);

        // This reaches 0.5 seconds after the positive answer, where it is no longer reused. Both
        // calls that follow must ask the probe, which makes 3 with the first one.
        _harness.RunFor(0.1);
        Assert.False(sut.DetectNetworkStatus());
        Assert.False(sut.DetectNetworkStatus());
        Assert.Equal(3, _probe.Calls);
    }

    [Fact]
    public void NetworkIsAvailable_OfflineWithoutWindow_AnswersFalseAfterHalfASecondAndEntersOfflineMode()
    {
        var sut = CreateSut();
        _probe.Online = false;

        var answer = _harness.Start(() => sut.NetworkIsAvailable(null, false, 500));
        // The answer waits for a second test 500 ms after the first, so at 0.45 seconds it must
        // still be open. The probe count of 2 below confirms the two tests.
        _harness.RunFor(0.45);
        Assert.False(answer.IsCompleted);
        _harness.RunFor(0.1);

        Assert.False(AnswerOf(answer));
        Assert.True(sut.IsOffline);
        Assert.Single(_shell.OfflineNotices);
        Assert.Empty(_shell.Boxes);
        Assert.Equal(2, _probe.Calls);
    }

    [Fact]
    public void NetworkIsAvailable_BackOnTheSecondTest_AnswersTrueWithoutOfflineMode()
    {
        var sut = CreateSut();
        _probe.Online = false;

        var answer = _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        // The clock has not moved since the call started, so the second test, 500 ms later, finds
        // the network back.
        _probe.Online = true;

        Assert.True(_harness.Await(answer, "second test"));
        Assert.False(sut.IsOffline);
        Assert.Empty(_shell.Boxes);
    }

    [Fact]
    public void OfflineMode_NetworkBack_EndsWithinFiveSecondsAndClosesItsNotice()
    {
        var sut = CreateSut();
        _probe.Online = false;
        _harness.Await(_harness.Start(() => sut.NetworkIsAvailable(null, false, 500)), "offline answer");

        // Still offline at the first 5-second test: the mode stays.
        _harness.RunFor(5);
        Assert.True(sut.IsOffline);

        _probe.Online = true;
        // Offline mode is left by a test that repeats every 5 seconds, not at the moment the
        // network returns, so a full period has to pass.
        _harness.RunFor(5);

        Assert.False(sut.IsOffline);
        Assert.False(Assert.Single(_shell.OfflineNotices).IsOpen);
    }

    [Fact]
    public void NetworkIsAvailable_WithWindow_ShowsTheNetworkBoxAfterTheTipDelay()
    {
        var sut = CreateSut();
        _probe.Online = false;

        _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        // The box comes after the 500 ms to the second test and a further delay of about the same
        // length: none at 0.9 seconds, one at 1.1.
        _harness.RunFor(0.9);
        Assert.Empty(_shell.Boxes);
        _harness.RunFor(0.2);

        var box = Assert.Single(_shell.Boxes).Request;
        Assert.Equal(
            ("网络提醒", "网络未连接，无法连通服务器", "重新尝试", "暂不联网", 7),
            (box.Title, box.Message, box.SubmitText, box.CancelText, box.AutoSubmitSeconds));
        Assert.Equal(
            (false, true, false, false, true),
            (box.ShowCloseMark, box.ShowCancelButton, box.LeftAlignedText, box.CloseOnBackgroundTap, box.White));
        Assert.Null(box.Picture);
        // The early check lets the box submit by itself when the network returns, before its 7
        // seconds are over.
        Assert.NotNull(box.EarlySubmitCheck);
        Assert.True(sut.IsConfirming);
        // While the user has not decided, the manager is confirming but not yet offline.
        Assert.False(sut.IsOffline);
    }

    [Fact]
    public void NetworkIsAvailable_UserDeclines_WaitersAnswerFalseAndNoWindowForTenSeconds()
    {
        var sut = CreateSut();
        _probe.Online = false;
        var first = _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        var second = _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        _harness.RunUntil(() => _shell.Boxes.Count > 0, "network box");

        // Both calls wait on the same box, so a single decision has to release both.
        Assert.Single(_shell.Boxes);
        _shell.Boxes[0].Cancel();
        // The box runs its callback 0.2 seconds after closing, so the waiters cannot have answered
        // any sooner.
        _harness.RunFor(0.3);
        Assert.False(AnswerOf(first));
        Assert.False(AnswerOf(second));
        Assert.True(sut.IsOffline);

        // Within 10 seconds of "暂不联网": no window, false, offline mode stays.
        var again = _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        Assert.False(_harness.Await(again, "answer without window"));
        _harness.RunFor(2);
        Assert.Single(_shell.Boxes);
        Assert.True(sut.IsOffline);

        // With the waits of 0.3 and 2 seconds above, this passes the 10 seconds during which no
        // window is shown, so the next call may open one.
        _harness.RunFor(8);
        _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        _harness.RunFor(1.1);
        Assert.Equal(2, _shell.Boxes.Count);
    }

    [Fact]
    public void NetworkIsAvailable_NetworkBackWhileWindowShown_BoxSubmitsByItselfAndWaitersAnswerTrue()
    {
        var sut = CreateSut();
        _probe.Online = false;
        var first = _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        var second = _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        _harness.RunUntil(() => _shell.Boxes.Count > 0, "network box");
        _harness.RunFor(1);

        _probe.Online = true;
        // Leaves time for the box to notice the network at its next poll, for the callback 0.2
        // seconds later and for the waiters to see the result.
        _harness.RunFor(1);

        Assert.True(AnswerOf(first));
        Assert.True(AnswerOf(second));
        Assert.False(_shell.Boxes[0].IsOpen);
        Assert.Single(_shell.Boxes);
        Assert.False(sut.IsConfirming);
        Assert.False(sut.IsOffline);
    }

    [Fact]
    public void NetworkIsAvailable_RetryWhileStillOffline_WindowReopensUntilDeclined()
    {
        var sut = CreateSut();
        _probe.Online = false;
        var answer = _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        _harness.RunUntil(() => _shell.Boxes.Count > 0, "network box");

        // A retry that finds no network neither answers the caller nor enters offline mode: the
        // same call stays open and gets a new box.
        _shell.Boxes[0].Submit();
        _harness.RunUntil(() => _shell.Boxes.Count > 1, "network box again");
        Assert.False(answer.IsCompleted);

        // The second box submits by itself after its 7 seconds, and a third follows.
        _harness.RunUntil(() => _shell.Boxes.Count > 2, "third network box", TimeSpan.FromSeconds(8));
        _shell.Boxes[2].Cancel();

        Assert.False(_harness.Await(answer, "declined"));
        Assert.True(sut.IsOffline);
    }

    /// <summary>
    /// In both cases no button callback ever runs, so the manager has to find out for itself that
    /// the box is gone or never came up. Otherwise the waiter would hang and IsConfirming would
    /// stay set.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NetworkIsAvailable_WindowRemovedOrNotShowable_ReleasesWaitersAsDeclined(bool showThrows)
    {
        var sut = CreateSut();
        _probe.Online = false;
        _shell.ShowThrows = showThrows;
        var answer = _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        if (!showThrows)
        {
            _harness.RunUntil(() => _shell.Boxes.Count > 0, "network box");
            _shell.Boxes[0].Remove();
        }

        Assert.False(_harness.Await(answer, "waiter released", TimeSpan.FromSeconds(3)));
        Assert.False(sut.IsConfirming);
        Assert.True(sut.IsOffline);

        // The window can be asked for again later.
        _shell.ShowThrows = false;
        // A lost window counts as a refusal, so the 10 seconds without a window have to pass here
        // too.
        _harness.RunFor(10);
        _harness.Start(() => sut.NetworkIsAvailable(null, true, 500));
        // Looks for an open box and not for a count, because the removed box is still in the list
        // in one case and there is none in the other.
        _harness.RunUntil(() => _shell.Boxes.Any(b => b.IsOpen), "a new network box");
    }

    [Theory]
    [InlineData(true, "action")]
    [InlineData(false, "fail")]
    public void CheckNetworkAndExecute_ByNetwork_RunsActionOrFailActionWithTheWarningToast(bool online, string expected)
    {
        var sut = CreateSut();
        _probe.Online = online;
        var ran = new List<string>();

        _harness.Run(() => sut.CheckNetworkAndExecute(() => ran.Add("action"), () => ran.Add("fail"), openLoading: false));
        // Offline, the fail action has to wait for the second network test, so the clock needs to
        // move on before the result is checked.
        _harness.RunFor(1);

        Assert.Equal([expected], ran);
        if (online)
        {
            Assert.Empty(_shell.Toasts);
        }
        else
        {
            Assert.Equal([(NotificationLevel.Warning, "岚客，您的网络不太通畅", 3f)], _shell.Toasts);
        }
    }

    /// <summary>
    /// A loopback API host can be reached without any network, so the probe must not ask the system
    /// about it. A missing host gets no such exception.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("https://api.orvio.example", false)]
    [InlineData(null, false)]
    public void SystemNetworkProbe_ApiHostOnThisMachine_IsAlwaysAvailable(string? apiHost, bool alwaysAvailable)
    {
        var probe = new SystemNetworkProbe(apiHost);

        if (alwaysAvailable)
        {
            Assert.True(probe.IsNetworkAvailable());
        }
        else
        {
            // The expected value is read live, because it depends on the machine that runs the
            // test.
            Assert.Equal(System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(), probe.IsNetworkAvailable());
        }
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>The answer of a call that must have ended by now.</summary>
    private static bool AnswerOf(Task<bool> call)
    {
        // Checked first because GetResult would block the test on a call that has not finished.
        Assert.True(call.IsCompletedSuccessfully, "the call has not answered yet");
        return call.GetAwaiter().GetResult();
    }

    private NetworkManager CreateSut()
    {
        // Both replacements have to be in place before the first call, or the manager would use
        // whatever shell and probe it had.
        AppShell.Instance.Shell = _shell;
        var sut = NetworkManager.Instance;
        sut.Probe = _probe;
        return sut;
    }

    private sealed class ScriptedProbe : INetworkProbe
    {
        public bool Online { get; set; } = true;

        /// <summary>
        /// Counts the real questions to the probe, which is how a test tells a reused answer from a
        /// new one.
        /// </summary>
        public int Calls { get; private set; }

        public bool IsNetworkAvailable()
        {
            Calls++;
            return Online;
        }
    }

    /// <summary>A shell whose message boxes behave like the real one: auto-submit, early check, callbacks 200 ms after closing.</summary>
    private sealed class FakeShell : IAppShell
    {
        public List<(NotificationLevel Level, string Message, float DurationSeconds)> Toasts { get; } = [];

        public List<FakeBox> Boxes { get; } = [];

        public List<FakePage> OfflineNotices { get; } = [];

        public bool ShowThrows { get; set; }

        /// <summary>
        /// Keeps level, text and duration only, so an error log or title passed along is not
        /// visible to the tests.
        /// </summary>
        public void Toast(NotificationLevel level, string message, string? errorLog = null, float durationSeconds = 3f, string? title = null) =>
            Toasts.Add((level, message, durationSeconds));

        public void QueueMessage(string message)
        {
        }

        public void OpenLoading(float delaySeconds, string? remark)
        {
        }

        public void CloseLoading()
        {
        }

        public IShellPage ShowMessageBox(MessageBoxRequest request)
        {
            // Throws before a box is recorded, so Boxes stays as it was, just as if no window had
            // come up.
            if (ShowThrows)
            {
                throw new InvalidOperationException("no page manager");
            }

            var box = new FakeBox(request);
            Boxes.Add(box);
            return box;
        }

        public IShellPage OpenOfflineNotice()
        {
            var page = new FakePage();
            OfflineNotices.Add(page);
            return page;
        }

        public void ReLogin(string? code, string? toId, object? carriedSettings)
        {
        }
    }

    private class FakePage : IShellPage
    {
        /// <summary>
        /// The setter is protected so that FakeBox can mark itself closed when it is submitted,
        /// cancelled or removed.
        /// </summary>
        public bool IsOpen { get; protected set; } = true;

        public void Close() => IsOpen = false;
    }

    private sealed class FakeBox : FakePage
    {
        private const double PollSeconds = 0.1;
        private double _shownSeconds;

        public FakeBox(MessageBoxRequest request)
        {
            Request = request;
            // The timer belongs to this box, so that Remove can cancel it by owner. It needs a
            // running engine, which the harness provides.
            GameEngine.Current.Timers.ScheduleRepeating(Poll, PollSeconds, PollSeconds, owner: this);
        }

        public MessageBoxRequest Request { get; }

        public void Submit() => CloseThen(Request.OnSubmit);

        public void Cancel() => CloseThen(Request.OnCancel);

        /// <summary>Gone without any button: all popups cleared.</summary>
        public void Remove()
        {
            IsOpen = false;
            GameEngine.Current.Timers.CancelAll(this);
        }

        private void Poll()
        {
            // Counted in steps of 0.1, which binary fractions cannot hold exactly. The small
            // tolerance below keeps 70 steps from falling just short of 7 seconds and submitting
            // one poll late.
            _shownSeconds += PollSeconds;
            // A missing check gives null, which is not true, and an AutoSubmitSeconds of 0 turns
            // the timed submit off.
            if (Request.EarlySubmitCheck?.Invoke() == true
                || (Request.AutoSubmitSeconds > 0 && _shownSeconds >= Request.AutoSubmitSeconds - 1e-6))
            {
                Submit();
            }
        }

        private void CloseThen(Action? callback)
        {
            // A box ends once: a second button press, or a poll after Close, which leaves the
            // timer running, must not run another callback.
            if (!IsOpen)
            {
                return;
            }

            Remove();
            if (callback is not null)
            {
                // Scheduled without an owner, so cancelling the timers of this box does not take
                // the callback with them.
                GameEngine.Current.Timers.Schedule(callback, 0.2);
            }
        }
    }
}
