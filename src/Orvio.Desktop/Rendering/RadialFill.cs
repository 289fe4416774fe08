using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.Desktop.Rendering;

/// <summary>
/// A pie of a texture, filled clockwise from 12 o'clock, as a triangle fan over the rectangle.
/// The sprite batch cannot draw triangles, so the renderer ends its batch around these.
/// </summary>
public sealed class RadialFill : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[3 * 6];
    private readonly Vector2[] _outline = new Vector2[8];

    public RadialFill(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <summary>Draws <paramref name="amount"/> (0 to 1) of the pie over <paramref name="rect"/> (target pixels).</summary>
    public void Draw(Texture2D texture, RectF rect, float amount, XnaColor color, RasterizerState rasterizer, int targetWidth, int targetHeight)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.IsEmpty)
        {
            return;
        }

        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        var end = amount * MathF.Tau;

        // The boundary from 12 o'clock clockwise: the corners passed, then the point where the fill stops.
        var count = 0;
        _outline[count++] = new Vector2(centre.X, rect.Y);
        Span<float> cornerAngles = stackalloc float[4];
        var half = new Vector2(rect.Width / 2f, rect.Height / 2f);
        var a = MathF.Atan2(half.X, half.Y);
        cornerAngles[0] = a;
        cornerAngles[1] = MathF.PI - a;
        cornerAngles[2] = MathF.PI + a;
        cornerAngles[3] = MathF.Tau - a;
        Span<Vector2> corners = [new(rect.Right, rect.Y), new(rect.Right, rect.Bottom), new(rect.X, rect.Bottom), new(rect.X, rect.Y)];
        for (var i = 0; i < 4 && cornerAngles[i] < end; i++)
        {
            _outline[count++] = corners[i];
        }

        _outline[count++] = Boundary(centre, half, end);

        var vertex = 0;
        for (var i = 0; i + 1 < count; i++)
        {
            _vertices[vertex++] = Vertex(centre, rect, color);
            _vertices[vertex++] = Vertex(_outline[i], rect, color);
            _vertices[vertex++] = Vertex(_outline[i + 1], rect, color);
        }

        _effect.Texture = texture;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, targetWidth, targetHeight, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, vertex / 3);
        }
    }

    public void Dispose() => _effect.Dispose();

    // Where a ray from the centre at this angle (clockwise from up) leaves the rectangle.
    private static Vector2 Boundary(Vector2 centre, Vector2 half, float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var tx = direction.X == 0 ? float.PositiveInfinity : half.X / MathF.Abs(direction.X);
        var ty = direction.Y == 0 ? float.PositiveInfinity : half.Y / MathF.Abs(direction.Y);
        return centre + (direction * Math.Min(tx, ty));
    }

    private static VertexPositionColorTexture Vertex(Vector2 point, RectF rect, XnaColor color) =>
        new(new Vector3(point, 0), color, new Vector2((point.X - rect.X) / rect.Width, (point.Y - rect.Y) / rect.Height));
}
