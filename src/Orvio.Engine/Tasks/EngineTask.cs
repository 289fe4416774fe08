namespace Orvio.Engine;

/// <summary>
/// Awaitables on the engine's clock. All of them complete inside <see cref="GameEngine.Tick"/> and
/// resume on the engine's context, so tests step them exactly with virtual time.
/// </summary>
public static class EngineTask
{
    /// <summary>Waits <paramref name="delayMs"/> of the engine's real time (0 or less: until the next frame).</summary>
    public static Task Delay(double delayMs, CancellationToken cancellation = default) =>
        GameEngine.Current.Timers.Delay(delayMs, cancellation);

    /// <summary>Waits until the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) =>
        GameEngine.Current.Timers.Frames(1, cancellation);

    /// <summary>Waits <paramref name="frames"/> frames.</summary>
    public static Task Frames(int frames, CancellationToken cancellation = default) =>
        GameEngine.Current.Timers.Frames(frames, cancellation);

    /// <summary>Checks <paramref name="condition"/> once a frame and completes when it holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default) =>
        GameEngine.Current.Timers.WaitUntil(condition, cancellation);

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    /// <summary>
    /// Fire and forget: the task runs on; a failure is written to the engine's log. A task
    /// cancelled because its object was destroyed is not a failure and logs nothing.
    /// </summary>
    public static void Forget(this Task task)
    {
        var log = GameEngine.CurrentOrNull?.Log;
        if (task.IsCompleted)
        {
            Report(task, log);
            return;
        }

        task.ContinueWith(static (t, state) => Report(t, (EngineLog?)state), log,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, EngineLog? log)
    {
        if (!task.IsFaulted || task.Exception is null)
        {
            return;
        }

        foreach (var inner in task.Exception.Flatten().InnerExceptions)
        {
            if (inner is OperationCanceledException)
            {
                continue;
            }

            if (log is null)
            {
                Console.Error.WriteLine(inner);
            }
            else
            {
                log.Exception(inner);
            }
        }
    }
}
