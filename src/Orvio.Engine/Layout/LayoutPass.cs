/*
 * Turns dirty flags on the scene tree into final rectangles, scales, origins and clips. Run starts
 * Visit at each dirty root; Visit settles a node first, lets its layout group place the children
 * through Place, and then descends. Measuring runs the other way: PreferredWidth and
 * PreferredHeight may ask a group, which can measure its own children. Results are cached on each
 * node's rect and hold for one round, identified by the stamp.
 */
using System.Numerics;

namespace Orvio.Engine;

/// <summary>
/// Lays out the dirty parts of the tree once per Tick: each object's rectangle from its anchors
/// (or from its parent's layout group), its size fitter, its canvas transform and clip. A clean
/// subtree is not visited; a subtree whose parent moved or resized is redone whole.
/// </summary>
public sealed class LayoutPass
{
    private readonly List<IAfterLayout> _afterLayout = new();
    /// <summary>
    /// Raised every round, which outdates all cached measurements without walking the tree to clear
    /// them.
    /// </summary>
    private int _stamp;

    internal void Run(NodeList<SceneObject> roots, Vector2 screenSize)
    {
        // The limit stops AfterLayout callbacks that keep dirtying the tree from looping forever;
        // whatever is still dirty after the third round keeps its flags for the next Run.
        for (var round = 0; round < 3; round++)
        {
            _stamp++;
            _afterLayout.Clear();
            var any = false;
            for (var i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                var rt = root.Rect;
                if (rt.LayoutDirty || rt.ChildDirty || rt.ForceSubtree)
                {
                    // Things moved: the host's next look for damage must not skip this frame.
                    root.Engine.MarkVisualChanged();
                    any = true;
                    Visit(root, screenSize, Vector2.One, Vector2.Zero, RectF.Infinite, force: false, driven: false);
                }
            }

            if (!any || _afterLayout.Count == 0)
            {
                return;
            }

            // Scroll views place their content once its size is known; that may dirty it again.
            foreach (var component in _afterLayout)
            {
                component.AfterLayout();
            }
        }
    }

    /// <summary>Whether a layout group places this object.</summary>
    internal static bool TakesPart(SceneObject child) =>
        child.ActiveSelf && !child.IsDestroyed && child.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    /// <summary>
    /// A fitter counts here even when both its fit modes are Unconstrained.
    /// </summary>
    internal static bool SizesFromChildren(SceneObject node)
    {
        foreach (var component in node.Components)
        {
            if (component is LayoutGroup { Enabled: true } or ContentSizeFitter { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Called by a layout group during Arrange.</summary>
    internal void Place(SceneObject child, RectF rect)
    {
        var rt = child.Rect;
        rt.DrivenByParent = true;
        // The flags are set directly because Visit walks the children right after Arrange.
        // ForceSubtree matters for a size-only change: Visit reads LocalRect back as the new
        // rectangle, so its own comparison can't notice the difference.
        if (rt.LocalRect != rect)
        {
            rt.LocalRect = rect;
            rt.LayoutDirty = true;
            rt.ForceSubtree = true;
        }
    }

    /// <summary>
    /// The first match wins: explicit preferred width, enabled group, enabled source, then
    /// SizeDelta. The minimum applies last, so a preferred 80 with a minimum of 120 gives 120.
    /// </summary>
    internal float PreferredWidth(SceneObject node)
    {
        var rt = node.Rect;
        if (rt.MeasureStamp == _stamp && !float.IsNaN(rt.CachedPreferredWidth))
        {
            return rt.CachedPreferredWidth;
        }

        // Width and height share one stamp, so whichever is measured first in a round must void
        // the other's cached value with NaN.
        if (rt.MeasureStamp != _stamp)
        {
            rt.MeasureStamp = _stamp;
            rt.CachedPreferredHeightForWidth = float.NaN;
        }

        var element = node.GetComponent<LayoutElement>();
        float value;
        if (element is { PreferredWidth: >= 0 })
        {
            value = element.PreferredWidth;
        }
        else if (FindGroup(node) is { } group)
        {
            value = group.PreferredWidth(this);
        }
        else if (FindSource(node) is { } source)
        {
            value = source.PreferredWidth;
        }
        else
        {
            value = rt.SizeDelta.X;
        }

        if (element is { MinWidth: >= 0 })
        {
            value = Math.Max(value, element.MinWidth);
        }

        rt.CachedPreferredWidth = value;
        return value;
    }

    /// <summary>
    /// Height depends on width, and one width is remembered: asking for 200, then 300, then 200
    /// again measures three times.
    /// </summary>
    internal float PreferredHeight(SceneObject node, float width)
    {
        var rt = node.Rect;
        if (rt.MeasureStamp != _stamp)
        {
            rt.MeasureStamp = _stamp;
            rt.CachedPreferredWidth = float.NaN;
            rt.CachedPreferredHeightForWidth = float.NaN;
        }
        else if (rt.CachedPreferredHeightForWidth.Equals(width))
        {
            return rt.CachedPreferredHeight;
        }

        var element = node.GetComponent<LayoutElement>();
        float value;
        if (element is { PreferredHeight: >= 0 })
        {
            value = element.PreferredHeight;
        }
        else if (FindGroup(node) is { } group)
        {
            value = group.PreferredHeight(this, width);
        }
        else if (FindSource(node) is { } source)
        {
            value = source.PreferredHeightFor(width);
        }
        else
        {
            value = rt.SizeDelta.Y;
        }

        if (element is { MinHeight: >= 0 })
        {
            value = Math.Max(value, element.MinHeight);
        }

        rt.CachedPreferredHeight = value;
        rt.CachedPreferredHeightForWidth = width;
        return value;
    }

    private void Visit(SceneObject node, Vector2 parentSize, Vector2 parentScale, Vector2 parentOrigin, RectF parentClip, bool force, bool driven)
    {
        var rt = node.Rect;
        // Leaves before the flags are cleared, so an inactive node keeps its pending dirty state.
        if (!node.ActiveSelf)
        {
            return;
        }

        var recompute = force || rt.LayoutDirty || rt.ForceSubtree;
        var subtreeForce = rt.ForceSubtree;
        LayoutGroup? group = null;
        if (recompute)
        {
            rt.DrivenByParent = driven;
            // A driven node's rectangle was already written by its parent's group, so its anchors
            // are not consulted.
            var local = driven ? rt.LocalRect : FromAnchors(node, parentSize);
            var scale = parentScale * rt.LocalScale;
            var pivot = rt.Pivot * local.Size;
            // Scales around the pivot: with X 10, width 100, pivot 0.5 and scale 0.5 under an
            // unscaled parent at 0, the origin is 10 + 50 * 0.5 = 35. The node then spans 35 to
            // 85, and its centre stays at 60.
            var origin = parentOrigin + (parentScale * (new Vector2(local.X, local.Y) + (pivot * (Vector2.One - rt.LocalScale))));
            var clip = parentClip;
            var mask = node.GetComponent<RectMask>();
            if (mask is { Enabled: true })
            {
                // Intersecting means a nested mask can narrow the inherited clip but not widen it.
                clip = clip.Intersect(new RectF(origin.X, origin.Y, local.Width * scale.X, local.Height * scale.Y));
            }

            // Must be compared before the assignments below; a difference forces the whole
            // subtree, since children derive from these values.
            var changed = rt.LocalRect != local || rt.WorldScale != scale || rt.WorldOrigin != origin || rt.ClipRect != clip;
            rt.LocalRect = local;
            rt.WorldScale = scale;
            rt.WorldOrigin = origin;
            rt.ClipRect = clip;
            subtreeForce |= changed;

            group = FindGroup(node);
            group?.Arrange(this, local.Width, local.Height);
            foreach (var component in node.Components)
            {
                if (component is ILayoutReceiver receiver)
                {
                    receiver.OnLayout(local.Width, local.Height);
                }
            }
        }
        else
        {
            // Nothing is rearranged, but the loop below must still know whether a group drives the
            // children, who then keep their earlier rectangles.
            group = FindGroup(node);
        }

        if (recompute || rt.ChildDirty)
        {
            var children = node.Children;
            var size = rt.LocalRect.Size;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var crt = child.Rect;
                if (subtreeForce || crt.LayoutDirty || crt.ChildDirty || crt.ForceSubtree)
                {
                    var childDriven = group is not null && TakesPart(child);
                    Visit(child, size, rt.WorldScale, rt.WorldOrigin, rt.ClipRect, subtreeForce, childDriven);
                }
            }
        }

        // Collected after the children, so nested components get AfterLayout before those of their
        // ancestors.
        foreach (var component in node.Components)
        {
            if (component is IAfterLayout after && component.IsActiveAndEnabled)
            {
                _afterLayout.Add(after);
            }
        }

        // Cleared before Run calls AfterLayout, so flags set by those callbacks survive into the
        // next round.
        rt.LayoutDirty = false;
        rt.ChildDirty = false;
        rt.ForceSubtree = false;
    }

    /// <summary>
    /// Anchors 0 to 1 in a 400-wide parent with SizeDelta -20 give width 380; with pivot 0.5 and no
    /// offset, X is 200 - 190 = 10.
    /// </summary>
    private RectF FromAnchors(SceneObject node, Vector2 parentSize)
    {
        var rt = node.Rect;
        var min = rt.AnchorMin * parentSize;
        var max = rt.AnchorMax * parentSize;
        var width = max.X - min.X + rt.SizeDelta.X;
        var height = max.Y - min.Y + rt.SizeDelta.Y;
        var fitter = node.GetComponent<ContentSizeFitter>();
        if (fitter is { Enabled: true })
        {
            if (fitter.HorizontalFit == FitMode.PreferredSize)
            {
                // Width is settled first because the preferred height is measured for it.
                width = PreferredWidth(node);
            }

            if (fitter.VerticalFit == FitMode.PreferredSize)
            {
                height = PreferredHeight(node, width);
            }
        }

        width = Math.Max(0, width);
        height = Math.Max(0, height);
        var reference = min + ((max - min) * rt.Pivot);
        var pivotPoint = reference + rt.AnchoredPosition;
        return new RectF(pivotPoint.X - (rt.Pivot.X * width), pivotPoint.Y - (rt.Pivot.Y * height), width, height);
    }

    /// <summary>
    /// With several enabled groups on one node, the first in component order is used.
    /// </summary>
    private static LayoutGroup? FindGroup(SceneObject node)
    {
        foreach (var component in node.Components)
        {
            if (component is LayoutGroup { Enabled: true } group)
            {
                return group;
            }
        }

        return null;
    }

    private static ILayoutSource? FindSource(SceneObject node)
    {
        foreach (var component in node.Components)
        {
            if (component is ILayoutSource source && component.Enabled)
            {
                return source;
            }
        }

        return null;
    }
}
