namespace Orvio.Engine;

/// <summary>
/// Everything that waits on the engine's real time: delays, repeating timers owned by an
/// object, frame waits and polled conditions. Time only moves in <see cref="GameEngine.Tick"/>.
/// Main thread only, asserted in debug builds: timers are made, cancelled and run there. A
/// cancellation may come from any thread; it only sets a flag that the queue reads.
/// </summary>
public sealed class EngineTimers
{
    private readonly PriorityQueue<TimerEntry, (long Due, long Seq)> _queue = new();
    private readonly List<TimerEntry> _dueNow = new(32);
    private readonly List<FrameWaiter> _frameWaiters = new(16);
    private readonly List<FrameWaiter> _frameWaitersRunning = new(16);
    private readonly EngineLog _log;
    private readonly EngineThread _thread;
    private long _seq;
    private long _nowTicks;
    private long _frame;

    internal EngineTimers(EngineLog log, EngineThread thread)
    {
        _log = log;
        _thread = thread;
    }

    internal long NowTicks => Volatile.Read(ref _nowTicks);

    /// <summary>A task that completes once the engine's real time has moved on by <paramref name="delayMs"/>.</summary>
    public Task Delay(double delayMs, CancellationToken cancellation = default)
    {
        if (cancellation.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellation);
        }

        var entry = new TimerEntry { Promise = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) };
        Enqueue(entry, NowTicks + MsToTicks(delayMs));
        if (cancellation.CanBeCanceled)
        {
            entry.Registration = cancellation.Register(static state =>
            {
                var e = (TimerEntry)state!;
                e.Cancelled = true;
                e.Promise!.TrySetCanceled();
            }, entry);
        }

        return entry.Promise.Task;
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delaySeconds"/>.</summary>
    public TimerHandle Schedule(Action action, double delaySeconds, object? owner = null) =>
        ScheduleRepeating(action, delaySeconds, 0, owner);

    /// <summary>Runs <paramref name="action"/> first after <paramref name="firstSeconds"/>, then every <paramref name="intervalSeconds"/> (0: once).</summary>
    public TimerHandle ScheduleRepeating(Action action, double firstSeconds, double intervalSeconds, object? owner = null)
    {
        var entry = new TimerEntry
        {
            Action = action,
            Owner = owner,
            IntervalTicks = intervalSeconds > 0 ? Math.Max(1, MsToTicks(intervalSeconds * 1000)) : 0,
        };
        Enqueue(entry, NowTicks + MsToTicks(firstSeconds * 1000));
        return new TimerHandle(entry);
    }

    /// <summary>Cancels every timer scheduled for <paramref name="owner"/>.</summary>
    public void CancelAll(object owner)
    {
        _thread.AssertCurrent();
        foreach (var (entry, _) in _queue.UnorderedItems)
        {
            if (ReferenceEquals(entry.Owner, owner))
            {
                entry.Cancelled = true;
            }
        }
    }

    /// <summary>True while <paramref name="owner"/> has a pending timer.</summary>
    public bool HasPending(object owner)
    {
        _thread.AssertCurrent();
        foreach (var (entry, _) in _queue.UnorderedItems)
        {
            if (!entry.Cancelled && ReferenceEquals(entry.Owner, owner))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Completes after <paramref name="frames"/> more calls of Tick (at least one).</summary>
    public Task Frames(int frames, CancellationToken cancellation = default)
    {
        _thread.AssertCurrent();
        var waiter = new FrameWaiter(_frame + Math.Max(1, frames), null, cancellation);
        _frameWaiters.Add(waiter);

        return waiter.Promise.Task;
    }

    /// <summary>Completes on the first frame whose check of <paramref name="condition"/> is true.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        _thread.AssertCurrent();
        var waiter = new FrameWaiter(0, condition, cancellation);
        _frameWaiters.Add(waiter);

        return waiter.Promise.Task;
    }

    /// <summary>
    /// When the next timer falls due (engine ticks; cancelled ones may still count), or null when
    /// none waits; <paramref name="waitsForFrames"/> says whether frame waits or polled conditions wait.
    /// </summary>
    internal long? NextDueTicks(out bool waitsForFrames)
    {
        waitsForFrames = _frameWaiters.Count > 0;
        return _queue.TryPeek(out _, out var key) ? key.Due : null;
    }

    internal ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        new ProviderTimer(this, callback, state, dueTime, period);

    internal void Advance(long nowTicks, long frame)
    {
        Volatile.Write(ref _nowTicks, nowTicks);
        _frame = frame;
        RunDueTimers(nowTicks);
        RunFrameWaiters(frame);
    }

    private void RunDueTimers(long nowTicks)
    {
        while (_queue.TryPeek(out var entry, out var key) && key.Due <= nowTicks)
        {
            _queue.Dequeue();
            if (entry.Cancelled)
            {
                continue;
            }

            _dueNow.Add(entry);
            if (entry.IntervalTicks > 0)
            {
                // A repeating timer that fell behind fires once and keeps its rhythm from now,
                // rather than bursting through every interval it missed.
                var next = key.Due + entry.IntervalTicks;
                if (next <= nowTicks)
                {
                    next = nowTicks + entry.IntervalTicks;
                }

                _queue.Enqueue(entry, (next, ++_seq));
            }
        }

        foreach (var entry in _dueNow)
        {
            if (entry.Cancelled)
            {
                continue;
            }

            try
            {
                if (entry.Promise is { } promise)
                {
                    entry.Registration.Dispose();
                    promise.TrySetResult();
                }
                else
                {
                    entry.Action?.Invoke();
                }
            }
            catch (Exception exception)
            {
                _log.Exception(exception);
            }
        }

        _dueNow.Clear();
    }

    private void RunFrameWaiters(long frame)
    {
        if (_frameWaiters.Count == 0)
        {
            return;
        }

        _frameWaitersRunning.AddRange(_frameWaiters);
        _frameWaiters.Clear();
        foreach (var waiter in _frameWaitersRunning)
        {
            if (!waiter.TryFinish(frame))
            {
                _frameWaiters.Add(waiter);
            }
        }

        _frameWaitersRunning.Clear();
    }

    private void Enqueue(TimerEntry entry, long dueTicks)
    {
        _thread.AssertCurrent();
        _queue.Enqueue(entry, (dueTicks, ++_seq));
    }

    private static long MsToTicks(double ms) => ms <= 0 ? 0 : (long)Math.Round(ms * TimeSpan.TicksPerMillisecond);

    internal sealed class TimerEntry
    {
        public Action? Action;
        public TaskCompletionSource? Promise;
        public object? Owner;
        public long IntervalTicks;
        public volatile bool Cancelled;
        public CancellationTokenRegistration Registration;
    }

    private sealed class FrameWaiter
    {
        private readonly long _targetFrame;
        private readonly Func<bool>? _condition;
        private readonly CancellationToken _cancellation;

        public FrameWaiter(long targetFrame, Func<bool>? condition, CancellationToken cancellation)
        {
            _targetFrame = targetFrame;
            _condition = condition;
            _cancellation = cancellation;
        }

        public TaskCompletionSource Promise { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Returns false while the waiter must stay for a later frame.</summary>
        public bool TryFinish(long frame)
        {
            if (_cancellation.IsCancellationRequested)
            {
                Promise.TrySetCanceled(_cancellation);
                return true;
            }

            if (_condition is null)
            {
                if (frame < _targetFrame)
                {
                    return false;
                }

                Promise.TrySetResult();
                return true;
            }

            try
            {
                if (!_condition())
                {
                    return false;
                }

                Promise.TrySetResult();
            }
            catch (Exception exception)
            {
                Promise.TrySetException(exception);
            }

            return true;
        }
    }

    private sealed class ProviderTimer : ITimer
    {
        private readonly EngineTimers _timers;
        private readonly TimerCallback _callback;
        private readonly object? _state;

        // A time-out's token source disposes its timer on whichever thread ends the request (an
        // HTTP completion runs on the thread pool) while the main thread may be scheduling it, so
        // the entry is swapped under this lock; the queue itself is still only touched on the
        // main thread, since disposing only flags the entry.
        private readonly Lock _gate = new();
        private TimerEntry? _entry;

        public ProviderTimer(EngineTimers timers, TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            _timers = timers;
            _callback = callback;
            _state = state;
            Change(dueTime, period);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_gate)
            {
                if (_entry is not null)
                {
                    _entry.Cancelled = true;
                    _entry = null;
                }

                if (dueTime == Timeout.InfiniteTimeSpan)
                {
                    return true;
                }

                var repeat = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
                var entry = new TimerEntry
                {
                    Action = () => _callback(_state),
                    IntervalTicks = repeat > 0 ? Math.Max(1, period.Ticks) : 0,
                };
                _entry = entry;
                _timers.Enqueue(entry, _timers.NowTicks + Math.Max(0, dueTime.Ticks));
                return true;
            }
        }

        public void Dispose() => Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>A scheduled timer; <see cref="Cancel"/> stops it.</summary>
public readonly struct TimerHandle
{
    private readonly EngineTimers.TimerEntry? _entry;

    internal TimerHandle(EngineTimers.TimerEntry entry)
    {
        _entry = entry;
    }

    public void Cancel()
    {
        if (_entry is not null)
        {
            _entry.Cancelled = true;
        }
    }

    public bool IsActive => _entry is { Cancelled: false };
}
