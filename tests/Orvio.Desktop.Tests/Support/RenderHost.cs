using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Text;

namespace Orvio.Desktop.Tests.Support;

/// <summary>
/// A real graphics device on the virtual screen, for drawing scenes and reading the pixels back.
/// OpenGL belongs to the thread that made it, so one thread of its own does all the drawing;
/// tests hand it work and wait, bounded.
/// </summary>
public sealed class RenderHost : IDisposable
{
    private static readonly TimeSpan _cap = TimeSpan.FromSeconds(60);

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Game? _game;
    private SceneRenderer? _renderer;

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

        _renderer.Dispose();
        _game.Dispose();
    }
}
