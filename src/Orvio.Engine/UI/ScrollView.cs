/*
 * Turns drags, wheel steps, gliding and position requests into one pixel offset, measured from the
 * content's top-left, and places the content at minus that offset. Each change of the offset goes
 * through MoveTo, which clamps it to the limits Measure last took from the viewport and content
 * sizes. Those sizes can change with a layout, so a requested normalised position waits in
 * _pending for AfterLayout to apply it. Listeners such as VirtualList are told only when the
 * offset really changes.
 */
using System.Numerics;

namespace Orvio.Engine;

/// <summary>
/// A clipped viewport over a larger content object, moved by dragging and the wheel. The
/// normalised position runs from 0 to 1 on each axis; vertically 0 is the bottom of the
/// content and 1 its top.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IAfterLayout
{
    private SceneObject? _content;
    private SceneObject? _viewport;
    private Vector2 _offset;
    private Vector2 _velocity;
    private Vector2 _max;
    private Vector2? _pending;
    private bool _dragging;

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Share of speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas pixels per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    /// <summary>How far the content is scrolled from its top-left, in pixels.</summary>
    public Vector2 ContentOffset => _offset;

    /// <summary>The largest offset the content allows on each axis.</summary>
    public Vector2 MaxOffset => _max;

    /// <summary>The clipping rectangle; the scroll view's own object unless set.</summary>
    public SceneObject Viewport
    {
        get => _viewport ?? Owner;
        set
        {
            _viewport = value;
            value.GetOrAddComponent<RectMask>();
        }
    }

    /// <summary>The moving object; it is pinned to the viewport's top-left corner.</summary>
    public SceneObject? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value is null)
            {
                return;
            }

            // A scrolling axis gets a point anchor and keeps its own size; the other stretches
            // with the viewport. The flags are read at this moment, so set Horizontal and Vertical
            // before the content.
            var rt = value.Rect;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = new Vector2(Horizontal ? 0 : 1, Vertical ? 0 : 1);
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(Horizontal ? rt.SizeDelta.X : 0, Vertical ? rt.SizeDelta.Y : 0);
            rt.AnchoredPosition = -_offset;
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalized, VerticalNormalized);
        // Only stored here: the getter keeps returning the old position until the next layout or
        // an axis setter applies the request.
        set => _pending = value;
    }

    public float VerticalNormalized
    {
        // Content that fits counts as being at the top, which also avoids dividing by zero. Offset
        // 150 of 600 gives 0.75.
        get => _max.Y <= 0 ? 1f : 1f - (_offset.Y / _max.Y);
        set
        {
            // Keeps a request already waiting for the other axis. The request outlives Apply, so
            // the next layout repeats it with the new sizes: 0 set just after adding rows still
            // ends at the bottom.
            _pending = new Vector2(_pending?.X ?? HorizontalNormalized, value);
            Apply();
        }
    }

    public float HorizontalNormalized
    {
        get => _max.X <= 0 ? 0f : _offset.X / _max.X;
        set
        {
            _pending = new Vector2(value, _pending?.Y ?? VerticalNormalized);
            Apply();
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content to an offset in pixels (clamped).</summary>
    public void SetContentOffset(Vector2 offset)
    {
        // A request left waiting would override this offset at the next layout.
        _pending = null;
        MoveTo(offset);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        var delta = ToOwnUnits(data.Delta);
        // The offset runs against the pointer, so the content follows it: a Y delta of -10 adds
        // 10.
        var step = new Vector2(Horizontal ? -delta.X : 0, Vertical ? -delta.Y : 0);
        MoveTo(_offset + step);
        // The floor keeps a zero or tiny frame time from producing a huge speed; the blend below
        // then evens out jerky frames.
        var dt = Math.Max(Owner.Engine.DeltaTime, 1f / 120f);
        _velocity = Vector2.Lerp(_velocity, step / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        var amount = data.ScrollDelta * ScrollSensitivity;
        _velocity = Vector2.Zero;
        // The vertical axis wins when both scroll. At the default sensitivity a wheel delta of 1
        // takes 80 off the offset.
        MoveTo(Vertical ? _offset with { Y = _offset.Y - amount } : _offset with { X = _offset.X - amount });
    }

    void IAfterLayout.AfterLayout()
    {
        Measure();
        Apply();
        _pending = null;
        // Clamps again even without a request: if the content shrank and the limit is now 300, an
        // offset of 500 becomes 300.
        MoveTo(_offset);
    }

    protected override void Update()
    {
        if (_dragging || !Inertia || _velocity.LengthSquared() < 1f)
        {
            return;
        }

        var dt = Owner.Engine.DeltaTime;
        var before = _offset;
        MoveTo(_offset + (_velocity * dt));
        // Raising the rate to the frame time makes the slowdown the same at any frame rate.
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // No movement means the content is held at its edge, so the glide ends.
        if (_offset == before)
        {
            _velocity = Vector2.Zero;
        }
    }

    private void Apply()
    {
        if (_pending is not { } wanted || _content is null)
        {
            return;
        }

        Measure();
        MoveTo(new Vector2(wanted.X * _max.X, (1f - wanted.Y) * _max.Y));
    }

    private void Measure()
    {
        if (_content is null)
        {
            return;
        }

        var view = Viewport.Rect.LocalRect.Size;
        var content = _content.Rect.LocalRect.Size;
        _max = new Vector2(Math.Max(0, content.X - view.X), Math.Max(0, content.Y - view.Y));
    }

    private void MoveTo(Vector2 offset)
    {
        offset = new Vector2(
            Horizontal ? Math.Clamp(offset.X, 0, _max.X) : 0,
            Vertical ? Math.Clamp(offset.Y, 0, _max.Y) : 0);
        if (_content is not null)
        {
            _content.Rect.AnchoredPosition = -offset;
        }

        if (offset == _offset)
        {
            return;
        }

        // Stored before the event, because listeners read ContentOffset while handling it.
        _offset = offset;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 ToOwnUnits(Vector2 canvasDelta)
    {
        var scale = Owner.Rect.WorldScale;
        return new Vector2(scale.X == 0 ? 0 : canvasDelta.X / scale.X, scale.Y == 0 ? 0 : canvasDelta.Y / scale.Y);
    }
}
