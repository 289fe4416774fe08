using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.Desktop.Rendering;

/// <summary>
/// The last frame, kept in a render target: a frame draws only the damaged areas into it, each
/// under its own scissor, and then puts the whole target on the back buffer (whose contents are
/// gone after every swap). A new size, an uncovered window or a frame asked to be whole is
/// drawn whole.
/// </summary>
public sealed class FrameCanvas : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SceneRenderer _renderer;
    private readonly XnaColor _background;
    private readonly SpriteBatch _blit;
    private readonly List<Rectangle> _areas = new();
    private RenderTarget2D? _frame;

    public FrameCanvas(GraphicsDevice device, SceneRenderer renderer, XnaColor background)
    {
        _device = device;
        _renderer = renderer;
        _background = background;
        _blit = new SpriteBatch(device);
    }

    /// <summary>Whether the last frame was drawn whole.</summary>
    public bool LastWasWhole { get; private set; }

    /// <summary>The areas the last frame drew again, in target pixels (empty when whole).</summary>
    public IReadOnlyList<Rectangle> LastAreas => _areas;

    /// <summary>The kept frame (null before the first).</summary>
    public RenderTarget2D? Frame => _frame;

    /// <summary>
    /// Brings the kept frame up to date with the scene, wholly when <paramref name="whole"/> or
    /// else in the areas of <paramref name="damage"/> (canvas rectangles), without showing it.
    /// </summary>
    public void Update(GameEngine engine, CanvasViewport viewport, bool whole, IReadOnlyList<RectF> damage)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_frame is null || _frame.IsDisposed || _frame.Width != viewport.TargetWidth || _frame.Height != viewport.TargetHeight)
        {
            _frame?.Dispose();
            _frame = new RenderTarget2D(_device, Math.Max(1, viewport.TargetWidth), Math.Max(1, viewport.TargetHeight), false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            whole = true;
        }

        whole = whole || DamageAreas.Merge(damage, viewport, _areas);
        _device.SetRenderTarget(_frame);
        if (whole)
        {
            _areas.Clear();
            _device.Clear(_background);
            _renderer.Draw(engine, viewport);
        }
        else
        {
            foreach (var area in _areas)
            {
                _renderer.Draw(engine, viewport, area, _background);
            }
        }

        LastWasWhole = whole;
        _device.SetRenderTarget(null);
    }

    /// <summary>Puts the kept frame on the bound target (the back buffer), pixel for pixel.</summary>
    public void Present()
    {
        if (_frame is null)
        {
            return;
        }

        _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_frame, Vector2.Zero, XnaColor.White);
        _blit.End();
    }

    public void Dispose()
    {
        _frame?.Dispose();
        _frame = null;
        _blit.Dispose();
    }
}
