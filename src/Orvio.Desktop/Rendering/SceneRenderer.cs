/*
 * Turns the node tree into sprite batch calls, for a whole target or for one damaged area of it.
 * Draw fixes the viewport, canvas scissor and caret for the call, then Walk goes depth first from
 * the roots, settling each node's clip and opacity before it hands images and labels to DrawImage
 * and DrawLabel. Shapes end up in Piece, pictures in Blit or the radial fill, and text in the
 * font's own drawing. The helpers share _viewport, _scissor and the open batch, so they rely on
 * Draw having set these up, and a radial fill must sit between End and Begin.
 */
using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orvio.Desktop.Text;
using EngineColor = Orvio.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.Desktop.Rendering;

/// <summary>
/// Draws the engine's node tree with one sprite batch: images (colours, rounded and outlined
/// shapes, filled bars, pictures), rich text run by run at the layout's positions, and the caret
/// of the focused field. It only reads the tree: no layout, no clock, no change to any node.
/// Clipping follows each node's clip rectangle as a scissor; every node is clipped to the canvas.
/// Shapes and glyphs come from one shared atlas, so a page is a handful of draw calls.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Applied once per dimmed subtree: Walk hands down a flag, not a product, so a disabled
    /// control inside another disabled one stays at half and does not drop to a quarter.
    /// </summary>
    private const float DisabledAlpha = 0.5f;

    private readonly GraphicsDevice _device;
    private readonly FontLibrary _fonts;
    private readonly SpriteBatch _batch;
    private readonly ShapeTextures _shapes;
    private readonly TextureCache _textures;
    private readonly RadialFill _radial;
    /// <summary>
    /// Used by the batch and by the radial fills alike, so a triangle fan is cut by the same device
    /// scissor as the sprites around it.
    /// </summary>
    private readonly RasterizerState _scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    /// <summary>
    /// Scratch for one run at a time: FillText overwrites it, so its content must be drawn before
    /// the next run is filled.
    /// </summary>
    private readonly StringBuilder _text = new(256);
    private CanvasViewport _viewport;
    /// <summary>
    /// The canvas cut to the area being drawn; Walk cuts each node's clip to it, which keeps a
    /// partial redraw from touching pixels outside its area.
    /// </summary>
    private Rectangle _canvasScissor;
    /// <summary>
    /// The scissor of the latest Begin. It outlives End, so that a radial fill can reopen the batch
    /// with the same clip.
    /// </summary>
    private Rectangle _scissor;
    private bool _batching;
    /// <summary>
    /// The label that shows the caret in this Draw call, or null; DrawLabel compares by reference.
    /// </summary>
    private Label? _caretLabel;
    private int _caretIndex;
    /// <summary>
    /// Characters the current label may still show. DrawLabel sets it, and FillText and
    /// CountVisible spend it across the label's runs.
    /// </summary>
    private int _visibleBudget;

    public SceneRenderer(GraphicsDevice device, FontLibrary fonts, EngineLog log)
    {
        _device = device;
        _fonts = fonts;
        _batch = new SpriteBatch(device);
        _shapes = new ShapeTextures(device, fonts);
        _textures = new TextureCache(device, log);
        _radial = new RadialFill(device);

        // Both faces and the shapes share one atlas from the first glyph on.
        fonts.Atlas(device);
    }

    /// <summary>Draws every root of the scene into the bound target, the canvas placed by <paramref name="viewport"/>.</summary>
    public void Draw(GameEngine engine, CanvasViewport viewport) =>
        Draw(engine, viewport, new Rectangle(0, 0, viewport.TargetWidth, viewport.TargetHeight), background: null);

    /// <summary>
    /// Draws the scene again inside <paramref name="area"/> alone (target pixels): the area is
    /// first filled with <paramref name="background"/>, as a full clear would, then everything
    /// that reaches into it is drawn, cut to it. The pixels come out as a full draw makes them.
    /// </summary>
    public void Draw(GameEngine engine, CanvasViewport viewport, Rectangle area, XnaColor? background)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _viewport = viewport;
        // Callers may pass an area that reaches past the target; only the part inside is drawn,
        // and an area wholly outside draws nothing.
        area = Rectangle.Intersect(area, new Rectangle(0, 0, viewport.TargetWidth, viewport.TargetHeight));
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        // The fill covers the whole area, including any margin outside the canvas, and so comes
        // before the canvas scissor. Alpha is forced to 255 because the batch blends: only an
        // opaque fill fully replaces the old pixels.
        if (background is { } fill)
        {
            Begin(area);
            Fill(area, fill with { A = 255 }, area);
            End();
        }

        _canvasScissor = ToScissor(viewport.CanvasRect, area);
        if (_canvasScissor.Width <= 0 || _canvasScissor.Height <= 0)
        {
            return;
        }

        // Reset first, so that a field focused during an earlier call leaves no caret behind. A
        // caret needs a focused, active field that has a text label.
        _caretLabel = null;
        if (engine.Input.Focused is InputField { IsFocused: true, TextLabel: { } caretLabel } field && field.IsActiveAndEnabled)
        {
            _caretLabel = caretLabel;
            _caretIndex = field.CaretIndex;
        }

        Begin(_canvasScissor);
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            // Later roots are drawn over earlier ones, as nothing sorts by depth.
            Walk(roots[i], 1f, dim: false);
        }

        End();
        // Reached once per Draw that gets as far as the canvas, so a frame with three damaged
        // areas over the canvas gets here three times.
        _textures.EndFrame();
    }

    /// <summary>
    /// The device and the font library came from the caller and are left alone; what the
    /// constructor created is released.
    /// </summary>
    public void Dispose()
    {
        _batch.Dispose();
        _shapes.Dispose();
        _textures.Dispose();
        _radial.Dispose();
        _scissored.Dispose();
    }

    /// <summary>
    /// Draws a node, then its subtree. The opacity and the dim flag are passed by value, so what a
    /// node changes reaches its descendants but not its siblings.
    /// </summary>
    private void Walk(SceneObject node, float groupAlpha, bool dim)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var rt = node.Rect;
        // Cut to the canvas and not to the parent's scissor, so ClipRect has to carry the
        // ancestors' clips already.
        var scissor = ToScissor(_viewport.ToTarget(rt.ClipRect), _canvasScissor);
        if (scissor.Width <= 0 || scissor.Height <= 0)
        {
            // Clips only shrink downwards: nothing below can show either.
            return;
        }

        var components = node.Components;
        // A pass of its own before any drawing, so a group or selectable listed after an image on
        // the same node still affects that image. Group alphas multiply: 0.5 inside 0.5 gives
        // 0.25.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } group:
                    groupAlpha *= group.Alpha;
                    break;
                case Selectable { Enabled: true, DimWhenDisabled: true } selectable when !dim && !selectable.IsInteractable():
                    dim = true;
                    break;
            }
        }

        // Opacity is a product, so once it is zero no descendant can bring it back and the subtree
        // is skipped.
        if (groupAlpha <= 0f)
        {
            return;
        }

        // Only this node's drawing gets the dimmed value; the children receive the undimmed
        // groupAlpha and the flag. With 0.8 and dim, this node and its children each draw at 0.4,
        // where passing 0.4 down would give them 0.2.
        var alpha = dim ? groupAlpha * DisabledAlpha : groupAlpha;
        // Component order is paint order: an image listed before a label lies beneath it.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true } image:
                    SetScissor(scissor);
                    DrawImage(image, alpha, scissor);
                    break;
                case Label { Enabled: true } label:
                    SetScissor(scissor);
                    DrawLabel(label, alpha, scissor);
                    break;
            }
        }

        // Children come after the node's own components and so cover them.
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], groupAlpha, dim);
        }
    }

    private void DrawImage(Image image, float alpha, Rectangle scissor)
    {
        var rt = image.Rect;
        var rect = _viewport.ToTarget(rt.WorldRect);
        // Tested before the texture lookup, so a picture outside the scissor is not asked of the
        // cache.
        if (rect.IsEmpty || !Overlaps(rect, scissor))
        {
            return;
        }

        // The smaller axis sets the scale for radius and outline, so corners stay circular under
        // uneven scaling. With world scale (2, 1) and a viewport scale of 1.5, a radius of 8
        // becomes 12 pixels.
        var pixelScale = Math.Min(rt.WorldScale.X, rt.WorldScale.Y) * _viewport.Scale;
        var fill = Premultiply(image.Color, alpha);
        if (image.Sprite is { } sprite)
        {
            var texture = _textures.Get(sprite);
            // Without a texture only the picture is left out; the outline below is still drawn.
            if (texture is not null && fill.A > 0)
            {
                DrawPicture(texture, image, image.PreserveAspect ? Fit(rect, texture.Width, texture.Height) : rect, fill);
            }
        }
        else if (fill.A > 0)
        {
            DrawShape(image, rect, image.CornerRadius * pixelScale, fill, scissor);
        }

        // Drawn last, over the fill, and independent of it, so an image with a transparent fill
        // can still show its border. The width is at least one pixel, so a small scale does not
        // round it away.
        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
        {
            var outline = Premultiply(image.OutlineColor, alpha);
            var box = Snap(rect);
            DrawRing(box, (int)MathF.Round(image.CornerRadius * pixelScale), Math.Max(1, (int)MathF.Round(image.OutlineWidth * pixelScale)), outline, box);
        }
    }

    private void DrawPicture(Texture2D texture, Image image, RectF rect, XnaColor color)
    {
        var amount = image.FillAmount;
        switch (image.Fill)
        {
            // The fan goes straight to the device while the batch holds its sprites back until
            // End. Ending first keeps earlier sprites beneath the fan; Begin then restores the
            // batch and its clip.
            case ImageFill.Radial when amount < 1f:
                End();
                _radial.Draw(texture, rect, amount, color, _scissored, _viewport.TargetWidth, _viewport.TargetHeight);
                Begin(_scissor);
                return;
            case ImageFill.Horizontal when amount < 1f:
                // The source is cut to whole texels but the destination keeps its fraction, and
                // Blit stretches one onto the other. A 64 texel texture at 0.3 gives 19 texels
                // over 30% of the width.
                var width = (int)MathF.Round(texture.Width * amount);
                Blit(texture, new Rectangle(0, 0, width, texture.Height), new RectF(rect.X, rect.Y, rect.Width * amount, rect.Height), color);
                return;
            case ImageFill.Vertical when amount < 1f:
                // Fills from the bottom up: source and destination both keep their lower part. For
                // 64 rows at 0.25 that is rows 48 to 63 in the lowest quarter of the rectangle.
                var height = (int)MathF.Round(texture.Height * amount);
                var shown = rect.Height * amount;
                Blit(texture, new Rectangle(0, texture.Height - height, texture.Width, height), new RectF(rect.X, rect.Bottom - shown, rect.Width, shown), color);
                return;
            default:
                Blit(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, color);
                return;
        }
    }

    private void DrawShape(Image image, RectF rect, float radius, XnaColor color, Rectangle scissor)
    {
        var box = Snap(rect);
        var amount = image.FillAmount;
        // A Simple image ignores its fill amount, so it is drawn whole even at zero.
        if (amount >= 1f || image.Fill == ImageFill.Simple)
        {
            DrawRounded(box, (int)MathF.Round(radius), color, box);
            return;
        }

        if (amount <= 0f)
        {
            return;
        }

        if (image.Fill == ImageFill.Radial)
        {
            var r = (int)MathF.Round(radius);
            End();
            // The mask is made at the snapped pixel size, so the pie has the same rounded outline
            // as the full shape.
            _radial.Draw(_shapes.Mask(box.Width, box.Height, r), new RectF(box.X, box.Y, box.Width, box.Height), amount, color, _scissored, _viewport.TargetWidth, _viewport.TargetHeight);
            Begin(_scissor);
            return;
        }

        // A bar shows the part of the whole shape that its fill reaches, rounded ends included;
        // the pieces are cut geometrically, so bars do not break the batch.
        var part = image.Fill == ImageFill.Horizontal
            ? new Rectangle(box.X, box.Y, (int)MathF.Round(box.Width * amount), box.Height)
            : new Rectangle(box.X, box.Bottom - (int)MathF.Round(box.Height * amount), box.Width, (int)MathF.Round(box.Height * amount));
        // The whole box still sets the geometry and the part serves only as clip. A 200 pixel bar
        // with radius 10 at 0.02 shows the first 4 columns of its rounded end, not a tiny bar with
        // corners of its own.
        if (part.Width > 0 && part.Height > 0 && Overlaps(new RectF(part.X, part.Y, part.Width, part.Height), scissor))
        {
            DrawRounded(box, (int)MathF.Round(radius), color, part);
        }
    }

    // A rounded rectangle from corner pieces and white fills, only where it meets clip.
    private void DrawRounded(Rectangle box, int radius, XnaColor color, Rectangle clip)
    {
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }

        // At most half the shorter side, so opposite corners cannot overlap; a box 9 pixels high
        // gets at most 4, which leaves a middle row.
        radius = Math.Min(radius, Math.Min(box.Width, box.Height) / 2);
        if (radius <= 0)
        {
            Fill(box, color, clip);
            return;
        }

        // The pieces meet without overlapping, since a translucent colour would show darker or
        // denser where it was blended twice. For 100 by 40 with radius 10: four 10 pixel corners,
        // two 80 by 10 strips and a 100 by 20 band.
        DrawCorners(box, radius, 0, color, clip);
        Fill(new Rectangle(box.X + radius, box.Y, box.Width - (2 * radius), radius), color, clip);
        Fill(new Rectangle(box.X, box.Y + radius, box.Width, box.Height - (2 * radius)), color, clip);
        Fill(new Rectangle(box.X + radius, box.Bottom - radius, box.Width - (2 * radius), radius), color, clip);
    }

    /// <summary>
    /// Draws the border inward from the edges of box, so it never grows the shape.
    /// </summary>
    private void DrawRing(Rectangle box, int radius, int width, XnaColor color, Rectangle clip)
    {
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }

        // Half the shorter side is the limit at which opposite edges meet; beyond it they would
        // overlap.
        width = Math.Min(width, Math.Min(box.Width, box.Height) / 2);
        radius = Math.Min(radius, Math.Min(box.Width, box.Height) / 2);
        if (width <= 0)
        {
            return;
        }

        if (radius <= 0)
        {
            // Top and bottom take the full width and the sides fit between them, so no corner is
            // blended twice.
            Fill(new Rectangle(box.X, box.Y, box.Width, width), color, clip);
            Fill(new Rectangle(box.X, box.Bottom - width, box.Width, width), color, clip);
            Fill(new Rectangle(box.X, box.Y + width, width, box.Height - (2 * width)), color, clip);
            Fill(new Rectangle(box.Right - width, box.Y + width, width, box.Height - (2 * width)), color, clip);
            return;
        }

        // A border wider than the radius would overlap its corners, so it is as wide as the radius at most.
        width = Math.Min(width, radius);
        // A ring width of 0 asks for a solid quarter disc, which is what remains when the border
        // is as wide as the radius: radius 8 and width 12 become width 8, then 0.
        DrawCorners(box, radius, width < radius ? width : 0, color, clip);
        Fill(new Rectangle(box.X + radius, box.Y, box.Width - (2 * radius), width), color, clip);
        Fill(new Rectangle(box.X + radius, box.Bottom - width, box.Width - (2 * radius), width), color, clip);
        Fill(new Rectangle(box.X, box.Y + radius, width, box.Height - (2 * radius)), color, clip);
        Fill(new Rectangle(box.Right - width, box.Y + radius, width, box.Height - (2 * radius)), color, clip);
    }

    /// <summary>
    /// The corner number is a pair of bits that ShapeTextures.Corner reads: 1 means right, 2 means
    /// bottom. The positions here have to match it.
    /// </summary>
    private void DrawCorners(Rectangle box, int radius, int ringWidth, XnaColor color, Rectangle clip)
    {
        Piece(_shapes.Corner(radius, ringWidth, 0), new Rectangle(box.X, box.Y, radius, radius), color, clip);
        Piece(_shapes.Corner(radius, ringWidth, 1), new Rectangle(box.Right - radius, box.Y, radius, radius), color, clip);
        Piece(_shapes.Corner(radius, ringWidth, 2), new Rectangle(box.X, box.Bottom - radius, radius, radius), color, clip);
        Piece(_shapes.Corner(radius, ringWidth, 3), new Rectangle(box.Right - radius, box.Bottom - radius, radius, radius), color, clip);
    }

    private void Fill(Rectangle rect, XnaColor color, Rectangle clip) => Piece(_shapes.White, rect, color, clip);

    // Draws a piece into destination, cut to clip. Corner pieces are 1:1, so their source is cut
    // the same; the white texel is uniform, so it stays whole.
    private void Piece(ShapePiece piece, Rectangle destination, XnaColor color, Rectangle clip)
    {
        var cut = Rectangle.Intersect(destination, clip);
        if (cut.Width <= 0 || cut.Height <= 0)
        {
            return;
        }

        var source = piece.Source;
        // Equal sizes mark a 1:1 piece. For a 10 pixel corner at x 100 with a clip from 104, the
        // source moves right by 4 and is 6 wide. A white texel on a single pixel passes too, but
        // its cut is then the whole texel.
        if (source.Width == destination.Width && source.Height == destination.Height)
        {
            source = new Rectangle(source.X + (cut.X - destination.X), source.Y + (cut.Y - destination.Y), cut.Width, cut.Height);
        }

        _batch.Draw(piece.Texture, cut, source, color);
    }

    private void DrawLabel(Label label, float alpha, Rectangle scissor)
    {
        var layout = label.Layout;
        var runs = layout.Runs;
        var isCaretLabel = ReferenceEquals(label, _caretLabel);
        // An empty focused field has no runs but still needs its caret.
        if (runs.Count == 0 && !isCaretLabel)
        {
            return;
        }

        var rt = label.Rect;
        var scale = new Vector2(rt.WorldScale.X * _viewport.Scale, rt.WorldScale.Y * _viewport.Scale);
        var origin = _viewport.ToTarget(rt.WorldOrigin);
        var own = label.Color;
        // A negative limit means no limit. The budget belongs to the label, not to a run.
        _visibleBudget = label.MaxVisibleCharacters < 0 ? int.MaxValue : label.MaxVisibleCharacters;
        for (var i = 0; i < runs.Count && _visibleBudget > 0; i++)
        {
            var run = runs[i];
            if (run.Text.Length == 0)
            {
                continue;
            }

            var face = _fonts.Face(run.Style.Size, run.Style.Bold);
            var top = origin.Y + ((run.Y - face.Ascent) * scale.Y);
            // A run wholly above or below the scissor is not drawn, but its characters are still
            // spent. With a budget of 10, skipping a run of 6 leaves 4 for the next; without the
            // count, text would reveal further as it scrolls.
            if (top > scissor.Bottom || top + (face.LineHeight * scale.Y) < scissor.Y)
            {
                CountVisible(run.Text);
                continue;
            }

            // Comes before the tint test, so a fully transparent run uses up its share of the
            // budget too.
            if (!FillText(run.Text))
            {
                continue;
            }

            // A run's own colour still fades with the label: run alpha 0.5 under label alpha 0.5
            // gives 0.25.
            var inherit = run.Style.Color == Label.InheritColor;
            var color = inherit ? own : run.Style.Color with { A = run.Style.Color.A * own.A };
            var tint = Premultiply(color, alpha);
            if (tint.A == 0)
            {
                continue;
            }

            // The text begins with a space: the face of the first glyph sets the baseline, and the
            // space is always the text face's, so every run sits on the layout's baseline.
            var position = new Vector2(
                MathF.Round(origin.X + ((run.X - face.SpaceAdvance) * scale.X)),
                MathF.Round(top));
            face.Font.DrawText(_batch, _text, position, tint, 0f, Vector2.Zero, scale, 0f, 0f, 0f, FontStashSharp.TextStyle.None, FontSystemEffect.None, 0);
        }

        if (isCaretLabel)
        {
            // Drawn after the runs, over the text, and not held back by the visible budget.
            var place = CaretLocator.Locate(label, _caretIndex, _fonts);
            var caretColor = Premultiply(own, alpha);
            var x = origin.X + (place.X * scale.X);
            var y = origin.Y + (place.Top * scale.Y);
            // Two layout units wide but never under one pixel, so the caret survives small scales.
            var width = Math.Max(1f, MathF.Round(2f * scale.X));
            var caret = new Rectangle((int)MathF.Round(x), (int)MathF.Round(y), (int)width, (int)MathF.Round(place.Height * scale.Y));
            Fill(caret, caretColor, caret);
        }
    }

    // The run's text behind a space, zero-width spaces taken out, within the visible budget.
    private bool FillText(string text)
    {
        _text.Clear();
        _text.Append(' ');
        var any = false;
        for (var i = 0; i < text.Length && _visibleBudget > 0; i++)
        {
            var c = text[i];
            // A surrogate pair is kept together and costs one character; a lone half becomes the
            // replacement character, so the text handed to the font is valid UTF-16.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _text.Append(c).Append(text[++i]);
            }
            else if (char.IsSurrogate(c))
            {
                _text.Append('\uFFFD');
            }
            else if (c != '\u200B')
            {
                _text.Append(c);
            }

            // A removed zero-width space is charged as well: "A", zero-width space, "B" with a
            // budget of 2 shows only "A".
            _visibleBudget--;
            any = true;
        }

        return any;
    }

    /// <summary>
    /// Spends the budget exactly as FillText does, without building text. Change the counting in
    /// both, or the visible text will depend on what is scrolled out of view.
    /// </summary>
    private void CountVisible(string text)
    {
        for (var i = 0; i < text.Length && _visibleBudget > 0; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }

            _visibleBudget--;
        }
    }

    private void Blit(Texture2D texture, Rectangle source, RectF destination, XnaColor color)
    {
        // Also keeps the divisions below from dividing by zero, as when a small fill amount rounds
        // to no texels.
        if (source.Width <= 0 || source.Height <= 0 || destination.IsEmpty)
        {
            return;
        }

        var scale = new Vector2(destination.Width / source.Width, destination.Height / source.Height);
        // Position and scale stay fractional, so a picture's fill can move smoothly instead of in
        // whole pixels.
        _batch.Draw(texture, new Vector2(destination.X, destination.Y), source, color, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
    }

    /// <summary>
    /// Needs the batch closed, since a SpriteBatch cannot begin twice. The device applies the
    /// scissor when the batch flushes in End, so it must not change in between.
    /// </summary>
    private void Begin(Rectangle scissor)
    {
        _scissor = scissor;
        _device.ScissorRectangle = scissor;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissored);
        _batching = true;
    }

    /// <summary>
    /// Does nothing when no batch is open, so SetScissor can call it without checking.
    /// </summary>
    private void End()
    {
        if (_batching)
        {
            _batch.End();
            _batching = false;
        }
    }

    /// <summary>
    /// Waiting sprites would be cut by the new rectangle if it changed under them, so they are
    /// flushed first. Neighbouring nodes with the same clip share one batch.
    /// </summary>
    private void SetScissor(Rectangle scissor)
    {
        if (scissor == _scissor && _batching)
        {
            return;
        }

        End();
        Begin(scissor);
    }

    /// <summary>
    /// Rounds outwards, so partly covered edge pixels stay in: 10.3 to 20.2 becomes 10 to 21. The
    /// result lies inside within, or is empty.
    /// </summary>
    private static Rectangle ToScissor(RectF rect, Rectangle within)
    {
        if (rect.IsEmpty)
        {
            return Rectangle.Empty;
        }

        var left = (int)Math.Max(within.X, Math.Floor(Math.Max(rect.X, -1e6f)));
        var top = (int)Math.Max(within.Y, Math.Floor(Math.Max(rect.Y, -1e6f)));
        var right = (int)Math.Min(within.Right, Math.Ceiling(Math.Min(rect.Right, 1e6f)));
        var bottom = (int)Math.Min(within.Bottom, Math.Ceiling(Math.Min(rect.Bottom, 1e6f)));
        return right <= left || bottom <= top ? Rectangle.Empty : new Rectangle(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Rounds the edges, not the size, so shapes that share an edge meet without a gap: 10.4 to
    /// 20.7 becomes 10 to 21, and a neighbour from 20.7 starts at 21.
    /// </summary>
    private static Rectangle Snap(RectF rect)
    {
        var left = (int)MathF.Round(rect.X);
        var top = (int)MathF.Round(rect.Y);
        return new Rectangle(left, top, (int)MathF.Round(rect.Right) - left, (int)MathF.Round(rect.Bottom) - top);
    }

    /// <summary>
    /// Strict comparisons: rectangles that only touch along an edge do not overlap.
    /// </summary>
    private static bool Overlaps(RectF rect, Rectangle scissor) =>
        rect.X < scissor.Right && rect.Right > scissor.X && rect.Y < scissor.Bottom && rect.Bottom > scissor.Y;

    /// <summary>
    /// The largest rectangle of the texture's proportions inside rect, centred: 50 by 50 in 200 by
    /// 100 scales by 2 to 100 by 100, with 50 pixels free on each side.
    /// </summary>
    private static RectF Fit(RectF rect, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return rect;
        }

        var scale = Math.Min(rect.Width / width, rect.Height / height);
        var size = new System.Numerics.Vector2(width * scale, height * scale);
        return new RectF(rect.X + ((rect.Width - size.X) / 2f), rect.Y + ((rect.Height - size.Y) / 2f), size.X, size.Y);
    }

    /// <summary>
    /// AlphaBlend expects colour already multiplied by alpha. Colour (1, 0.5, 0) with alpha 0.8 at
    /// opacity 0.5 gives (0.4, 0.2, 0) with alpha 0.4.
    /// </summary>
    private static XnaColor Premultiply(EngineColor color, float alpha)
    {
        var a = Math.Clamp(color.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(color.R, 0f, 1f) * a, Math.Clamp(color.G, 0f, 1f) * a, Math.Clamp(color.B, 0f, 1f) * a, a);
    }
}
