using System.Numerics;

namespace Orvio.Engine;

/// <summary>
/// Where an object sits inside its parent's rectangle. Anchors and pivot are fractions of the
/// parent's and own size, measured from the top-left corner (y grows downwards). Setters
/// return early when nothing changed, else invalidate layout, which bubbles up to the root;
/// the engine lays out dirty subtrees once per Tick. The computed values are read-only outputs.
/// </summary>
public sealed class RectTransform
{
    private readonly SceneObject _owner;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _localScale = Vector2.One;

    internal RectTransform(SceneObject owner)
    {
        _owner = owner;
    }

    public SceneObject Owner => _owner;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    // ---- Layout results (written by the layout pass) ----

    /// <summary>The rectangle in the parent's own space (origin at the parent's top-left), before scaling.</summary>
    public RectF LocalRect { get; internal set; }

    /// <summary>Size of the rectangle in its own units.</summary>
    public float Width => LocalRect.Width;

    public float Height => LocalRect.Height;

    /// <summary>Scale from own units to canvas pixels, all ancestors' scales included.</summary>
    public Vector2 WorldScale { get; internal set; } = Vector2.One;

    /// <summary>Canvas position of the rectangle's top-left corner.</summary>
    public Vector2 WorldOrigin { get; internal set; }

    /// <summary>The rectangle on the canvas.</summary>
    public RectF WorldRect => new(WorldOrigin.X, WorldOrigin.Y, Width * WorldScale.X, Height * WorldScale.Y);

    /// <summary>The part of the canvas that this object may draw on (its masks' intersection).</summary>
    public RectF ClipRect { get; internal set; } = RectF.Infinite;

    /// <summary>Set by a parent layout group that places this object itself.</summary>
    internal bool DrivenByParent { get; set; }

    internal bool LayoutDirty { get; set; } = true;

    internal bool ChildDirty { get; set; }

    internal bool ForceSubtree { get; set; }

    internal int MeasureStamp { get; set; }

    internal float CachedPreferredWidth { get; set; }

    internal float CachedPreferredHeight { get; set; }

    internal float CachedPreferredHeightForWidth { get; set; } = float.NaN;

    /// <summary>Canvas point from a point in own units.</summary>
    public Vector2 ToWorld(Vector2 local) => WorldOrigin + (local * WorldScale);

    /// <summary>Own-unit point from a canvas point.</summary>
    public Vector2 ToLocal(Vector2 world) => new(
        WorldScale.X == 0 ? 0 : (world.X - WorldOrigin.X) / WorldScale.X,
        WorldScale.Y == 0 ? 0 : (world.Y - WorldOrigin.Y) / WorldScale.Y);

    /// <summary>Fills the parent (anchors 0..1, no offsets), with optional insets.</summary>
    public RectTransform StretchFull(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>
    /// Pins a fixed-size rectangle to a point of the parent (anchor, e.g. (0,0) top-left, (0.5,1) bottom centre),
    /// with its own matching point there, moved by <paramref name="offset"/>.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>A band stretched across the parent's width at its top (height fixed).</summary>
    public RectTransform TopBand(float height, float top = 0, float left = 0, float right = 0) => Band(0, height, top, left, right);

    /// <summary>A band stretched across the parent's width at its bottom (height fixed).</summary>
    public RectTransform BottomBand(float height, float bottom = 0, float left = 0, float right = 0) => Band(1, height, -bottom, left, right);

    public void SetSize(float width, float height) => SizeDelta = new Vector2(width, height);

    public void SetHeight(float height) => SizeDelta = _sizeDelta with { Y = height };

    public void SetWidth(float width) => SizeDelta = _sizeDelta with { X = width };

    /// <summary>Asks for a new layout of this object; containers that size from it are asked too.</summary>
    public void MarkLayoutDirty(bool forceSubtree = false)
    {
        // Even when layout is already due: the host looks for changes only after a bump.
        _owner.Engine.MarkVisualChanged();
        if (forceSubtree)
        {
            ForceSubtree = true;
        }

        if (LayoutDirty && !forceSubtree)
        {
            return;
        }

        LayoutDirty = true;
        var node = _owner.Parent;
        var child = _owner;
        // Layout groups and size fitters measure their children, so they lay out again too.
        while (node is not null && LayoutPass.SizesFromChildren(node))
        {
            node.Rect.LayoutDirty = true;
            child = node;
            node = node.Parent;
        }

        for (var p = child.Parent; p is not null && !p.Rect.ChildDirty; p = p.Parent)
        {
            p.Rect.ChildDirty = true;
        }
    }

    // A band across the parent's width, its edge at the parent's top (0) or bottom (1) and moved down by y.
    private RectTransform Band(float edge, float height, float y, float left, float right)
    {
        AnchorMin = new Vector2(0, edge);
        AnchorMax = new Vector2(1, edge);
        Pivot = new Vector2(0.5f, edge);
        SizeDelta = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2((left - right) / 2f, y);
        return this;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (Fields.Change(ref field, value))
        {
            MarkLayoutDirty();
        }
    }
}
