namespace Orvio.Shell;

/// <summary>Keeps an action and runs it when triggered: every popup background holds its popup's close here, so all popups can be cleared at once.</summary>
public sealed class BackgroundActionController : Component
{
    private Action? _action;

    public void DataInit(Action? action) => _action = action;

    public void TriggerAction() => _action?.Invoke();
}
