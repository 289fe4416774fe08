namespace Orvio.Core;

/// <summary>
/// The program's two loops. The 1-second tick runs every registered action (each store's save,
/// the log flush) once a second, one action per frame, so no frame carries two saves. The
/// 60-second sync, while the home page's top bar is shown, runs its steps in turn. Both pause
/// while the wooden-fish page is open; the sync also during a focus.
/// </summary>
public sealed class RepeatingTaskManager : Singleton<RepeatingTaskManager>
{
    private const double TickSeconds = 1;
    private const double SyncSeconds = 60;

    private readonly List<Registration> _actions = new(32);
    private readonly Func<Task>?[] _syncSteps = new Func<Task>?[Enum.GetValues<RepeatSyncStepEnum>().Length];
    private TimerHandle _tickTimer;
    private int _passIndex;
    private long _lastActionFrame = -1;
    private TimerHandle _syncTimer;

    /// <summary>True while the 1-second timer runs.</summary>
    public bool IsRepeatActionRunning { get; private set; }

    /// <summary>True while a pass of the tick is under way.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True while a pass of the 60-second sync is under way.</summary>
    public bool IsSyncRunning { get; private set; }

    /// <summary>Whether the wooden-fish page is open; the shell fills it.</summary>
    public Func<bool> IsInMuyu { get; set; } = static () => false;

    /// <summary>Whether a focus session runs; the shell fills it.</summary>
    public Func<bool> IsInFocus { get; set; } = static () => false;

    /// <summary>Number of actions the tick runs in a pass.</summary>
    public int ActionCount => _actions.Count;

    /// <summary>
    /// Appends <paramref name="action"/> to the tick (the same action may be registered more
    /// than once) and starts the 1-second timer when it is not running. An action registered
    /// with <paramref name="keepOnClear"/> lives for the whole run: <see cref="ClearRegisterAction"/>
    /// leaves it, so the file log, set up once per run, still flushes after a restart.
    /// </summary>
    public void RegisterAction(Action action, bool keepOnClear = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Add(new Registration(action, keepOnClear));
        if (!IsRepeatActionRunning)
        {
            _tickTimer = InvokeRepeating(ExecuteRepeatAction, TickSeconds, TickSeconds);
            IsRepeatActionRunning = true;
        }
    }

    /// <summary>
    /// Empties the tick of every action but the run-long ones and stops its timer when nothing
    /// is left; completes once no pass is under way. A running pass still runs the actions it
    /// reached and stops at the emptied list.
    /// </summary>
    public async Task ClearRegisterAction()
    {
        _actions.RemoveAll(static r => !r.KeepOnClear);
        if (_actions.Count == 0)
        {
            _tickTimer.Cancel();
            IsRepeatActionRunning = false;
        }

        if (IsRunning)
        {
            await EngineTask.WaitUntil(() => !IsRunning);
        }
    }

    /// <summary>Starts the 60-second sync, first pass 60 seconds from now; replaces a sync already started.</summary>
    public void StartRepeatTask()
    {
        _syncTimer.Cancel();
        _syncTimer = InvokeRepeating(RepeatTask, SyncSeconds, SyncSeconds);
    }

    /// <summary>Stops the 60-second sync; a pass under way finishes.</summary>
    public void StopRepeatTask() => _syncTimer.Cancel();

    /// <summary>Sets (or with null clears) the work of one step of the 60-second sync.</summary>
    public void SetSyncStep(RepeatSyncStepEnum step, Func<Task>? work) => _syncSteps[(int)step] = work;

    /// <summary>One second of the tick: starts a pass unless one is under way or the wooden-fish page is open.</summary>
    internal void ExecuteRepeatAction()
    {
        if (IsRunning || IsInMuyu())
        {
            return;
        }

        IsRunning = true;
        _passIndex = 0;
        RunNextAction();
    }

    /// <summary>One minute of the sync: starts a pass unless one is under way, a focus runs or the wooden-fish page is open.</summary>
    internal void RepeatTask()
    {
        if (IsSyncRunning || IsInMuyu() || IsInFocus())
        {
            return;
        }

        RunSyncPass().Forget();
    }

    protected override void OnDestroy()
    {
        // No more frames reach this object: a pass under way ends here.
        IsRunning = false;
        StopRepeatTask();
        ClearRegisterAction().Forget();
        base.OnDestroy();
    }

    // A pass goes on from frame to frame here rather than in an awaiting loop: no task per frame.
    protected override void Update()
    {
        if (IsRunning && Engine.FrameCount > _lastActionFrame)
        {
            RunNextAction();
        }
    }

    /// <summary>
    /// Runs the pass's next action. The list is read by index every time: actions registered
    /// during the pass are reached in it, and a list emptied during the pass ends it. A failing
    /// action costs no frame: the one after it runs at once.
    /// </summary>
    private void RunNextAction()
    {
        while (_passIndex < _actions.Count)
        {
            var action = _actions[_passIndex++].Action;
            try
            {
                action();
                _lastActionFrame = Engine.FrameCount;
                return;
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception);
            }
        }

        IsRunning = false;
    }

    private async Task RunSyncPass()
    {
        IsSyncRunning = true;
        try
        {
            foreach (var step in _syncSteps)
            {
                if (step is null || IsDestroyed)
                {
                    continue;
                }

                try
                {
                    await step();
                }
                catch (OperationCanceledException)
                {
                    // A step whose owner went away: nothing to report.
                }
                catch (Exception exception)
                {
                    // A failing step ends only itself; the pass goes on with the next one.
                    Engine.Log.Exception(exception);
                }
            }
        }
        finally
        {
            IsSyncRunning = false;
        }
    }

    private readonly record struct Registration(Action Action, bool KeepOnClear);
}
