using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Tasks;

public sealed class EngineThreadTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

#if DEBUG
    public static TheoryData<string> MainThreadCalls => ["delay", "schedule", "frames", "wait", "cancel", "pointer"];

    [Theory]
    [MemberData(nameof(MainThreadCalls))]
    public void MainThreadState_TouchedFromAnotherThread_Fails(string call)
    {
        var engine = _harness.Engine;
        Action touch = call switch
        {
            "delay" => () => engine.Timers.Delay(10),
            "schedule" => () => engine.Timers.Schedule(static () => { }, 1),
            "frames" => () => engine.Timers.Frames(1),
            "wait" => () => engine.Timers.WaitUntil(static () => true),
            "cancel" => () => engine.Timers.CancelAll(this),
            _ => () => engine.Input.PointerDown(default),
        };

        var error = OnOtherThread(() => Record.Exception(touch));

        Assert.IsType<InvalidOperationException>(error);
        Assert.True(engine.MainThread.IsCurrent);
    }
#endif

    [Fact]
    public void Post_FromAnotherThread_RunsOnTheMainThreadInTheNextTick()
    {
        var ranOnMain = false;
        OnOtherThread(() => _harness.Engine.Context.Post(_ => ranOnMain = _harness.Engine.MainThread.IsCurrent, null));
        Assert.False(ranOnMain);

        _harness.Step();

        Assert.True(ranOnMain);
    }

    [Fact]
    public void Tick_OnAnotherThreadBetweenFrames_MakesThatThreadTheMainThread()
    {
        var fired = false;
        _harness.Engine.Timers.Schedule(() => fired = true, 0.01);

        var other = OnOtherThread(() =>
        {
            _harness.Step();
            return (_harness.Engine.MainThread.IsCurrent, Record.Exception(() => _harness.Engine.Timers.Schedule(static () => { }, 1)));
        });

        Assert.True(fired);
        Assert.True(other.IsCurrent);
        Assert.Null(other.Item2);
        Assert.False(_harness.Engine.MainThread.IsCurrent);
        _harness.Step();
        Assert.True(_harness.Engine.MainThread.IsCurrent);
    }

    [Fact]
    public void ProviderTimer_DisposedOnAnotherThread_NeverFires()
    {
        var fired = false;
        var timer = _harness.Engine.RealTime.CreateTimer(_ => fired = true, null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);

        OnOtherThread(timer.Dispose);
        _harness.RunFor(2);

        Assert.False(fired);
    }

    // The test's own thread stays the main thread while it waits for the other one.
    private static T OnOtherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }

    private static void OnOtherThread(Action work) => OnOtherThread(() =>
    {
        work();
        return 0;
    });
}
