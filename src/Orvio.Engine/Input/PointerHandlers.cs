/*
 * Splits input reactions into small interfaces, so a type implements just the callbacks it needs.
 * Pointer callbacks, long press included, take a PointerEventData, whose setters are internal:
 * handlers in other assemblies can read it but not change it. Text input is kept apart from these:
 * typed characters arrive as strings, while editing keys arrive as EngineKey values through a
 * second method.
 */
namespace Orvio.Engine;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}

/// <summary>Held down in place for <see cref="EngineInput.LongPressSeconds"/>; no click follows.</summary>
public interface ILongPressHandler
{
    void OnLongPress(PointerEventData data);
}

/// <summary>Receives typed text and editing keys while it has the keyboard focus.</summary>
public interface ITextInputReceiver
{
    void OnTextInput(string text);

    void OnKey(EngineKey key);

    void OnFocusChanged(bool focused);
}
