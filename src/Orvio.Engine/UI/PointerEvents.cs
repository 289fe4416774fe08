/*
 * Hands each pointer callback straight to the event of the same kind, with the same data object.
 * It keeps no state and makes no interactable check, so subscribers decide whether a press counts.
 * With no subscriber a callback does nothing.
 */
namespace Orvio.Engine;

/// <summary>Raises plain events for presses on its object (a tap target without button looks).</summary>
public sealed class PointerEvents : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<PointerEventData>? Down;

    public event Action<PointerEventData>? Up;

    public event Action<PointerEventData>? Click;

    public event Action<PointerEventData>? Enter;

    public event Action<PointerEventData>? Exit;

    public void OnPointerDown(PointerEventData data) => Down?.Invoke(data);

    public void OnPointerUp(PointerEventData data) => Up?.Invoke(data);

    public void OnPointerClick(PointerEventData data) => Click?.Invoke(data);

    public void OnPointerEnter(PointerEventData data) => Enter?.Invoke(data);

    public void OnPointerExit(PointerEventData data) => Exit?.Invoke(data);
}
