/*
 * Pins awaits, timers and posted callbacks to engine frames: work moves on only when the harness
 * is stepped. A test starts its work with Start or Run, advances by frames with Step or by seconds
 * with RunFor, then inspects the task, a captured variable or the logged errors. xUnit builds a
 * new instance for each test, so each has its own harness and counts frames from the start.
 */
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Tasks;

public sealed class EngineTaskTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Fact]
    public void Continuations_PostedDuringPass_RunInNextFrame()
    {
        var order = new List<string>();
        _harness.Start(async () =>
        {
            order.Add("start");
            await EngineTask.NextFrame();
            order.Add($"frame {_harness.Engine.FrameCount}");
            await EngineTask.NextFrame();
            order.Add($"frame {_harness.Engine.FrameCount}");
        });

        // The body runs up to its first await inside Start, before any frame. Each NextFrame then
        // costs one Step, so a continuation queued during a pass waits for the following one.
        Assert.Equal(["start"], order);
        _harness.Step();
        Assert.Equal(["start", "frame 1"], order);
        _harness.Step();
        Assert.Equal(["start", "frame 1", "frame 2"], order);
    }

    [Fact]
    public void Post_FromThreadPool_RunsOnMainThreadInsideTick()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var context = _harness.Engine.Context;
        var poster = new Thread(() => context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        poster.Start();
        // Join ensures Post has returned, so a null ranOn afterwards means the callback was queued
        // and not run on the posting thread.
        poster.Join();

        Assert.Null(ranOn);
        _harness.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Theory]
    [InlineData(500, 0.45, false)]
    [InlineData(500, 0.5, true)]
    [InlineData(1000, 0.95, false)]
    [InlineData(1000, 1.0, true)]
    public void Delay_CompletesOnEngineTimeOnly(double delayMs, double runSeconds, bool done)
    {
        // The delay is in milliseconds and the run in seconds: 500 is still pending at 0.45 and
        // done at exactly 0.5.
        var task = _harness.Start(() => EngineTask.Delay(delayMs));

        _harness.RunFor(runSeconds);
        // The frame that reaches the due time completes the delay; its continuation runs in the same Tick.
        Assert.Equal(done, task.IsCompleted);
    }

    [Fact]
    public void Delay_DoesNotMoveWithWallClock()
    {
        var task = _harness.Start(() => EngineTask.Delay(50));
        // The sleep outlasts the 50 ms delay in wall time. The task must stay pending even after
        // one step, which holds only while a frame advances engine time by less than 50 ms.
        Thread.Sleep(80);
        Assert.False(task.IsCompleted);
        _harness.Step();
        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void RepeatingTimer_FirstAfterDelayThenEveryInterval_UntilCancelled()
    {
        var fired = new List<double>();
        var owner = new object();
        // First delay 1, then interval 2, giving 1, 3 and 5; rounding to one decimal absorbs small
        // drift in the summed frame times.
        _harness.Engine.Timers.ScheduleRepeating(() => fired.Add(Math.Round(_harness.Engine.RealTimeSinceStartup, 1)), 1, 2, owner);

        _harness.RunFor(5.05);
        Assert.Equal([1.0, 3.0, 5.0], fired);

        _harness.Engine.Timers.CancelAll(owner);
        // These four seconds pass the firing due at 7, so a count still at 3 shows that the cancel
        // by owner worked.
        _harness.RunFor(4);
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void WaitUntil_CompletesOnFirstFrameWhereConditionHolds()
    {
        var flag = false;
        var task = _harness.Start(() => EngineTask.WaitUntil(() => flag));
        _harness.Step(3);
        Assert.False(task.IsCompleted);

        // Changing the flag completes nothing by itself; the condition is looked at again in the
        // next frame.
        flag = true;
        _harness.Step();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Frames_WaitsTheGivenNumberOfFrames()
    {
        var task = _harness.Start(() => EngineTask.Frames(3));
        _harness.Step(2);
        Assert.False(task.IsCompleted);
        _harness.Step();
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void Forget_WritesFailureToLog_ButNotCancellation()
    {
        _harness.Run(() =>
        {
            // Both methods throw only after a frame, when no caller is awaiting them, so Forget
            // has to observe the outcome. The single logged error must be "boom", which shows the
            // cancellation added none.
            Fail().Forget();
            Cancelled().Forget();
        });
        _harness.Step(2);

        var error = Assert.Single(_harness.Errors);
        Assert.Contains("boom", error);

        static async Task Fail()
        {
            await EngineTask.NextFrame();
            throw new InvalidOperationException("boom");
        }

        static async Task Cancelled()
        {
            await EngineTask.NextFrame();
            throw new OperationCanceledException();
        }
    }

    [Fact]
    public void BehaviourDelay_OfDestroyedObject_NeverResumesAndLogsNothing()
    {
        var obj = new SceneObject("Popup", _harness.Canvas);
        var probe = obj.AddComponent<DelayProbe>();
        // CloseLater runs as far as its delay here, so the wait is already pending when the object
        // is destroyed; the two seconds that follow go well past its 500 ms.
        _harness.Run(() => probe.CloseLater().Forget());

        SceneObject.Destroy(obj);
        _harness.RunFor(2);

        Assert.False(probe.Resumed);
        Assert.Empty(_harness.Errors);
    }

    [Fact]
    public void TimeOutClock_RunsOnEngineTime()
    {
        // The token source takes its clock from the engine's time provider, so it cancels between
        // 8.9 and 9.1 engine seconds, however briefly the test really runs.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(9), _harness.Engine.RealTime);
        _harness.RunFor(8.9);
        Assert.False(cts.IsCancellationRequested);
        _harness.RunFor(0.2);
        Assert.True(cts.IsCancellationRequested);
    }

    public void Dispose() => _harness.Dispose();

    private sealed class DelayProbe : Behaviour
    {
        public bool Resumed { get; private set; }

        public async Task CloseLater()
        {
            // This is the Delay inherited from Behaviour, not EngineTask.Delay, which is what ties
            // the wait to the object's life.
            await Delay(500);
            Resumed = true;
        }
    }
}
