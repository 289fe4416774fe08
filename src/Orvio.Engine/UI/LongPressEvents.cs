namespace Orvio.Engine;

/// <summary>Raises <see cref="LongPress"/> when its object is held still; the tap that would follow is dropped.</summary>
public sealed class LongPressEvents : Component, ILongPressHandler
{
    public event Action<PointerEventData>? LongPress;

    public void OnLongPress(PointerEventData data) => LongPress?.Invoke(data);
}
