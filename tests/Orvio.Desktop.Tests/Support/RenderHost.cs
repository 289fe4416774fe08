using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Text;

namespace Orvio.Desktop.Tests.Support;

/// <summary>
/// A real graphics device on the virtual screen, for drawing scenes and reading the pixels back.
/// OpenGL belongs to the thread that made it, so one thread of its own does all the drawing;
/// tests hand it work and wait, bounded. Beside every picture it draws whole, it keeps a frame
/// as the window does, brought up to date by partial repaints while the look tests settle their
/// scene; each picture checks that this frame equals the whole drawing pixel for pixel.
/// </summary>
public sealed class RenderHost : IDisposable
{
    private static readonly TimeSpan _cap = TimeSpan.FromSeconds(60);

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Game? _game;
    private SceneRenderer? _renderer;
    private KeptFrame? _kept;

    public RenderHost()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The window tests need a display: DISPLAY is not set. Run them through ./test, which wraps them in xvfb-run.");
        }

        Fonts = FontLibrary.Load(new FontLocator().Locate(null, out var error) ?? throw new InvalidOperationException(error));
        _thread = new Thread(Loop) { IsBackground = true, Name = "render-host" };
        _thread.Start();
        if (!_ready.Task.Wait(_cap))
        {
            throw new TimeoutException("The graphics device did not come up within a minute.");
        }

        _ready.Task.GetAwaiter().GetResult();
        Current = this;
    }

    /// <summary>The host of the running display collection; look tests' settling repaints through it.</summary>
    // One host serves the collection's tests one after another, so one slot is enough.
    public static RenderHost? Current { get; private set; }

    /// <summary>Partial repaints of the kept frame, as the window makes them: none yet for this engine starts it whole.</summary>
    public void Repaint(GameEngine engine, int width = 720, int height = 1280)
    {
        Invoke(device =>
        {
            KeptFor(device, engine, width, height).Repaint();
            return 0;
        });
    }

    /// <summary>The real fonts; engines of render tests measure with them.</summary>
    public FontLibrary Fonts { get; }

    /// <summary>Draws the engine's scene into a target of this size (cleared to <paramref name="clear"/>) and reads it back.</summary>
    public Picture Render(GameEngine engine, int width, int height, string clear = "#000000")
    {
        var background = Orvio.Engine.Color.FromHex(clear);
        return Invoke(device =>
        {
            using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            device.SetRenderTarget(target);
            device.Clear(new Microsoft.Xna.Framework.Color(background.R, background.G, background.B));
            _renderer!.Draw(engine, CanvasViewport.Fit(engine.ScreenSize, width, height));
            device.SetRenderTarget(null);
            var pixels = new byte[width * height * 4];
            target.GetData(pixels);
            if (_kept is { } kept && ReferenceEquals(kept.Engine, engine) && kept.Width == width && kept.Height == height)
            {
                kept.Repaint();
                kept.AssertEquals(pixels);
            }

            return new Picture(width, height, pixels);
        });
    }

    /// <summary>Draws like <see cref="Render"/> and writes the picture as <paramref name="name"/>.png into <paramref name="folder"/>, for a look.</summary>
    public Picture Save(GameEngine engine, int width, int height, string folder, string name)
    {
        var picture = Render(engine, width, height);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), Png.Encode(picture.Width, picture.Height, (x, y) =>
        {
            var (r, g, b) = picture.At(x, y);
            return (r, g, b, 255);
        }));
        return picture;
    }

    public T Invoke<T>(Func<GraphicsDevice, T> work)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                result.SetResult(work(_game!.GraphicsDevice));
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        if (!result.Task.Wait(_cap))
        {
            throw new TimeoutException("Drawing did not finish within a minute.");
        }

        return result.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(_cap);
        Fonts.Dispose();
    }

    private KeptFrame KeptFor(GraphicsDevice device, GameEngine engine, int width, int height)
    {
        if (_kept is { } kept && ReferenceEquals(kept.Engine, engine) && kept.Width == width && kept.Height == height)
        {
            return kept;
        }

        _kept?.Dispose();
        _kept = new KeptFrame(device, _renderer!, engine, width, height);
        return _kept;
    }

    private void Loop()
    {
        try
        {
            _game = new Game();
            _ = new GraphicsDeviceManager(_game);
            _game.RunOneFrame();
            _renderer = new SceneRenderer(_game.GraphicsDevice, Fonts, new EngineLog());
            _ready.SetResult();
        }
        catch (Exception e)
        {
            _ready.SetException(e);
            return;
        }

        foreach (var work in _work.GetConsumingEnumerable())
        {
            work();
        }

        _kept?.Dispose();
        _renderer.Dispose();
        _game.Dispose();
    }

    // The window's way of drawing: damage collected after the frames, only those areas drawn again.
    private sealed class KeptFrame : IDisposable
    {
        private readonly FrameCanvas _canvas;
        private readonly List<RectF> _damage = new();
        private bool _started;

        public KeptFrame(GraphicsDevice device, SceneRenderer renderer, GameEngine engine, int width, int height)
        {
            Engine = engine;
            Width = width;
            Height = height;
            _canvas = new FrameCanvas(device, renderer, Microsoft.Xna.Framework.Color.Black);
        }

        public GameEngine Engine { get; }

        public int Width { get; }

        public int Height { get; }

        public int PartialRepaints { get; private set; }

        public void Repaint()
        {
            var changed = Engine.Damage.Collect(_damage);
            if (_started && !changed)
            {
                return;
            }

            _canvas.Update(Engine, CanvasViewport.Fit(Engine.ScreenSize, Width, Height), whole: !_started, _damage);
            if (_started && !_canvas.LastWasWhole)
            {
                PartialRepaints++;
            }

            _started = true;
        }

        public void AssertEquals(byte[] whole)
        {
            var kept = new byte[Width * Height * 4];
            _canvas.Frame!.GetData(kept);
            for (var i = 0; i < kept.Length; i++)
            {
                if (kept[i] != whole[i])
                {
                    var pixel = i / 4;
                    var folder = Path.Combine(Path.GetTempPath(), "orvio-kept-frame");
                    Directory.CreateDirectory(folder);
                    File.WriteAllBytes(Path.Combine(folder, "kept.png"), Png.Encode(Width, Height, (x, y) => (kept[((y * Width) + x) * 4], kept[(((y * Width) + x) * 4) + 1], kept[(((y * Width) + x) * 4) + 2], 255)));
                    File.WriteAllBytes(Path.Combine(folder, "whole.png"), Png.Encode(Width, Height, (x, y) => (whole[((y * Width) + x) * 4], whole[(((y * Width) + x) * 4) + 1], whole[(((y * Width) + x) * 4) + 2], 255)));
                    throw new Xunit.Sdk.XunitException(
                        $"After {PartialRepaints} partial repaints the kept frame (both saved under {folder}) differs from the whole drawing at ({pixel % Width}, {pixel / Width}): " +
                        $"{kept[pixel * 4]},{kept[(pixel * 4) + 1]},{kept[(pixel * 4) + 2]} instead of {whole[pixel * 4]},{whole[(pixel * 4) + 1]},{whole[(pixel * 4) + 2]}");
                }
            }
        }

        public void Dispose() => _canvas.Dispose();
    }
}
