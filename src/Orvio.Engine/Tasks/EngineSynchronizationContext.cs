namespace Orvio.Engine;

/// <summary>
/// The single-threaded context every task continuation of the program runs on. Posts can come
/// from any thread (HTTP completions arrive on thread-pool threads), so the queue is locked;
/// the work itself only ever runs inside <see cref="GameEngine.Tick"/>, on the main thread.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    // Taken by the posting thread (an HTTP completion on the thread pool, a service callback)
    // and by the main thread when it swaps the queue inside Tick.
    private readonly Lock _gate = new();
    private readonly EngineLog _log;
    private List<(SendOrPostCallback Callback, object? State)> _pending = new(64);
    private List<(SendOrPostCallback Callback, object? State)> _running = new(64);
    private Action? _wake;

    public EngineSynchronizationContext(EngineLog log)
    {
        _log = log;
    }

    /// <summary>Called after every post, so a sleeping host can wake up for it.</summary>
    public void SetWakeCallback(Action? wake) => _wake = wake;

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            _pending.Add((d, state));
        }

        _wake?.Invoke();
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The engine context runs work only inside Tick; post it instead.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what was queued before this call. Work posted while it runs waits for the next
    /// call, so a continuation never runs twice in one pass.
    /// </summary>
    internal void RunPending()
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
            {
                return;
            }

            (_pending, _running) = (_running, _pending);
        }

        foreach (var (callback, state) in _running)
        {
            try
            {
                callback(state);
            }
            catch (Exception exception)
            {
                _log.Exception(exception);
            }
        }

        _running.Clear();
    }
}
