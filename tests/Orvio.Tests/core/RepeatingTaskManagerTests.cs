/*
 * Drives the RepeatingTaskManager instance by advancing harness time, and checks its two
 * schedules. Once a second a pass runs the registered actions, one per frame; once a minute, after
 * StartRepeatTask, a pass awaits the sync steps in turn. Action tests record into _runs and read
 * back names and frames, while sync tests count the steps that started. The durations stop
 * slightly past or short of a tick, so each assertion knows how many passes fit.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class RepeatingTaskManagerTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    /// <summary>
    /// Kept in order of execution; the frame numbers show how a pass spreads its actions.
    /// </summary>
    private readonly List<(string Name, long Frame)> _runs = [];

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void RegisterAction_EverySecond_RunsEachActionOnceOnFramesOfItsOwn()
    {
        var sut = CreateSut("a", "b", "c");

        // The extra 0.1 seconds leaves frames after the tick at one second for all three actions
        // to run.
        _harness.RunFor(1.1);
        Assert.Equal(["a", "b", "c"], _runs.Select(r => r.Name));
        Assert.Equal(3, _runs.Select(r => r.Frame).Distinct().Count());
        // Three distinct frames spanning two means consecutive ones: f, f + 1, f + 2.
        Assert.Equal(_runs[0].Frame + 2, _runs[2].Frame);

        _harness.RunFor(1);
        Assert.Equal(6, _runs.Count);
        Assert.True(sut.IsRepeatActionRunning);
    }

    [Fact]
    public void ExecuteRepeatAction_ActionThrows_NextActionRunsInSameFrameAndErrorIsLogged()
    {
        var sut = CreateSut("a");
        // Registered between "a" and "b" on purpose: had the failing action used up a frame, "b"
        // would land two frames after "a" instead of one.
        sut.RegisterAction(() => throw new InvalidOperationException("broken save"));
        sut.RegisterAction(Record("b"));

        _harness.RunFor(1.1);
        Assert.Equal(["a", "b"], _runs.Select(r => r.Name));
        Assert.Equal(_runs[0].Frame + 1, _runs[1].Frame);
        Assert.Contains(_harness.Errors, e => e.Contains("broken save"));

        // A second full pass brings the count to 4, so the exception has neither stopped the timer
        // nor dropped "b".
        _harness.RunFor(1);
        Assert.Equal(4, _runs.Count);
    }

    [Fact]
    public void ExecuteRepeatAction_WhileInMuyu_SkipsPassesUntilItCloses()
    {
        var inMuyu = true;
        var sut = CreateSut("a", "b");
        sut.IsInMuyu = () => inMuyu;

        // Three ticks fall in this time and all are skipped. They are not made up later: the next
        // second gives just one pass.
        _harness.RunFor(3.5);
        Assert.Empty(_runs);

        inMuyu = false;
        _harness.RunFor(1);
        Assert.Equal(["a", "b"], _runs.Select(r => r.Name));
    }

    [Fact]
    public void RegisterAction_DuringPass_IsReachedInThatPass()
    {
        var sut = CreateSut("a");
        sut.RegisterAction(() =>
        {
            Record("b")();
            // The count is 2 only after "b" in the first pass, so "late" is registered once, while
            // that pass is still going.
            if (_runs.Count == 2)
            {
                sut.RegisterAction(Record("late"));
            }
        });

        _harness.RunFor(1.1);
        Assert.Equal(["a", "b", "late"], _runs.Select(r => r.Name));
    }

    [Fact]
    public void ClearRegisterAction_DuringPass_CompletesWhenPassEndsAndStopsTimer()
    {
        var sut = CreateSut("a", "b", "c", "d");
        // Stops in the middle of a pass, with "c" and "d" still waiting for their frames.
        _harness.RunUntil(() => _runs.Count == 2, "two actions of the pass ran");

        var cleared = _harness.Start(sut.ClearRegisterAction);
        // The clear cannot finish while the pass holds the action list, so its task stays open and
        // the manager still reports running.
        Assert.False(cleared.IsCompleted);
        Assert.True(sut.IsRunning);

        _harness.Await(cleared, "the clear after the running pass");
        Assert.False(sut.IsRunning);
        Assert.False(sut.IsRepeatActionRunning);
        Assert.Equal(0, sut.ActionCount);

        _harness.RunFor(3);
        // "c" and "d" never ran: the clear cuts the pass short rather than letting it play out.
        Assert.Equal(["a", "b"], _runs.Select(r => r.Name));

        // The next registration starts the timer again.
        sut.RegisterAction(Record("e"));
        _harness.RunFor(1.1);
        Assert.Equal("e", _runs[^1].Name);
    }

    [Fact]
    public void ClearRegisterAction_RunLongAction_StaysAndKeepsTicking()
    {
        var sut = CreateSut("store");
        sut.RegisterAction(Record("log"), keepOnClear: true);

        _harness.Await(_harness.Start(sut.ClearRegisterAction), "clear");
        // Two ticks fit in 2.1 seconds, so the kept action logs twice and the cleared "store" not
        // at all.
        _harness.RunFor(2.1);

        Assert.Equal(["log", "log"], _runs.Select(r => r.Name));
        Assert.True(sut.IsRepeatActionRunning);
    }

    [Fact]
    public void StartRepeatTask_EveryMinute_RunsStepsInOrderAndFailingStepEndsOnlyItself()
    {
        var order = new List<RepeatSyncStepEnum>();
        // The steps are set in another order than the one expected below, which shows that the
        // manager decides the sequence. Mail throws before it returns a task, and the steps after
        // it must still run.
        var sut = CreateSut();
        sut.SetSyncStep(RepeatSyncStepEnum.TimeMate, () => Step(order, RepeatSyncStepEnum.TimeMate));
        sut.SetSyncStep(RepeatSyncStepEnum.Mail, () => throw new InvalidOperationException("mail down"));
        sut.SetSyncStep(RepeatSyncStepEnum.ServerTime, () => Step(order, RepeatSyncStepEnum.ServerTime));
        sut.SetSyncStep(RepeatSyncStepEnum.PlayerBalances, () => Step(order, RepeatSyncStepEnum.PlayerBalances));

        sut.StartRepeatTask();
        // Starting does not run a pass at once; the first comes a full minute later.
        _harness.RunFor(59.5);
        Assert.Empty(order);

        _harness.RunFor(1);
        Assert.Equal([RepeatSyncStepEnum.ServerTime, RepeatSyncStepEnum.PlayerBalances, RepeatSyncStepEnum.TimeMate], order);
        Assert.Contains(_harness.Errors, e => e.Contains("mail down"));

        _harness.RunFor(60);
        Assert.Equal(6, order.Count);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void RepeatTask_InFocusOrInMuyu_SkipsThatMinute(bool inFocus, bool inMuyu)
    {
        var runs = 0;
        // Lets the test lift the one blocking condition of its case later; the other is false
        // throughout.
        var paused = true;
        var sut = CreateSut();
        sut.IsInFocus = () => inFocus && paused;
        sut.IsInMuyu = () => inMuyu && paused;
        sut.SetSyncStep(RepeatSyncStepEnum.ServerTime, () =>
        {
            runs++;
            return Task.CompletedTask;
        });

        sut.StartRepeatTask();
        _harness.RunFor(60.5);
        Assert.Equal(0, runs);

        paused = false;
        _harness.RunFor(60);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RepeatTask_PassStillRunning_NextMinuteIsSkipped()
    {
        var started = 0;
        // Left incomplete to hold the first pass open over the second minute mark, so 120.5
        // seconds start the step once, not twice.
        var pending = new TaskCompletionSource();
        var sut = CreateSut();
        sut.SetSyncStep(RepeatSyncStepEnum.ServerTime, () =>
        {
            started++;
            return pending.Task;
        });

        sut.StartRepeatTask();
        _harness.RunFor(120.5);
        Assert.Equal(1, started);
        Assert.True(sut.IsSyncRunning);

        pending.SetResult();
        // The pass needs a frame to resume after its awaited task completes, and only then is
        // IsSyncRunning false.
        _harness.Step();
        Assert.False(sut.IsSyncRunning);
        _harness.RunFor(60);
        Assert.Equal(2, started);
    }

    [Fact]
    public void StopRepeatTask_ThenStartAgain_WaitsFullMinute()
    {
        var runs = 0;
        var sut = CreateSut();
        sut.SetSyncStep(RepeatSyncStepEnum.ServerTime, () =>
        {
            runs++;
            return Task.CompletedTask;
        });

        sut.StartRepeatTask();
        _harness.RunFor(50);
        sut.StopRepeatTask();
        // 50 + 30 seconds would cross the minute mark if the stopped timer still counted.
        _harness.RunFor(30);
        Assert.Equal(0, runs);

        sut.StartRepeatTask();
        // The repeated start must not add a second timer, which would make the final count 2.
        sut.StartRepeatTask();
        _harness.RunFor(59.5);
        Assert.Equal(0, runs);
        _harness.RunFor(1);
        Assert.Equal(1, runs);
    }

    private static Task Step(List<RepeatSyncStepEnum> order, RepeatSyncStepEnum step)
    {
        order.Add(step);
        // Finishes a frame later, so the order test also covers steps that must be awaited.
        return EngineTask.NextFrame();
    }

    /// <summary>
    /// The frame is read when the action runs, not when it is registered.
    /// </summary>
    private Action Record(string name) => () => _runs.Add((name, _harness.Engine.FrameCount));

    private RepeatingTaskManager CreateSut(params string[] actions)
    {
        var sut = RepeatingTaskManager.Instance;
        foreach (var name in actions)
        {
            sut.RegisterAction(Record(name));
        }

        return sut;
    }
}
