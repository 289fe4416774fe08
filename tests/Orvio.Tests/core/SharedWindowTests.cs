/*
 * Checks how a SharedWindow serves several callers with one message box. The tests run on an
 * EngineHarness, and a BoxShell stands in for the app shell and keeps each request it is asked to
 * show. A test starts Ask calls, lets frames pass, then ends the box through the callbacks of the
 * kept request or by closing it. It compares what the callers get with _answered, which collects
 * what the answered action receives.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class SharedWindowTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly BoxShell _shell = new();
    private readonly List<bool> _answered = [];

    public enum Ending
    {
        Submit,
        Cancel,
        Removed,
        CannotShow,
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// All four endings must reach both callers through one box. With Submit, for example, both
    /// tasks give true, _answered holds a single true and one box was shown; the other three
    /// endings give false the same way.
    /// </summary>
    [Theory]
    [InlineData(Ending.Submit, true)]
    [InlineData(Ending.Cancel, false)]
    [InlineData(Ending.Removed, false)]
    [InlineData(Ending.CannotShow, false)]
    public void Ask_TwoCallersOneBox_BothGetTheOneAnswerAndTheAnsweredActionRunsOnce(Ending ending, bool expected)
    {
        var sut = CreateSut();
        _shell.Throws = ending == Ending.CannotShow;

        var first = _harness.Start(() => sut.Ask(100));
        var second = _harness.Start(() => sut.Ask(100));
        _harness.RunFor(0.2);
        // When showing fails, the asking is already over at this point; in the other cases the box
        // is still waiting for its ending.
        Assert.Equal(ending != Ending.CannotShow, sut.IsAsking);
        switch (ending)
        {
            case Ending.Submit:
                _harness.Run(() => _shell.Boxes.Single().Request.OnSubmit!());
                break;
            case Ending.Cancel:
                _harness.Run(() => _shell.Boxes.Single().Request.OnCancel!());
                break;
            case Ending.Removed:
                _shell.Boxes.Single().Close();
                // Milliseconds divided by 2000 is half the grace period in seconds, so a removed
                // box must not have been answered yet. The wait of up to two seconds below covers
                // the rest.
                _harness.RunFor(SharedWindow.RemovedWindowGraceMs / 2000);
                Assert.False(first.IsCompleted);
                break;
        }

        Assert.Equal(expected, _harness.Await(first, "the first caller's answer", TimeSpan.FromSeconds(2)));
        Assert.Equal(expected, _harness.Await(second, "the second caller's answer"));
        Assert.Equal([expected], _answered);
        Assert.Equal(ending == Ending.CannotShow ? 0 : 1, _shell.Boxes.Count);
        // A failure to show is reported as a logged exception while the callers still get false;
        // the other endings must log no exception.
        Assert.Equal(ending == Ending.CannotShow, _harness.LogLines.Any(l => l.Type == LogType.Exception));
        Assert.False(sut.IsAsking);
    }

    [Fact]
    public void Release_WhileAsking_AnswersFalseWithoutTheAnsweredActionAndTheNextAskShowsAgain()
    {
        var sut = CreateSut();
        var waiting = _harness.Start(() => sut.Ask(0));
        _harness.Step();

        sut.Release();

        Assert.False(_harness.Await(waiting, "the released answer"));
        Assert.Empty(_answered);
        var next = _harness.Start(() => sut.Ask(0));
        _harness.Step();
        // BoxShell never drops a box from its list, so two entries mean that the released one was
        // followed by a new one.
        Assert.Equal(2, _shell.Boxes.Count);
        _harness.Run(() => _shell.Boxes[^1].Request.OnSubmit!());
        Assert.True(_harness.Await(next, "the next window's answer"));
    }

    [Fact]
    public void Ask_AnswerOfAnEarlierWindow_ChangesNothing()
    {
        var sut = CreateSut();
        var first = _harness.Start(() => sut.Ask(0));
        _harness.Step();
        // The first request is kept so that its submit callback can be called once the second
        // window is up. That late call must neither complete the second task nor add to _answered.
        var stale = _shell.Boxes[0].Request;
        _harness.Run(() => stale.OnCancel!());
        _harness.Await(first, "the first answer");

        var second = _harness.Start(() => sut.Ask(0));
        _harness.Step();
        _harness.Run(() => stale.OnSubmit!());
        _harness.RunFor(0.5);

        Assert.False(second.IsCompleted);
        Assert.Equal([false], _answered);
    }

    /// <summary>
    /// The shell has to be installed before a test asks, since the boxes are counted on _shell.
    /// </summary>
    private SharedWindow CreateSut()
    {
        AppShell.Instance.Shell = _shell;
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        return new SharedWindow(owner, new MessageBoxRequest { Title = "网络缓慢", SubmitText = "重新尝试" }, _answered.Add);
    }

    private sealed class Owner : Behaviour
    {
    }

    private sealed class BoxShell : IAppShell
    {
        public List<Box> Boxes { get; } = [];

        public bool Throws { get; set; }

        public void Toast(NotificationLevel level, string message, string? errorLog = null, float durationSeconds = 3f, string? title = null)
        {
        }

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
            // Throwing before the box is added keeps Boxes empty, which the CannotShow case counts
            // on.
            if (Throws)
            {
                throw new InvalidOperationException("no page manager");
            }

            var box = new Box(request);
            Boxes.Add(box);
            return box;
        }

        public IShellPage OpenOfflineNotice() => new Box(new MessageBoxRequest());

        public void ReLogin(string? code, string? toId, object? carriedSettings)
        {
        }
    }

    private sealed class Box(MessageBoxRequest request) : IShellPage
    {
        public MessageBoxRequest Request { get; } = request;

        public bool IsOpen { get; private set; } = true;

        /// <summary>
        /// Closing calls neither OnSubmit nor OnCancel, so a removed box shows only in IsOpen.
        /// </summary>
        public void Close() => IsOpen = false;
    }
}
