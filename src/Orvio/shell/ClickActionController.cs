namespace Orvio.Shell;

/// <summary>Runs its action when its object is tapped (the background tap of a popup).</summary>
public sealed class ClickActionController : Component, IPointerClickHandler
{
    private Action? _action;

    public void DataInit(Action? action) => _action = action;

    public void OnPointerClick(PointerEventData data) => _action?.Invoke();
}
