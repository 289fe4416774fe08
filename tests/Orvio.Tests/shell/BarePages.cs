using Orvio.Engine;
using Orvio.Shell;

namespace Orvio.Tests.Shell;

/// <summary>
/// Small stand-ins for catalogue pages a test opens but does not look into: a closable popup
/// named after the value. Every value needs a template now that nothing falls back to a placeholder.
/// </summary>
internal static class BarePages
{
    public static void Register(params GlobalPrefabEnum[] values)
    {
        foreach (var value in values)
        {
            GlobalPrefabManager.Instance.Register(value, new Template(value.ToString(), root =>
            {
                var popup = Widgets.PopupPage(root);
                Widgets.Dialog(root, "Dialog", value.ToString(), popup.Close, dim: false, width: 520);
            }));
        }
    }

    public static void RegisterAll() => Register(Enum.GetValues<GlobalPrefabEnum>());
}
