/*
 * Measures and places the children of a row or column, with IsVertical choosing which axis is the
 * main one. PreferredWidth, PreferredHeight and Arrange each call Collect first, which refills
 * _items, and the scratch arrays run parallel to that list. In a row, ComputeMainSizes sets the
 * starting widths and Distribute then grows them in place; in a column, Arrange fills the same
 * arrays itself, widths before heights. CrossSize and Flexible apply the control and expand flags
 * for a single child.
 */
namespace Orvio.Engine;

/// <summary>Children in a row or a column, one after the other.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly List<SceneObject> _items = new();
    /// <summary>
    /// Scratch sizes along the main axis, indexed like _items. Only the first _items.Count slots
    /// count; later ones may hold values from an earlier, longer list.
    /// </summary>
    private float[] _main = new float[8];
    private float[] _cross = new float[8];
    private float[] _flex = new float[8];

    protected abstract bool IsVertical { get; }

    internal override float PreferredWidth(LayoutPass pass)
    {
        Collect();
        float result;
        if (IsVertical)
        {
            result = 0;
            foreach (var child in _items)
            {
                result = Math.Max(result, ChildControlWidth ? pass.PreferredWidth(child) : child.Rect.SizeDelta.X);
            }
        }
        else
        {
            // Gaps lie only between children: three children with spacing 10 add 20. The clamp
            // keeps an empty group from getting a negative gap.
            result = Spacing * Math.Max(0, _items.Count - 1);
            foreach (var child in _items)
            {
                result += ChildControlWidth ? pass.PreferredWidth(child) : child.Rect.SizeDelta.X;
            }
        }

        return result + Padding.Horizontal;
    }

    internal override float PreferredHeight(LayoutPass pass, float width)
    {
        Collect();
        // Padding wider than the given width leaves zero room, not a negative width.
        var inner = Math.Max(0, width - Padding.Horizontal);
        float result;
        if (IsVertical)
        {
            result = Spacing * Math.Max(0, _items.Count - 1);
            foreach (var child in _items)
            {
                var childWidth = CrossSize(pass, child, inner, horizontalCross: true);
                result += ChildControlHeight ? pass.PreferredHeight(child, childWidth) : child.Rect.SizeDelta.Y;
            }
        }
        else
        {
            // Heights depend on the widths the children will really get, spare width included.
            var total = ComputeMainSizes(pass, inner);
            var flexSum = 0f;
            for (var i = 0; i < _items.Count; i++)
            {
                flexSum += _flex[i];
            }

            // Called only for its effect on _main; the returned offset does not matter for a
            // height.
            Distribute(_items.Count, inner, total, flexSum, 0);
            result = 0;
            for (var i = 0; i < _items.Count; i++)
            {
                var child = _items[i];
                result = Math.Max(result, ChildControlHeight ? pass.PreferredHeight(child, _main[i]) : child.Rect.SizeDelta.Y);
            }
        }

        return result + Padding.Vertical;
    }

    internal override void Arrange(LayoutPass pass, float width, float height)
    {
        Collect();
        var innerW = Math.Max(0, width - Padding.Horizontal);
        var innerH = Math.Max(0, height - Padding.Vertical);
        var count = _items.Count;
        Ensure(count);

        if (IsVertical)
        {
            // Widths come first because a child's preferred height is asked for at its final
            // width.
            for (var i = 0; i < count; i++)
            {
                _cross[i] = CrossSize(pass, _items[i], innerW, horizontalCross: true);
            }

            var total = Spacing * Math.Max(0, count - 1);
            var flexSum = 0f;
            for (var i = 0; i < count; i++)
            {
                var child = _items[i];
                _main[i] = ChildControlHeight ? pass.PreferredHeight(child, _cross[i]) : child.Rect.SizeDelta.Y;
                _flex[i] = ChildControlHeight ? Flexible(child, vertical: true) : 0;
                total += _main[i];
                flexSum += _flex[i];
            }

            var offset = Distribute(count, innerH, total, flexSum, AlignFraction(ChildAlignment, horizontal: false));
            var y = Padding.Top + offset;
            var alignX = AlignFraction(ChildAlignment, horizontal: true);
            for (var i = 0; i < count; i++)
            {
                // A child wider than the inner width makes the difference negative: inner 100,
                // child 140 and fraction 0.5 shift it 20 to the left of the padding edge.
                var x = Padding.Left + ((innerW - _cross[i]) * alignX);
                pass.Place(_items[i], new RectF(x, y, _cross[i], _main[i]));
                y += _main[i] + Spacing;
            }
        }
        else
        {
            var total = ComputeMainSizes(pass, innerW);
            var flexSum = 0f;
            for (var i = 0; i < count; i++)
            {
                flexSum += _flex[i];
            }

            var offset = Distribute(count, innerW, total, flexSum, AlignFraction(ChildAlignment, horizontal: true));
            var x = Padding.Left + offset;
            var alignY = AlignFraction(ChildAlignment, horizontal: false);
            for (var i = 0; i < count; i++)
            {
                var child = _items[i];
                // Must follow Distribute, since the height is measured at the child's final width,
                // spare width included.
                var h = CrossSize(pass, child, innerH, horizontalCross: false, width: _main[i]);
                var y = Padding.Top + ((innerH - h) * alignY);
                pass.Place(child, new RectF(x, y, _main[i], h));
                x += _main[i] + Spacing;
            }
        }
    }

    /// <summary>Widths of a row's children before any extra space is shared out; returns their sum with spacing.</summary>
    private float ComputeMainSizes(LayoutPass pass, float innerW)
    {
        var count = _items.Count;
        Ensure(count);
        var total = Spacing * Math.Max(0, count - 1);
        for (var i = 0; i < count; i++)
        {
            var child = _items[i];
            _main[i] = ChildControlWidth ? pass.PreferredWidth(child) : child.Rect.SizeDelta.X;
            _flex[i] = ChildControlWidth ? Flexible(child, vertical: false) : 0;
            total += _main[i];
        }

        // A row too wide for its box narrows its text and nested groups (text wraps instead).
        if (total > innerW && ChildControlWidth)
        {
            var over = total - innerW;
            // Cuts in child order, not evenly: with no spacing, text widths 100 and 80 in a room
            // of 150 are 30 over, so the first drops to 70 and the second keeps 80. A child can
            // shrink to 0, and the total stays above innerW if the shrinkable children cannot
            // absorb the excess.
            for (var i = 0; i < count && over > 0; i++)
            {
                if (_items[i].GetComponent<ILayoutSource>() is not null || _items[i].GetComponent<LayoutGroup>() is not null)
                {
                    var cut = Math.Min(over, _main[i]);
                    _main[i] -= cut;
                    total -= cut;
                    over -= cut;
                }
            }
        }

        return total;
    }

    /// <summary>
    /// Shares spare room by flex weight, or returns the leading offset that aligns the children
    /// when none is flexible. With 300 available and 200 used, weights 1 and 3 add 25 and 75;
    /// without weights, align 0.5 returns 50. Children that fill or overflow the room start at
    /// offset 0 whatever the alignment. _main and _flex must be filled beforehand.
    /// </summary>
    private float Distribute(int count, float available, float total, float flexSum, float align)
    {
        if (total >= available)
        {
            return 0;
        }

        if (flexSum > 0)
        {
            var extra = available - total;
            for (var i = 0; i < count; i++)
            {
                _main[i] += extra * (_flex[i] / flexSum);
            }

            return 0;
        }

        return (available - total) * align;
    }

    /// <summary>
    /// An uncontrolled child keeps its own size, even beyond inner; a controlled one fills inner if
    /// expanded or flexible, and otherwise is capped at it. The width argument matters only when
    /// measuring a height.
    /// </summary>
    private float CrossSize(LayoutPass pass, SceneObject child, float inner, bool horizontalCross, float width = 0)
    {
        if (horizontalCross)
        {
            if (!ChildControlWidth)
            {
                return child.Rect.SizeDelta.X;
            }

            return ChildForceExpandWidth || Flexible(child, vertical: false) > 0 ? inner : Math.Min(pass.PreferredWidth(child), inner);
        }

        if (!ChildControlHeight)
        {
            return child.Rect.SizeDelta.Y;
        }

        return ChildForceExpandHeight || Flexible(child, vertical: true) > 0 ? inner : Math.Min(pass.PreferredHeight(child, width), inner);
    }

    private float Flexible(SceneObject child, bool vertical)
    {
        var element = child.GetComponent<LayoutElement>();
        var flexible = element is null ? 0 : vertical ? element.FlexibleHeight : element.FlexibleWidth;
        // Force-expand raises the weight to at least 1 on the main axis only (0 becomes 1, 3 stays
        // 3); CrossSize tests the cross-axis flag itself.
        var expand = IsVertical == vertical && (vertical ? ChildForceExpandHeight : ChildForceExpandWidth);
        return expand ? Math.Max(1, flexible) : flexible;
    }

    private void Collect()
    {
        _items.Clear();
        foreach (var child in Owner.Children)
        {
            if (LayoutPass.TakesPart(child))
            {
                _items.Add(child);
            }
        }
    }

    /// <summary>
    /// Growing discards the old contents, so call this before filling any array. Nine children turn
    /// 8 slots into 16; forty get exactly 40.
    /// </summary>
    private void Ensure(int count)
    {
        if (_main.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _main.Length * 2);
        _main = new float[size];
        _cross = new float[size];
        _flex = new float[size];
    }
}
