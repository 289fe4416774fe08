using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// An engine on virtual time for tests: fixed frames, a fake phone clock that moves with them,
/// a temporary data folder, and taps routed through hit testing as a user's would be.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    /// <summary>The default frame length (60 frames a second, rounded to whole ticks).</summary>
    public static readonly TimeSpan DefaultFrame = TimeSpan.FromTicks(166_667);

    private readonly List<(string Message, string Stack, LogType Type)> _logLines = new();
    private readonly object _logGate = new();

    /// <summary>
    /// Whether harnesses made from now on let a test's set-up carry the engine to the thread it
    /// resumed on after an await (the end-to-end tests, whose set-up awaits a real server).
    /// </summary>
    public static bool MainThreadFollowsCaller { get; set; }

    public EngineHarness(DateTimeOffset? phoneTime = null, TimeSpan? frame = null, TimeZoneInfo? zone = null, HttpMessageHandler? webHandler = null)
    {
        // FakeTimeProvider wants its start as UTC; the local zone below turns it back into 09:00.
        PhoneClock = new FakeTimeProvider((phoneTime ?? new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.FromHours(8))).ToUniversalTime());
        PhoneClock.SetLocalTimeZone(zone ?? TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8"));
        Frame = frame ?? DefaultFrame;
        DataPath = Path.Combine(Path.GetTempPath(), "orvio-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        var log = new EngineLog();
        log.MessageReceived += (message, stack, type) =>
        {
            lock (_logGate)
            {
                _logLines.Add((message, stack, type));
            }
        };
        Services = FakePlatformServices.Create(log);
        Engine = new GameEngine(new EngineOptions
        {
            Services = Services,
            WebHandler = webHandler,
            PhoneClock = PhoneClock,
            TextMeasurer = new FixedTextMeasurer(),
            Log = log,
            DataPath = DataPath,
            MainThreadFollowsCaller = MainThreadFollowsCaller,
        });
    }

    public GameEngine Engine { get; }

    /// <summary>Recording fakes of every outside service.</summary>
    public FakePlatformServices Services { get; }

    public FakeTimeProvider PhoneClock { get; }

    public TimeSpan Frame { get; }

    /// <summary>
    /// Runs before every frame (a loopback transport hands over the replies that arrived, so that
    /// virtual time does not race ahead of a reply on its way).
    /// </summary>
    public Action? BeforeFrame { get; set; }

    public string DataPath { get; }

    public SceneObject Canvas => Engine.Canvas;

    /// <summary>Every message the engine logged, in order.</summary>
    public IReadOnlyList<(string Message, string Stack, LogType Type)> LogLines
    {
        get
        {
            lock (_logGate)
            {
                return _logLines.ToArray();
            }
        }
    }

    /// <summary>Logged errors and exceptions only.</summary>
    public IReadOnlyList<string> Errors => LogLines
        .Where(l => l.Type is LogType.Error or LogType.Exception or LogType.Assert)
        .Select(l => l.Message)
        .ToArray();

    /// <summary>Runs whole frames; the phone clock moves with each one.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke();
            PhoneClock.Advance(Frame);
            Engine.Tick(Frame.TotalSeconds);
        }
    }

    /// <summary>Runs as many whole frames as cover <paramref name="duration"/>.</summary>
    public void RunFor(TimeSpan duration) => Step((int)Math.Ceiling(duration.Ticks / (double)Frame.Ticks));

    public void RunFor(double seconds) => RunFor(TimeSpan.FromSeconds(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="max"/> of virtual time.</summary>
    public void RunUntil(Func<bool> condition, string what, TimeSpan? max = null)
    {
        var limit = max ?? TimeSpan.FromSeconds(10);
        var elapsed = TimeSpan.Zero;
        while (!condition())
        {
            if (elapsed >= limit)
            {
                throw new TimeoutException($"Expected {what} within {limit.TotalSeconds:0.###} s of virtual time; it never happened.");
            }

            Step();
            elapsed += Frame;
        }
    }

    /// <summary>Starts async work on the engine's context (as a page would) and returns its task.</summary>
    public Task Start(Func<Task> work)
    {
        Task? task = null;
        Engine.Run(() => task = work());
        return task!;
    }

    public Task<T> Start<T>(Func<Task<T>> work)
    {
        Task<T>? task = null;
        Engine.Run(() => task = work());
        return task!;
    }

    /// <summary>Runs frames until <paramref name="task"/> ends and returns its result (or rethrows its failure).</summary>
    public T Await<T>(Task<T> task, string what, TimeSpan? max = null)
    {
        RunUntil(() => task.IsCompleted, what, max);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, string what, TimeSpan? max = null)
    {
        RunUntil(() => task.IsCompleted, what, max);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="action"/> on the engine's context.</summary>
    public void Run(Action action) => Engine.Run(action);

    /// <summary>An active object by name or path; fails with the scene's outline when missing.</summary>
    public SceneObject Find(string nameOrPath) =>
        Engine.Find(nameOrPath) ?? throw new InvalidOperationException($"No active object '{nameOrPath}'. Scene:\n{Outline()}");

    public SceneObject? TryFind(string nameOrPath) => Engine.Find(nameOrPath);

    /// <summary>
    /// Presses and releases at the centre of the named object, through hit testing, then runs a
    /// frame. Returns the object the press hit (which may be something covering the target).
    /// </summary>
    public SceneObject? Tap(string nameOrPath) => TapAt(CentreOf(Find(nameOrPath)));

    public SceneObject? Tap(SceneObject target) => TapAt(CentreOf(target));

    public SceneObject? TapAt(Vector2 point)
    {
        Engine.LayoutNow();
        var hit = Engine.Input.Raycast(point);
        Engine.Input.PointerDown(point);
        Engine.Input.PointerUp(point);
        Step();
        return hit;
    }

    /// <summary>Holds the named object down for <paramref name="seconds"/>, then releases it.</summary>
    public void LongPress(string nameOrPath, double seconds = 1.0)
    {
        var point = CentreOf(Find(nameOrPath));
        Engine.Input.PointerDown(point);
        RunFor(seconds);
        Engine.Input.PointerUp(point);
        Step();
    }

    /// <summary>Drags from the centre of the named object by <paramref name="delta"/> over <paramref name="frames"/> frames.</summary>
    public void Drag(string nameOrPath, Vector2 delta, int frames = 10)
    {
        var start = CentreOf(Find(nameOrPath));
        Engine.Input.PointerDown(start);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Engine.Input.PointerMove(start + (delta * (i / (float)frames)));
            Step();
        }

        Engine.Input.PointerUp(start + delta);
        Step();
    }

    public void Wheel(string nameOrPath, float delta)
    {
        Engine.Input.Wheel(CentreOf(Find(nameOrPath)), delta);
        Step();
    }

    /// <summary>Presses the phone's back key and runs a frame.</summary>
    public void Back()
    {
        Engine.Input.Back();
        Step();
    }

    /// <summary>Types text into the focused field and runs a frame.</summary>
    public void Type(string text)
    {
        Engine.Input.TypeText(text);
        Step();
    }

    public void Key(EngineKey key)
    {
        Engine.Input.Key(key);
        Step();
    }

    /// <summary>The plain text of the named object's label (or of the first label below it).</summary>
    public string TextOf(string nameOrPath)
    {
        var node = Find(nameOrPath);
        var label = node.GetComponent<Label>() ?? node.GetComponentInChildren<Label>()
            ?? throw new InvalidOperationException($"'{nameOrPath}' shows no text.");
        return label.PlainText;
    }

    public bool IsShown(string nameOrPath) => Engine.Find(nameOrPath) is { ActiveInHierarchy: true };

    /// <summary>The active tree as indented names, for failure messages.</summary>
    public string Outline()
    {
        var lines = new List<string>();
        foreach (var root in Engine.Roots)
        {
            Walk(root, 0);
        }

        return string.Join('\n', lines);

        void Walk(SceneObject node, int depth)
        {
            if (!node.ActiveInHierarchy || lines.Count > 400)
            {
                return;
            }

            lines.Add(new string(' ', depth * 2) + node.Name);
            foreach (var child in node.Children)
            {
                Walk(child, depth + 1);
            }
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a failing test must not hide that test's own failure.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private Vector2 CentreOf(SceneObject target)
    {
        Engine.LayoutNow();
        return target.Rect.WorldRect.Center;
    }
}
