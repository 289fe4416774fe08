using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orvio.Desktop.Text;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.Desktop.Rendering;

/// <summary>
/// Generated shape pieces in premultiplied white, so that a tint gives the colour: a white
/// texel, and anti-aliased quarter discs and quarter rings for rounded corners, each corner in
/// its own orientation, drawn at whole-pixel radii 1:1. They are packed into the fonts' shared
/// atlas, so shapes and text draw from one texture without breaking the sprite batch. Whole
/// rounded masks for radial fills are textures of their own (those fills end the batch anyway).
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    private const int MaxRadius = 512;
    private const int MaxMasks = 16;

    private readonly GraphicsDevice _device;
    private readonly FontLibrary _fonts;
    private readonly Dictionary<(int Radius, int Width, int Corner), ShapePiece> _corners = new();
    private readonly Dictionary<(int Width, int Height, int Radius), Texture2D> _masks = new();
    private readonly Queue<(int Width, int Height, int Radius)> _maskOrder = new();
    private readonly List<Texture2D> _ownTextures = new();
    private ShapePiece? _white;

    public ShapeTextures(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        _fonts = fonts;
    }

    /// <summary>One white texel, inside a white block so that filtering never reaches past it.</summary>
    public ShapePiece White
    {
        get
        {
            if (_white is { } white && !white.Texture.IsDisposed)
            {
                return white;
            }

            var block = Pack(3, 3, Enumerable.Repeat(XnaColor.White, 9).ToArray());
            _white = block with { Source = new Rectangle(block.Source.X + 1, block.Source.Y + 1, 1, 1) };
            return _white.Value;
        }
    }

    /// <summary>
    /// A corner of a disc of <paramref name="radius"/> pixels (ringWidth 0), or of a ring that wide:
    /// corner 0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right.
    /// </summary>
    public ShapePiece Corner(int radius, int ringWidth, int corner)
    {
        radius = Math.Clamp(radius, 1, MaxRadius);
        ringWidth = ringWidth >= radius ? 0 : Math.Max(0, ringWidth);
        var key = (radius, ringWidth, corner);
        if (_corners.TryGetValue(key, out var piece) && !piece.Texture.IsDisposed)
        {
            return piece;
        }

        var pixels = new XnaColor[radius * radius];
        for (var y = 0; y < radius; y++)
        {
            for (var x = 0; x < radius; x++)
            {
                // Measured as the top-left corner, then mirrored into place.
                var tx = (corner & 1) == 0 ? x : radius - 1 - x;
                var ty = (corner & 2) == 0 ? y : radius - 1 - y;
                var dx = radius - (tx + 0.5f);
                var dy = radius - (ty + 0.5f);
                var distance = MathF.Sqrt((dx * dx) + (dy * dy));
                var coverage = Coverage(radius - distance);
                if (ringWidth > 0)
                {
                    coverage -= Coverage(radius - ringWidth - distance);
                }

                pixels[(y * radius) + x] = Gray(coverage);
            }
        }

        piece = Pack(radius, radius, pixels);
        _corners[key] = piece;
        return piece;
    }

    /// <summary>A whole rounded rectangle of this pixel size, for shapes that a radial fill cuts.</summary>
    public Texture2D Mask(int width, int height, int radius)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var key = (width, height, radius);
        if (_masks.TryGetValue(key, out var texture))
        {
            return texture;
        }

        var pixels = new XnaColor[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance outside the inner rectangle whose corners are the circles' centres.
                var dx = Math.Max(0f, Math.Max(radius - (x + 0.5f), (x + 0.5f) - (width - radius)));
                var dy = Math.Max(0f, Math.Max(radius - (y + 0.5f), (y + 0.5f) - (height - radius)));
                var coverage = radius == 0 ? 1f : Coverage(radius - MathF.Sqrt((dx * dx) + (dy * dy)));
                pixels[(y * width) + x] = Gray(coverage);
            }
        }

        texture = new Texture2D(_device, width, height);
        texture.SetData(pixels);
        _masks[key] = texture;
        _maskOrder.Enqueue(key);
        if (_maskOrder.Count > MaxMasks)
        {
            var oldest = _maskOrder.Dequeue();
            _masks.Remove(oldest, out var old);
            old?.Dispose();
        }

        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _masks.Values)
        {
            texture.Dispose();
        }

        foreach (var texture in _ownTextures)
        {
            texture.Dispose();
        }

        _masks.Clear();
        _ownTextures.Clear();
        _corners.Clear();
        _white = null;
    }

    // Packs pixels into the shared atlas with a transparent pixel of margin; a fresh atlas when
    // this one is full, a texture of its own for a piece too big for any.
    private ShapePiece Pack(int width, int height, XnaColor[] pixels)
    {
        var atlas = _fonts.Atlas(_device);
        int x = 0, y = 0;
        if (!atlas.AddRect(width + 2, height + 2, ref x, ref y))
        {
            atlas = _fonts.NewAtlas();
            if (!atlas.AddRect(width + 2, height + 2, ref x, ref y))
            {
                var own = new Texture2D(_device, width, height);
                own.SetData(pixels);
                _ownTextures.Add(own);
                return new ShapePiece(own, new Rectangle(0, 0, width, height));
            }
        }

        var framed = new XnaColor[(width + 2) * (height + 2)];
        for (var row = 0; row < height; row++)
        {
            Array.Copy(pixels, row * width, framed, ((row + 1) * (width + 2)) + 1, width);
        }

        var texture = atlas.Texture;
        texture.SetData(0, new Rectangle(x, y, width + 2, height + 2), framed, 0, framed.Length);
        return new ShapePiece(texture, new Rectangle(x + 1, y + 1, width, height));
    }

    // The share of a pixel inside an edge that is this far away from the pixel's centre.
    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static XnaColor Gray(float coverage)
    {
        var value = (byte)MathF.Round(coverage * 255f);
        return new XnaColor(value, value, value, value);
    }
}
