using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Tests.Shell;

/// <summary>
/// A focus page reduced to what the routine and the links hand it: the popup (to see the
/// quick-close flag) and the page's controller (to see the session it was given).
/// </summary>
internal static class RoutineFocusPage
{
    public const string Name = "RoutineFocusPage";

    public static Template Create() => new(Name, static root =>
    {
        root.Rect.StretchFull();
        root.AddComponent<Popup>();
        root.AddComponent<FocusPageController>();
    });
}
