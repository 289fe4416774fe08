namespace Orvio.Engine;

/// <summary>Raises drag and wheel events for its object; it takes drags away from scroll views above it.</summary>
public sealed class DragEvents : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public event Action<PointerEventData>? BeginDrag;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? EndDrag;

    public event Action<PointerEventData>? Scroll;

    public void OnBeginDrag(PointerEventData data) => BeginDrag?.Invoke(data);

    public void OnDrag(PointerEventData data) => Drag?.Invoke(data);

    public void OnEndDrag(PointerEventData data) => EndDrag?.Invoke(data);

    public void OnScroll(PointerEventData data) => Scroll?.Invoke(data);
}
