using System.Numerics;

namespace Orvio.Engine;

/// <summary>
/// The engine: the scene, its clocks and its frame loop. One engine runs at a time; it is
/// reached through <see cref="Current"/> by singletons and awaitables.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startRunning = new();
    private readonly List<Component> _updateList = new(256);
    private readonly LayoutPass _layout = new();
    private long _realTimeTicks;
    private long _frameCount;
    private int _visualVersion;
    private bool _disposed;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (_current is { _disposed: false })
        {
            throw new InvalidOperationException("Another engine is running; dispose it first.");
        }

        Log = options.Log ?? new EngineLog();
        PhoneClock = options.PhoneClock ?? TimeProvider.System;
        Log.Clock = PhoneClock;
        MainThread = new EngineThread(options.MainThreadFollowsCaller);
        Timers = new EngineTimers(Log, MainThread);
        RealTime = new EngineTimeProvider(Timers, PhoneClock);
        Context = new EngineSynchronizationContext(Log);
        TextMeasurer = options.TextMeasurer ?? new FixedTextMeasurer();
        ScreenSize = options.ScreenSize;
        DataPath = options.DataPath ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvio-data");
        SaveInBackground = options.SaveInBackground;
        Input = new EngineInput(this);
        Services = options.Services ?? throw new ArgumentException("The engine needs its platform services.", nameof(options));
        Web = new WebRequests(options.WebHandler, RealTime);
        Animations = new AnimationSystem(this);
        Damage = new DamageTracker(this);
        _current = this;

        Canvas = new SceneObject("Canvas");
        Canvas.Rect.AnchorMin = Vector2.Zero;
        Canvas.Rect.AnchorMax = Vector2.Zero;
        Canvas.Rect.Pivot = Vector2.Zero;
        Canvas.Rect.SizeDelta = ScreenSize;
    }

    /// <summary>The running engine.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static GameEngine? CurrentOrNull => _current;

    public EngineLog Log { get; }

    /// <summary>The thread that runs the frames; main-thread state asserts it in debug builds.</summary>
    public EngineThread MainThread { get; }

    /// <summary>The phone's wall clock (a fake one in tests).</summary>
    public TimeProvider PhoneClock { get; }

    /// <summary>The engine's real time since start as a <see cref="TimeProvider"/>, for time-outs.</summary>
    public EngineTimeProvider RealTime { get; }

    public EngineTimers Timers { get; }

    public EngineSynchronizationContext Context { get; }

    public EngineInput Input { get; }

    public AnimationSystem Animations { get; }

    /// <summary>What changed on the canvas since the host last drew.</summary>
    public DamageTracker Damage { get; }

    /// <summary>False while the window is in the background; decorative motion stands still then.</summary>
    public bool IsApplicationFocused { get; private set; } = true;

    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The outside services (notifications, ads, clipboard...): desktop versions or test fakes.</summary>
    public PlatformServices Services { get; }

    /// <summary>The web requests, over one shared HTTP client; time-outs run on engine time.</summary>
    public WebRequests Web { get; }

    /// <summary>The design resolution: the canvas size every page is laid out in.</summary>
    public Vector2 ScreenSize { get; }

    /// <summary>The persistent data folder (save file, logs, picture cache).</summary>
    public string DataPath { get; }

    /// <summary>Whether the program's save file is written in the background (<see cref="EngineOptions.SaveInBackground"/>).</summary>
    public bool SaveInBackground { get; }

    /// <summary>The root of the user interface, named "Canvas".</summary>
    public SceneObject Canvas { get; }

    public NodeList<SceneObject> Roots => new(_roots);

    /// <summary>Seconds of real time since the engine started; moves only in Tick.</summary>
    public double RealTimeSinceStartup => _realTimeTicks / (double)TimeSpan.TicksPerSecond;

    public long RealTimeTicks => _realTimeTicks;

    public long FrameCount => _frameCount;

    /// <summary>Seconds that the current frame advanced time by.</summary>
    public float DeltaTime { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Bumped whenever something visible changed; the host redraws when it moves.</summary>
    public int VisualVersion => _visualVersion;

    /// <summary>True while anything animates, so the host keeps drawing.</summary>
    public bool IsAnimating => Animations.IsBusy;

    internal List<SceneObject> RootList => _roots;

    /// <summary>
    /// One frame: move the clock, complete due delays and timers, run the continuations queued
    /// before this pass, deliver input, start and update behaviours in tree order, advance
    /// animations, lay out.
    /// </summary>
    public void Tick(double deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MainThread.Enter();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            var delta = Math.Max(0, (long)Math.Round(deltaSeconds * TimeSpan.TicksPerSecond));
            _realTimeTicks += delta;
            _frameCount++;
            DeltaTime = (float)(delta / (double)TimeSpan.TicksPerSecond);

            Timers.Advance(_realTimeTicks, _frameCount);
            Context.RunPending();
            Input.Dispatch();
            RunStarts();
            RunUpdates();
            Animations.Advance(_realTimeTicks);
            _layout.Run(Roots, ScreenSize);
            Input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            MainThread.Exit();
        }
    }

    /// <summary>Runs <paramref name="action"/> with the engine's context installed, as if inside Tick.</summary>
    public void Run(Action action)
    {
        MainThread.Enter();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            MainThread.Exit();
        }
    }

    /// <summary>Lays out now, outside Tick (hit tests and tests that read sizes right after building).</summary>
    public void LayoutNow() => _layout.Run(Roots, ScreenSize);

    /// <summary>The window gained or lost focus.</summary>
    public void SetApplicationFocus(bool focused)
    {
        IsApplicationFocused = focused;
        Run(() => Broadcast(c => c.OnApplicationFocus(focused)));
    }

    /// <summary>
    /// How long the host may wait before the next Tick without anything coming late: 0 when work
    /// or input waits or something polls every frame, else until the next timer falls due or a
    /// running tween shows its next step; null when nothing is scheduled (the host then ticks at
    /// its own slow rate for behaviours that look around in Update).
    /// </summary>
    public double? SecondsUntilNextFrame()
    {
        if (_startQueue.Count > 0 || Context.PendingCount > 0 || Input.HasQueued)
        {
            return 0;
        }

        var due = Timers.NextDueTicks(out var waitsForFrames);
        if (waitsForFrames)
        {
            return 0;
        }

        long? soonest = due is { } d ? Math.Max(0, d - _realTimeTicks) : null;
        if (Animations.TicksUntilNextStep() is { } step && (soonest is null || step < soonest))
        {
            soonest = step;
        }

        return soonest / (double)TimeSpan.TicksPerSecond;
    }

    /// <summary>
    /// Asked when the user closes the window: true lets the program quit now; false keeps it
    /// running, and the application asks first and quits by itself once the user confirms.
    /// Unset, the window closes at once.
    /// </summary>
    public Func<bool>? WindowCloseRequested { get; set; }

    /// <summary>The user closed the window: answers whether the program may quit now. A failing handler lets it quit.</summary>
    public bool RequestWindowClose()
    {
        if (WindowCloseRequested is not { } handler || IsQuitting)
        {
            return true;
        }

        var mayQuit = true;
        Run(() =>
        {
            try
            {
                mayQuit = handler();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        });
        return mayQuit;
    }

    /// <summary>The program ends: quit callbacks, then every object is destroyed (stores save there).</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Run(() =>
        {
            Broadcast(c => c.OnApplicationQuit());
            for (var i = _roots.Count - 1; i >= 0; i--)
            {
                if (i < _roots.Count)
                {
                    SceneObject.Destroy(_roots[i]);
                }
            }
        });
    }

    /// <summary>Finds an active object by name (any depth) or path from a root ("Canvas/Popup").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var root in _roots)
            {
                if (root.Name == rootName && root.ActiveInHierarchy)
                {
                    var found = root.Find(nameOrPath[(slash + 1)..]);
                    if (found is { ActiveInHierarchy: true })
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        foreach (var root in _roots)
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }

            if (root.Name == nameOrPath)
            {
                return root;
            }

            var found = root.FindDeep(nameOrPath, includeInactive: false);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active component of type <typeparamref name="T"/> in the scene.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void MarkVisualChanged() => _visualVersion++;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Quit();
        _disposed = true;
        Web.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal int RootIndexOf(SceneObject root) => _roots.IndexOf(root);

    internal void QueueStart(Component component) => _startQueue.Add(component);

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        _startRunning.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var component in _startRunning)
        {
            component.RunStart();
        }

        _startRunning.Clear();
    }

    private void RunUpdates()
    {
        _updateList.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            CollectUpdates(_roots[i]);
        }

        for (var i = 0; i < _updateList.Count; i++)
        {
            var component = _updateList[i];
            if (component.IsActiveAndEnabled)
            {
                component.RunUpdate();
            }
        }

        _updateList.Clear();
    }

    private void CollectUpdates(SceneObject node)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Enabled && component.IsStarted && component.HasUpdate)
            {
                _updateList.Add(component);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectUpdates(children[i]);
        }
    }

    private void Broadcast(Action<Component> call)
    {
        var all = new List<Component>();
        foreach (var root in _roots.ToArray())
        {
            all.AddRange(root.GetComponentsInChildren<Component>());
        }

        foreach (var component in all)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(component);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
