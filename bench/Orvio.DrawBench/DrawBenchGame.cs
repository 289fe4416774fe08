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
/// A window that draws the bench page as fast as it can: a warm-up (glyphs rasterised and
/// cached), then timed frames. The renderer's own time is timed around its Draw call; the whole
/// frame adds the buffer swap, where Mesa's software rasteriser does the GPU's work.
/// </summary>
public sealed class DrawBenchGame : Game
{
    private const int WarmUpFrames = 60;

    private readonly int _frames;
    private readonly bool _designSize;
    private readonly List<double> _drawMs = new();
    private readonly List<double> _frameMs = new();
    private GameEngine? _engine;
    private FontLibrary? _fonts;
    private SceneRenderer? _renderer;
    private RenderTarget2D? _target;
    private int _frame;
    private long _frameStart;
    private TimeSpan _cpuStart;
    private long _wallStart;

    public DrawBenchGame(int frames, bool designSize)
    {
        _frames = frames;
        _designSize = designSize;
        var graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = false,
            PreferredBackBufferWidth = 518,
            PreferredBackBufferHeight = 922,
        };
        _ = graphics;
        IsFixedTimeStep = false;
    }

    public string Report { get; private set; } = string.Empty;

    protected override void Initialize()
    {
        base.Initialize();
        _fonts = FontLibrary.Load(new FontLocator().Locate(null, out var error) ?? throw new InvalidOperationException(error));
        _engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _fonts, ScreenSize = DesktopHost.DesignSize });
        BenchPage.Build(_engine.Canvas);
        _engine.Tick(0.016);
        _renderer = new SceneRenderer(GraphicsDevice, _fonts, _engine.Log);
        if (_designSize)
        {
            _target = new RenderTarget2D(GraphicsDevice, 720, 1280, false, SurfaceFormat.Color, DepthFormat.None);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var now = Stopwatch.GetTimestamp();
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
        var drawStart = Stopwatch.GetTimestamp();
        _renderer!.Draw(_engine!, CanvasViewport.Fit(DesktopHost.DesignSize, width, height));
        var drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        GraphicsDevice.SetRenderTarget(null);
        if (_frame >= WarmUpFrames)
        {
            _drawMs.Add(drawMs);
        }

        _frame++;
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
            _target?.Dispose();
            _renderer?.Dispose();
            _engine?.Dispose();
            _fonts?.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Finish()
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuStart;
        var wall = Stopwatch.GetElapsedTime(_wallStart);
        var nodes = BenchPage.CountNodes(_engine!.Canvas) - 1;
        var characters = BenchPage.CountCharacters(_engine.Canvas);
        _drawMs.Sort();
        _frameMs.Sort();
        Report =
            $"page: {nodes} nodes, {characters} characters; target {(_designSize ? "720x1280 render target" : "518x922 window")}; {_frames} frames after {WarmUpFrames} warm-up frames\n" +
            $"renderer Draw (tree walk, text and shapes into the sprite batch, GL submission): median {Percentile(_drawMs, 0.5):F3} ms, p95 {Percentile(_drawMs, 0.95):F3} ms\n" +
            $"whole frame incl. clear and swap (Mesa llvmpipe rasterises on the CPU here): median {Percentile(_frameMs, 0.5):F3} ms, p95 {Percentile(_frameMs, 0.95):F3} ms\n" +
            $"process CPU per frame, all threads (llvmpipe included): {cpu.TotalMilliseconds / _frames:F3} ms; wall per frame {wall.TotalMilliseconds / _frames:F3} ms";
        Exit();
    }

    private static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
}
