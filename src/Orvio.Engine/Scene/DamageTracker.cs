namespace Orvio.Engine;

/// <summary>
/// Which parts of the canvas changed since the host last drew. Each object remembers what it
/// drew at the last collection; a collection compares that with what it draws now (moved,
/// resized, shown, hidden, clipped) and with the look marks its setters left (colour, text,
/// fill), and answers the old and the new bounds of every object that changed. The scene keeps
/// these records, so the renderer only reads.
/// </summary>
public sealed class DamageTracker
{
    private readonly GameEngine _engine;
    private readonly List<RectF> _released = new();
    private int _collectedVersion = -1;

    internal DamageTracker(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// Fills <paramref name="damage"/> with the canvas rectangles to draw again (not merged) and
    /// answers whether there are any. Called by the host after Tick, before drawing.
    /// </summary>
    public bool Collect(List<RectF> damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        damage.Clear();
        if (_engine.VisualVersion == _collectedVersion && _released.Count == 0)
        {
            return false;
        }

        _collectedVersion = _engine.VisualVersion;
        damage.AddRange(_released);
        _released.Clear();
        var roots = _engine.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], parentVisible: true, force: false, damage);
        }

        return damage.Count > 0;
    }

    /// <summary>What an object draws by itself now: its images' and labels' bounds, cut to its clip.</summary>
    public static RectF PaintBounds(SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var bounds = default(RectF);
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true } image when image.Color.A > 0f || (image.OutlineWidth > 0f && image.OutlineColor.A > 0f):
                    bounds = Union(bounds, node.Rect.WorldRect);
                    break;
                case Label { Enabled: true } label:
                    bounds = Union(bounds, TextBounds(label));
                    break;
            }
        }

        return bounds.IsEmpty ? default : Clean(bounds.Intersect(node.Rect.ClipRect));
    }

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public static RectF Union(RectF a, RectF b)
    {
        if (a.IsEmpty)
        {
            return b.IsEmpty ? default : b;
        }

        if (b.IsEmpty)
        {
            return a;
        }

        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new RectF(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    // A subtree leaves the scene (destroyed or moved): what it drew is damaged now, as it will
    // not be walked again from where it was.
    internal void Release(SceneObject node)
    {
        if (!node.PaintedBelow)
        {
            return;
        }

        if (!node.PaintedBounds.IsEmpty)
        {
            _released.Add(node.PaintedBounds);
        }

        node.PaintedBounds = default;
        node.PaintedBelow = false;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Release(children[i]);
        }

        _engine.MarkVisualChanged();
    }

    // Text can reach past its box (overflow, glyph overhang, the caret), so the runs count too.
    private static RectF TextBounds(Label label)
    {
        var rt = label.Rect;
        var bounds = rt.WorldRect;
        var runs = label.Layout.Runs;
        var scale = rt.WorldScale;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var size = run.Style.Size;
            var pad = size * 0.35f;
            var left = rt.WorldOrigin.X + ((run.X - pad) * scale.X);
            var top = rt.WorldOrigin.Y + ((run.Y - (size * 1.4f)) * scale.Y);
            var width = (run.Width + (2 * pad)) * scale.X;
            var height = size * 2f * scale.Y;
            bounds = Union(bounds, new RectF(left, top, width, height));
        }

        return bounds;
    }

    private static RectF Clean(RectF rect) => rect.IsEmpty || float.IsNaN(rect.X) || float.IsNaN(rect.Y) ? default : rect;

    private static bool Visit(SceneObject node, bool parentVisible, bool force, List<RectF> damage)
    {
        var visible = parentVisible && node.ActiveSelf && !node.IsDestroyed;
        if (!visible && !node.PaintedBelow)
        {
            return false;
        }

        force |= node.SubtreeLookDirty;
        var bounds = visible ? PaintBounds(node) : default;
        var old = node.PaintedBounds;
        if (old != bounds || force || node.LookDirty)
        {
            if (!old.IsEmpty)
            {
                damage.Add(old);
            }

            if (!bounds.IsEmpty && bounds != old)
            {
                damage.Add(bounds);
            }
        }

        node.PaintedBounds = bounds;
        node.LookDirty = false;
        node.SubtreeLookDirty = false;
        var below = !bounds.IsEmpty;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            below |= Visit(children[i], visible, force, damage);
        }

        node.PaintedBelow = below;
        return below;
    }
}
