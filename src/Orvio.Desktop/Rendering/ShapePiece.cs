using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Orvio.Desktop.Rendering;

/// <summary>A part of a texture that a shape is drawn from.</summary>
public readonly record struct ShapePiece(Texture2D Texture, Rectangle Source);
