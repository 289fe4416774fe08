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
/// Draw brings the kept frame up to date where the scene changed, letterboxed into the window,
/// and shows it. Nothing is drawn when nothing changed or while the window is hidden; the loop
/// ticks as often as the engine's timers and tweens ask, so an idle window costs next to nothing.
/// Mouse input comes from SDL's events as they arrive, so a click shorter than a frame counts.
/// </summary>
public sealed partial class OrvioGame : Game
{
    private static readonly XnaColor _letterbox = new(0x1C, 0x1B, 0x19);
    // The X server settles a new window's size and drawable some frames after it opens, and
    // SDL does not always say so: the window is drawn whole again at these times after start.
    private static readonly TimeSpan[] _settleRepaints = [TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    // Until then the loop ticks at the full rate and shows the kept frame on every tick, drawn
    // again or not, so the first frame that lands on the settled window shows at once.
    private static readonly TimeSpan _presentEveryTick = TimeSpan.FromSeconds(1);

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
    private readonly List<RectF> _damage = new();
    private SceneRenderer? _renderer;
    private FrameCanvas? _canvas;
    private InputTranslator? _input;
    private TimeSpan _lastUpdate;
    private bool _changedLastTick;
    private int _settled;
    private volatile bool _repaint = true;
    private volatile bool _visible = true;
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
        _canvas = new FrameCanvas(GraphicsDevice, _renderer, _letterbox);
        _input = new InputTranslator(_engine.Input, content.Clipboard);
        // Keys and text arrive as events already, one for each press, however quick.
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

        // The mouse's events were fed in as SDL pumped them, before this Update.
        _input!.FlushText();
        _engine.Tick(deltaSeconds);

        if (_launch.ScreenshotPath is { } path && !_screenshotDone && now.TotalSeconds >= _launch.ScreenshotAfterSeconds)
        {
            _screenshotDone = true;
            SaveScreenshot(_engine, path);
            SuppressDraw();
            ExitNow();
            return;
        }

        // A hidden window draws nothing; it is drawn whole when it shows again.
        if (!_visible)
        {
            _changedLastTick = false;
            SuppressDraw();
            WaitForNextFrame();
            return;
        }

        _changedLastTick = _engine.Damage.Collect(_damage);
        if (_settled < _settleRepaints.Length && now >= _settleRepaints[_settled])
        {
            _settled++;
            _repaint = true;
        }

        if (!_changedLastTick && !_repaint && now >= _presentEveryTick)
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

        var whole = _repaint;
        _repaint = false;
        var backBuffer = GraphicsDevice.PresentationParameters;
        if (whole || _damage.Count > 0 || _canvas!.Frame is null)
        {
            _canvas!.Update(_engine, CanvasViewport.Fit(_canvasSize, backBuffer.BackBufferWidth, backBuffer.BackBufferHeight), whole, _damage);
            _damage.Clear();
        }

        GraphicsDevice.SetRenderTarget(null);
        _canvas.Present();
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

            _canvas?.Dispose();
            _canvas = null;
            _renderer?.Dispose();
            _renderer = null;
        }

        base.Dispose(disposing);
    }

    // Sleeps until the next tick is due, in SDL's wait so that input or a wake-up ends it at once.
    private void WaitForNextFrame()
    {
        Interlocked.Exchange(ref _wakePending, 0);
        var frame = _clock.Elapsed < _presentEveryTick ? FramePacer.Frame : FramePacer.NextTickAfter(_visible, _engine?.SecondsUntilNextFrame(), _changedLastTick);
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

    // Runs as SDL queues each event: window and mouse events inside the event pump on the main
    // thread; the wake-up event also from other threads, and it is left alone here.
    private int OnSdlEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)System.Runtime.InteropServices.Marshal.ReadInt32(sdlEvent);
        switch (type)
        {
            case SdlNative.WindowEventType:
                OnWindowEvent(System.Runtime.InteropServices.Marshal.ReadByte(sdlEvent, 12));
                break;
            case SdlNative.MouseMotionType or SdlNative.MouseButtonDownType or SdlNative.MouseButtonUpType or SdlNative.MouseWheelType:
                OnMouseEvent(type, sdlEvent);
                break;
        }

        return 1;
    }

    // An uncovered, restored or resized window is drawn whole; a hidden or minimised one not at all.
    private void OnWindowEvent(byte kind)
    {
        switch (kind)
        {
            case SdlNative.WindowHidden or SdlNative.WindowMinimized:
                _visible = false;
                break;
            case SdlNative.WindowShown or SdlNative.WindowRestored or SdlNative.WindowMaximized or SdlNative.WindowExposed:
                _visible = true;
                _repaint = true;
                break;
            case SdlNative.WindowSizeChanged:
                _repaint = true;
                break;
        }
    }

    private void OnMouseEvent(uint type, IntPtr sdlEvent)
    {
        if (_input is null || Environment.CurrentManagedThreadId != _mainThread)
        {
            return;
        }

        var backBuffer = GraphicsDevice.PresentationParameters;
        var viewport = CanvasViewport.Fit(_canvasSize, backBuffer.BackBufferWidth, backBuffer.BackBufferHeight);
        switch (type)
        {
            case SdlNative.MouseMotionType:
                _input.MouseMove(ReadPoint(sdlEvent, 20), viewport);
                break;
            case SdlNative.MouseButtonDownType or SdlNative.MouseButtonUpType:
                if (System.Runtime.InteropServices.Marshal.ReadByte(sdlEvent, 16) == SdlNative.LeftButton)
                {
                    _input.MouseButton(type == SdlNative.MouseButtonDownType, ReadPoint(sdlEvent, 20), viewport, IsActive);
                }

                break;
            case SdlNative.MouseWheelType:
                var notches = (float)System.Runtime.InteropServices.Marshal.ReadInt32(sdlEvent, 20);
                if ((uint)System.Runtime.InteropServices.Marshal.ReadInt32(sdlEvent, 24) == SdlNative.WheelFlipped)
                {
                    notches = -notches;
                }

                // The wheel's event has no position of its own in older SDLs; the pointer's is where it turns.
                var mouse = Mouse.GetState();
                _input.MouseWheel(notches, new System.Numerics.Vector2(mouse.X, mouse.Y), viewport, IsActive);
                break;
        }
    }

    private static System.Numerics.Vector2 ReadPoint(IntPtr sdlEvent, int offset) => new(
        System.Runtime.InteropServices.Marshal.ReadInt32(sdlEvent, offset),
        System.Runtime.InteropServices.Marshal.ReadInt32(sdlEvent, offset + 4));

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
