/*
 * Measures how long a BenchScene takes to draw, over a set number of frames after a warm-up.
 * Initialize builds the scene in a GameEngine and lets it tick once; then the game loop calls
 * Update, which ticks the engine if the scene asks for it, and Draw, which renders and collects
 * the times. The frame counter, advanced only in Draw, decides in both methods which samples
 * count. After the last frame Finish turns the samples into Report and ends the loop, so Report is
 * to be read after the run.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orvio.Desktop;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Text;
using Orvio.Testing;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.DrawBench;

/// <summary>
/// A window that draws a scene as fast as it can: a warm-up (glyphs rasterised and cached), then
/// timed frames. The renderer's own time is timed around its Draw call; the whole frame adds the
/// engine's tick (for a scene that keeps ticking) and the buffer swap, where Mesa's software
/// rasteriser does the GPU's work.
/// </summary>
public sealed class DrawBenchGame : Game
{
    /// <summary>
    /// Frames 0 to 59 are drawn but not sampled, and frame 60 is the first one timed.
    /// </summary>
    private const int WarmUpFrames = 60;

    private readonly int _frames;
    private readonly bool _designSize;
    private readonly BenchScene _scene;
    private readonly List<double> _drawMs = new();
    private readonly List<double> _frameMs = new();
    private readonly List<double> _tickMs = new();
    private GameEngine? _engine;
    private FontLibrary? _fonts;
    private SceneRenderer? _renderer;
    private RenderTarget2D? _target;
    private int _frame;
    /// <summary>
    /// Start of the latest Draw. The next Draw subtracts it, so a frame's time runs from one Draw
    /// to the next and takes in the swap and the Update between them.
    /// </summary>
    private long _frameStart;
    private TimeSpan _cpuStart;
    private long _wallStart;

    public DrawBenchGame(int frames, bool designSize, BenchScene scene)
    {
        _frames = frames;
        _designSize = designSize;
        _scene = scene;
        // Vertical sync is off, since otherwise the swap would wait for the display and the
        // whole-frame times would show its refresh rate.
        var graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = false,
            PreferredBackBufferWidth = 518,
            PreferredBackBufferHeight = 922,
        };
        // The manager registers itself with the game in its constructor, so no field has to hold
        // it.
        _ = graphics;
        // With a fixed step the loop would wait for its next time slot, and that wait would count
        // as frame time.
        IsFixedTimeStep = false;
    }

    /// <summary>
    /// Empty until Finish has run.
    /// </summary>
    public string Report { get; private set; } = string.Empty;

    protected override void Initialize()
    {
        base.Initialize();
        // The same font library measures text for the engine and draws it in the renderer, so
        // layout and drawing rest on the same fonts. If no font is found, the locator's error
        // becomes the exception's message.
        _fonts = FontLibrary.Load(new FontLocator().Locate(null, out var error) ?? throw new InvalidOperationException(error));
        _engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _fonts, ScreenSize = DesktopHost.DesignSize });
        _scene.Build(_engine);
        // One tick after the build, before the first frame, so that scenes which never tick in
        // Update have still been through the engine once.
        _engine.Tick(0.016);
        _renderer = new SceneRenderer(GraphicsDevice, _fonts, _engine.Log);
        if (_designSize)
        {
            // Off-screen target with its own size, independent of the window. Without it _target
            // stays null and Draw goes to the back buffer.
            _target = new RenderTarget2D(GraphicsDevice, 720, 1280, false, SurfaceFormat.Color, DepthFormat.None);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (_scene.Ticks && _engine is not null)
        {
            // Real time, as the program's loop does: the countdown moves once a second.
            var start = Stopwatch.GetTimestamp();
            _engine.Tick(gameTime.ElapsedGameTime.TotalSeconds);
            if (_frame >= WarmUpFrames)
            {
                _tickMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var now = Stopwatch.GetTimestamp();
        // Frame 60 only sets the starting points, as its own interval began in the warm-up. With
        // 600 frames asked for, frames 61 to 660 give 600 intervals, while frames 60 to 660 give
        // 601 draw times.
        if (_frame > WarmUpFrames)
        {
            _frameMs.Add(Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds);
        }
        else if (_frame == WarmUpFrames)
        {
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _wallStart = now;
        }

        _frameStart = now;
        var pp = GraphicsDevice.PresentationParameters;
        var width = _target?.Width ?? pp.BackBufferWidth;
        var height = _target?.Height ?? pp.BackBufferHeight;
        GraphicsDevice.SetRenderTarget(_target);
        GraphicsDevice.Clear(XnaColor.Black);
        // The clock starts after the target is set and cleared, so the draw time covers the
        // renderer's call alone; the clear counts only towards the whole frame.
        var drawStart = Stopwatch.GetTimestamp();
        _renderer!.Draw(_engine!, CanvasViewport.Fit(DesktopHost.DesignSize, width, height));
        var drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        // Back to the window's buffer before the frame is presented; the off-screen image is not
        // copied to it.
        GraphicsDevice.SetRenderTarget(null);
        if (_frame >= WarmUpFrames)
        {
            _drawMs.Add(drawMs);
        }

        _frame++;
        // The counter has already moved on, so this is true once frame 60 + _frames is drawn,
        // which closes the last of the _frames intervals.
        if (_frame > WarmUpFrames + _frames)
        {
            Finish();
        }

        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The fields are still null if Initialize did not get that far. The renderer and the
            // engine both use the fonts, so the fonts go after them, and the base class comes last
            // because the graphics device belongs to it.
            _target?.Dispose();
            _renderer?.Dispose();
            _engine?.Dispose();
            _fonts?.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Finish()
    {
        // Both clocks are read first, so that counting, sorting and formatting the report stay out
        // of the per-frame figures.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuStart;
        var wall = Stopwatch.GetElapsedTime(_wallStart);
        var engine = _engine!;
        var (nodes, active) = CountNodes(engine);
        var characters = CountCharacters(engine);
        // Percentile expects ascending lists. The tick list is empty for a scene that does not
        // tick, and the report then leaves out its line.
        _drawMs.Sort();
        _frameMs.Sort();
        _tickMs.Sort();
        Report =
            $"{_scene.Name}: {nodes} nodes ({active} active), {characters} characters in active labels; target {(_designSize ? "720x1280 render target" : "518x922 window")}; {_frames} frames after {WarmUpFrames} warm-up frames\n" +
            $"renderer Draw (tree walk, text and shapes into the sprite batch, GL submission): median {Percentile(_drawMs, 0.5):F3} ms, p95 {Percentile(_drawMs, 0.95):F3} ms\n" +
            (_scene.Ticks ? $"engine Tick with the real time (timers, behaviours, animations, layout): median {Percentile(_tickMs, 0.5):F3} ms, p95 {Percentile(_tickMs, 0.95):F3} ms; engine time moved {engine.RealTimeSinceStartup:F1} s\n" : string.Empty) +
            $"whole frame incl. {(_scene.Ticks ? "tick, " : string.Empty)}clear and swap (Mesa llvmpipe rasterises on the CPU here): median {Percentile(_frameMs, 0.5):F3} ms, p95 {Percentile(_frameMs, 0.95):F3} ms\n" +
            $"process CPU per frame, all threads (llvmpipe included): {cpu.TotalMilliseconds / _frames:F3} ms; wall per frame {wall.TotalMilliseconds / _frames:F3} ms";
        Exit();
    }

    // Every node under the roots, the roots themselves left out; only active ones are walked when drawing.
    private static (int All, int Active) CountNodes(GameEngine engine)
    {
        var all = 0;
        var active = 0;
        foreach (var root in engine.Roots)
        {
            foreach (var child in root.Children)
            {
                Count(child, ref all, ref active);
            }
        }

        return (all, active);

        // Goes down into inactive nodes too, so the total covers the whole tree while the active
        // count covers only part of it.
        static void Count(SceneObject node, ref int all, ref int active)
        {
            all++;
            if (node.ActiveInHierarchy)
            {
                active++;
            }

            foreach (var child in node.Children)
            {
                Count(child, ref all, ref active);
            }
        }
    }

    /// <summary>
    /// Adds up PlainText lengths, which are UTF-16 units; the Chinese characters of the card page
    /// take one each.
    /// </summary>
    private static int CountCharacters(GameEngine engine)
    {
        var count = 0;
        foreach (var root in engine.Roots)
        {
            count += root.GetComponentsInChildren<Label>().Sum(l => l.PlainText.Length);
        }

        return count;
    }

    /// <summary>
    /// Picks an existing sample without interpolating: of 10 values, share 0.5 takes index 5 and
    /// 0.95 takes index 9. The cap keeps a share of 1 inside the list, and an empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
}
