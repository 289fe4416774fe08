using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Orvio.Desktop.Input;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Text;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.Desktop;

/// <summary>
/// The MonoGame window: each Update moves the engine on by the real time that passed and each
/// Draw draws the node tree, letterboxed into the window. Drawing happens only when something
/// changed, animates, or the window needs repainting, so an idle window costs next to nothing.
/// </summary>
public sealed partial class OrvioGame : Game
{
    private static readonly XnaColor _letterbox = new(0x1C, 0x1B, 0x19);
    private static readonly TimeSpan _frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    // A window that has shown no change for a while ticks half as often; input and posts from
    // other threads still wake it at once, only its timers may fire up to a frame later.
    private static readonly TimeSpan _idleFrame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 30);
    private static readonly TimeSpan _idleAfter = TimeSpan.FromSeconds(1);

    // Bursts of input (a fast mouse) wake the loop early, but frames never come closer than this.
    private static readonly TimeSpan _shortestFrame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 120);

    private readonly System.Numerics.Vector2 _canvasSize;
    private readonly LaunchOptions _launch;
    private readonly Func<OrvioGame, WindowContent?> _start;
    private readonly GraphicsDeviceManager _graphics;
    // The host is the one place that reads a stopwatch: GameTime drops anything past 500 ms.
    private readonly Stopwatch _clock = new();
    private readonly SdlNative.EventFilter _windowWatch;
    private GameEngine? _engine;
    private SceneRenderer? _renderer;
    private InputTranslator? _input;
    private TimeSpan _lastUpdate;
    private TimeSpan _lastActivity;
    private int _drawnVersion = -1;
    private volatile bool _repaint = true;
    private bool _watching;
    private bool _screenshotDone;
    private int _mainThread;
    private int _wakePending;
    private IntPtr _wakeEvent;

    /// <param name="start">
    /// Called once the window and its graphics device exist: makes the engine and starts the
    /// application, or answers null (and has said why) when the program cannot go on.
    /// </param>
    public OrvioGame(System.Numerics.Vector2 canvasSize, LaunchOptions launch, Func<OrvioGame, WindowContent?> start)
    {
        _canvasSize = canvasSize;
        _launch = launch;
        _start = start;
        _windowWatch = OnSdlEvent;
        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (width, height) = CanvasViewport.InitialWindowSize(canvasSize, display.Width, display.Height);
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        // The loop paces itself (see WaitForNextFrame): MonoGame's fixed step spins the last
        // milliseconds of every frame, which costs an idle window a tenth of a core.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Orvio";
        _minimumWindowSize = CanvasViewport.MinimumWindowSize(canvasSize, display.Width, display.Height);
    }

    /// <summary>0, or 1 when the program could not start or the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>True once the window and its graphics device exist.</summary>
    public bool IsRunning { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        IsRunning = true;
        KeepMinimumWindowSize();
        var content = _start(this);
        if (content is null)
        {
            ExitCode = 1;
            ExitNow();
            return;
        }

        _engine = content.Engine;
        _renderer = new SceneRenderer(GraphicsDevice, content.Fonts, _engine.Log);
        _input = new InputTranslator(_engine.Input, content.Clipboard);
        Window.TextInput += (_, e) => _input.TextInput(e.Character);
        Window.KeyDown += (_, e) => _input.KeyDown(e.Key, IsControlDown());
        Window.ClientSizeChanged += (_, _) => _repaint = true;
        SdlNative.AddEventWatch(_windowWatch, IntPtr.Zero);
        _watching = true;
        _mainThread = Environment.CurrentManagedThreadId;
        _wakeEvent = System.Runtime.InteropServices.Marshal.AllocHGlobal(64);
        for (var i = 0; i < 64; i += 4)
        {
            System.Runtime.InteropServices.Marshal.WriteInt32(_wakeEvent, i, 0);
        }

        System.Runtime.InteropServices.Marshal.WriteInt32(_wakeEvent, 0, (int)SdlNative.UserEventType);
        _engine.Context.SetWakeCallback(WakeFromOtherThread);
        _clock.Start();
        _lastUpdate = _clock.Elapsed;
    }

    protected override void Update(GameTime gameTime)
    {
        if (_engine is null)
        {
            SuppressDraw();
            return;
        }

        var now = _clock.Elapsed;
        var deltaSeconds = (now - _lastUpdate).TotalSeconds;
        _lastUpdate = now;

        var backBuffer = GraphicsDevice.PresentationParameters;
        _input!.Update(Mouse.GetState(), CanvasViewport.Fit(_canvasSize, backBuffer.BackBufferWidth, backBuffer.BackBufferHeight), IsActive);
        _input.FlushText();
        _engine.Tick(deltaSeconds);

        if (_launch.ScreenshotPath is { } path && !_screenshotDone && now.TotalSeconds >= _launch.ScreenshotAfterSeconds)
        {
            _screenshotDone = true;
            SaveScreenshot(_engine, path);
            SuppressDraw();
            ExitNow();
            return;
        }

        if (!_repaint && !_engine.IsAnimating && _engine.VisualVersion == _drawnVersion)
        {
            SuppressDraw();
            WaitForNextFrame();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_engine is null)
        {
            return;
        }

        _lastActivity = _clock.Elapsed;
        _repaint = false;
        _drawnVersion = _engine.VisualVersion;
        var backBuffer = GraphicsDevice.PresentationParameters;
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(_letterbox);
        _renderer!.Draw(_engine, CanvasViewport.Fit(_canvasSize, backBuffer.BackBufferWidth, backBuffer.BackBufferHeight));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        WaitForNextFrame();
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        _repaint = true;
        _engine?.SetApplicationFocus(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        _engine?.SetApplicationFocus(false);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (HoldWindowClose(args))
        {
            return;
        }

        // Quit callbacks run while everything still exists, so the stores save.
        _engine?.Quit();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (_watching)
            {
                _engine?.Context.SetWakeCallback(null);
                SdlNative.DelEventWatch(_windowWatch, IntPtr.Zero);
                _watching = false;
                System.Runtime.InteropServices.Marshal.FreeHGlobal(_wakeEvent);
                _wakeEvent = IntPtr.Zero;
            }

            _renderer?.Dispose();
            _renderer = null;
        }

        base.Dispose(disposing);
    }

    // Sleeps until the next frame is due, in SDL's wait so that input or a wake-up ends it at once.
    private void WaitForNextFrame()
    {
        Interlocked.Exchange(ref _wakePending, 0);
        var frame = _clock.Elapsed - _lastActivity > _idleAfter ? _idleFrame : _frame;
        var remaining = _lastUpdate + frame - _clock.Elapsed;
        if (remaining > TimeSpan.Zero)
        {
            SdlNative.WaitEventTimeout(IntPtr.Zero, (int)Math.Ceiling(remaining.TotalMilliseconds));
        }

        var soonest = _lastUpdate + _shortestFrame - _clock.Elapsed;
        if (soonest > TimeSpan.Zero)
        {
            Thread.Sleep(soonest);
        }
    }

    // Work posted from another thread (an HTTP reply) ends the wait, so it runs without delay.
    private void WakeFromOtherThread()
    {
        if (Environment.CurrentManagedThreadId == _mainThread || Interlocked.Exchange(ref _wakePending, 1) == 1)
        {
            return;
        }

        var wakeEvent = _wakeEvent;
        if (wakeEvent != IntPtr.Zero)
        {
            SdlNative.PushEvent(wakeEvent);
        }
    }

    private static bool IsControlDown()
    {
        var keyboard = Keyboard.GetState();
        return keyboard.IsKeyDown(Keys.LeftControl) || keyboard.IsKeyDown(Keys.RightControl);
    }

    // Runs inside SDL's event pump on the main thread; an uncovered or restored window needs a repaint.
    private int OnSdlEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if ((uint)System.Runtime.InteropServices.Marshal.ReadInt32(sdlEvent) == SdlNative.WindowEventType)
        {
            var kind = System.Runtime.InteropServices.Marshal.ReadByte(sdlEvent, 12);
            if (kind is SdlNative.WindowShown or SdlNative.WindowExposed or SdlNative.WindowSizeChanged or SdlNative.WindowRestored)
            {
                _repaint = true;
            }
        }

        return 1;
    }

    // The picture at design size, whatever the window's size, so that it can be compared.
    private void SaveScreenshot(GameEngine engine, string path)
    {
        var size = _canvasSize;
        var width = (int)size.X;
        var height = (int)size.Y;
        var temporary = path + ".part";
        try
        {
            using (var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None))
            {
                GraphicsDevice.SetRenderTarget(target);
                GraphicsDevice.Clear(_letterbox);
                _renderer!.Draw(engine, CanvasViewport.Fit(size, width, height));
                GraphicsDevice.SetRenderTarget(null);
                using var file = File.Create(temporary);
                target.SaveAsPng(file, width, height);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The screenshot {path} could not be written: {e.Message}");
            Console.Error.WriteLine($"Orvio.Desktop: the screenshot {path} could not be written: {e.Message}");
            ExitCode = 1;
        }
    }
}
