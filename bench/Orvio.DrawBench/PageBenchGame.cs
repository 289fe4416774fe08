using Microsoft.Xna.Framework;
using Orvio.Desktop;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Text;
using Orvio.Testing;

namespace Orvio.DrawBench;

/// <summary>
/// A bench window of the program's size that opens pages on an engine of its own (stand-in
/// platform services, the real fonts and renderer) and ends with one line of figures in
/// <see cref="Report"/>.
/// </summary>
public abstract class PageBenchGame : Game
{
    private GameEngine? _engine;
    private FontLibrary? _fonts;
    private SceneRenderer? _renderer;

    protected PageBenchGame()
    {
        _ = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = false,
            PreferredBackBufferWidth = 518,
            PreferredBackBufferHeight = 922,
        };
        IsFixedTimeStep = false;
    }

    public string Report { get; protected set; } = string.Empty;

    protected GameEngine Engine => _engine ?? throw new InvalidOperationException("The bench's engine starts with the window.");

    protected SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("The bench's renderer starts with the window.");

    protected override void Initialize()
    {
        base.Initialize();
        _fonts = FontLibrary.Load(new FontLocator().Locate(null, out var error) ?? throw new InvalidOperationException(error));
        _engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _fonts, ScreenSize = DesktopHost.DesignSize });
        _engine.Run(SetUp);
        _engine.Tick(0.016);
        _renderer = new SceneRenderer(GraphicsDevice, _fonts, _engine.Log);
    }

    /// <summary>Seeds the stores and builds what every round needs; runs on the engine before the first tick.</summary>
    protected abstract void SetUp();

    /// <summary>Draws the engine's scene into the whole window.</summary>
    protected void DrawScene()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Renderer.Draw(Engine, CanvasViewport.Fit(DesktopHost.DesignSize, pp.BackBufferWidth, pp.BackBufferHeight));
    }

    /// <summary>The value below which <paramref name="share"/> of the sorted samples fall.</summary>
    protected static double Percentile(IReadOnlyList<double> sorted, double share) => sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _engine?.Dispose();
            _fonts?.Dispose();
        }

        base.Dispose(disposing);
    }
}
