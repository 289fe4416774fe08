namespace Orvio.Core;

/// <summary>
/// Guards around user actions, one state for the whole application: a time throttle per key
/// (double taps, repeated prompts), a single-flight lock (re-entrant handlers), the same lock
/// held until the guarded work releases it (a second tap while a request runs), and a
/// last-call-wins check (debounced delayed actions). Times are the engine's real time. Main
/// thread only (reaching the state asserts it in debug builds), so the test-and-set of each
/// guard needs no lock.
/// </summary>
public static class LockUtils
{
    /// <summary>A lock still held this long after it was taken is released, with an error log line.</summary>
    public const double LockTimeoutSeconds = 60;

    /// <summary>
    /// Runs <paramref name="action"/> only when at least <paramref name="cycle"/> seconds have
    /// passed since the last pass of <paramref name="key"/>; a key never seen passes at once.
    /// Callers without a key share one slot. A blocked call does nothing and is not recorded;
    /// a pass is recorded before the action runs, so a failing action still counts.
    /// </summary>
    /// <returns>Whether the call passed.</returns>
    public static bool LimitPass(Action? action, double cycle, string? key = null)
    {
        var state = LockState.Instance;
        var now = state.Engine.RealTimeSinceStartup;
        double? last = key is null ? state.LimitTimeStart : state.LimitCache.TryGetValue(key, out var seen) ? seen : null;
        var passed = last is not { } lastPass || now - lastPass >= cycle;
        if (passed)
        {
            if (key is null)
            {
                state.LimitTimeStart = now;
            }
            else
            {
                state.LimitCache[key] = now;
            }
        }

        if (passed)
        {
            action?.Invoke();
        }

        return passed;
    }

    /// <summary>
    /// Runs <paramref name="action"/> unless a single-flight action (this or
    /// <see cref="RunLockUserRelease(Action{UiEvent}, Component?)"/>) holds the lock. The lock is
    /// released when the action ends, also when it throws; the error is passed on.
    /// </summary>
    /// <returns>Whether the action ran.</returns>
    public static bool RunLock(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var state = LockState.Instance;
        if (!state.TryTake(action, owner: null, withTimeout: false, out var holder))
        {
            return false;
        }

        try
        {
            action();
        }
        finally
        {
            state.Release(holder);
        }

        return true;
    }

    /// <summary>
    /// Like <see cref="RunLock"/>, but the lock stays taken after <paramref name="action"/>
    /// returns, until the guarded code invokes the event handed to it. It is also released when
    /// the action throws, when <paramref name="owner"/>'s object is destroyed, and 60 seconds
    /// after it was taken (with an error log line). A late release never frees a newer holder.
    /// </summary>
    /// <returns>Whether the action ran.</returns>
    public static bool RunLockUserRelease(Action<UiEvent> action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var state = LockState.Instance;
        if (!state.TryTake(action, owner, withTimeout: true, out var holder))
        {
            return false;
        }

        var release = new UiEvent();
        release.AddListener(() => state.Release(holder));
        try
        {
            action(release);
        }
        catch
        {
            state.Release(holder);
            throw;
        }

        return true;
    }

    /// <summary>
    /// The single-flight lock around asynchronous work: taken unless held, released in a finally
    /// when <paramref name="work"/> ends however it ends, when <paramref name="owner"/>'s object
    /// is destroyed, or 60 seconds after it was taken (with an error log line).
    /// </summary>
    /// <returns>Whether the work ran.</returns>
    public static async Task<bool> RunLockUserRelease(Func<Task> work, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        var state = LockState.Instance;
        if (!state.TryTake(work, owner, withTimeout: true, out var holder))
        {
            return false;
        }

        try
        {
            await work();
        }
        finally
        {
            state.Release(holder);
        }

        return true;
    }

    /// <summary>
    /// Runs <paramref name="action"/> at once with a check that answers true only while this is
    /// the newest call for <paramref name="key"/>, and then only once.
    /// </summary>
    public static void RunLastEffect(Action<Func<bool>> action, string key)
    {
        ArgumentNullException.ThrowIfNull(action);
        var state = LockState.Instance;
        var token = state.NewLastToken(key);
        try
        {
            action(() => state.TakeLastToken(key, token));
        }
        catch
        {
            state.DropLastToken(key, token);
            throw;
        }
    }

    /// <summary>The asynchronous form of <see cref="RunLastEffect(Action{Func{bool}}, string)"/>: a failure of the work drops the key's entry too.</summary>
    public static async Task RunLastEffect(Func<Func<bool>, Task> action, string key)
    {
        ArgumentNullException.ThrowIfNull(action);
        var state = LockState.Instance;
        var token = state.NewLastToken(key);
        try
        {
            await action(() => state.TakeLastToken(key, token));
        }
        catch
        {
            state.DropLastToken(key, token);
            throw;
        }
    }

    /// <summary>The guards' state; it lives with the engine, so every run starts with none taken.</summary>
    private sealed class LockState : Singleton<LockState>
    {
        private LockHolder? _holder;

        public double? LimitTimeStart { get; set; }

        public Dictionary<string, double> LimitCache { get; } = new(StringComparer.Ordinal);

        private Dictionary<string, string> LockCache { get; } = new(StringComparer.Ordinal);

        public bool TryTake(Delegate guarded, Component? owner, bool withTimeout, out LockHolder holder)
        {
            if (_holder is not null)
            {
                holder = null!;
                return false;
            }

            holder = new LockHolder(guarded);
            _holder = holder;

            if (withTimeout)
            {
                var taken = holder;
                taken.Timeout = Engine.Timers.Schedule(() => ReleaseStale(taken), LockTimeoutSeconds, owner: this);
            }

            if (owner is not null && !owner.IsDestroyed)
            {
                var taken = holder;
                taken.OwnerGone = owner.Owner.DestroyToken.Register(() => Release(taken));
            }
            else if (owner is not null)
            {
                // The page is already gone: nothing would ever release the lock for it.
                Release(holder);
            }

            return true;
        }

        public void Release(LockHolder holder)
        {
            if (!ReferenceEquals(_holder, holder))
            {
                return;
            }

            _holder = null;

            holder.Timeout.Cancel();
            holder.OwnerGone.Dispose();
        }

        public string NewLastToken(string key)
        {
            var token = Guid.NewGuid().ToString("N");
            LockCache[key] = token;
            return token;
        }

        public bool TakeLastToken(string key, string token)
        {
            if (!LockCache.TryGetValue(key, out var newest) || newest != token)
            {
                return false;
            }

            LockCache.Remove(key);
            return true;
        }

        public void DropLastToken(string key, string token)
        {
            if (LockCache.TryGetValue(key, out var newest) && newest == token)
            {
                LockCache.Remove(key);
            }
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            _holder?.OwnerGone.Dispose();
        }

        private void ReleaseStale(LockHolder holder)
        {
            if (!ReferenceEquals(_holder, holder))
            {
                return;
            }

            var method = holder.Guarded.Method;
            Engine.Log.Error("单次操作锁在 60 秒后仍未释放，已强制释放：" + method.DeclaringType?.Name + "." + method.Name);
            Release(holder);
        }
    }

    private sealed class LockHolder
    {
        public LockHolder(Delegate guarded)
        {
            Guarded = guarded;
        }

        public Delegate Guarded { get; }

        public TimerHandle Timeout { get; set; }

        public CancellationTokenRegistration OwnerGone { get; set; }
    }
}
