namespace Orvio.Shell;

/// <summary>
/// Hands a back-key press to the topmost open popup, before any other handler of the frame polls
/// the key: it updates first of all objects. While any popup is open the press is taken, so it
/// never reaches a popup below or the home page's double-press quit; the topmost popup closes
/// when it is quick-close, taps its close mark or cancel button, or else ignores the press.
/// </summary>
internal sealed class PopupBackKeyRouter : Singleton<PopupBackKeyRouter>
{
    /// <summary>Whether <paramref name="a"/> is drawn over <paramref name="b"/> (later in tree order, or below it).</summary>
    internal static bool IsDrawnAbove(SceneObject a, SceneObject b)
    {
        var pathA = PathOf(a);
        var pathB = PathOf(b);
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            if (pathA[i] != pathB[i])
            {
                return pathA[i] > pathB[i];
            }
        }

        return pathA.Count > pathB.Count;
    }

    /// <summary>The popup a back-key press goes to now, if any: the one drawn above every other open one.</summary>
    internal static Popup? Topmost(IReadOnlyList<Popup> popups)
    {
        Popup? top = null;
        foreach (var popup in popups)
        {
            if (popup.IsOpenForBackKey && (top is null || IsDrawnAbove(popup.Owner, top.Owner)))
            {
                top = popup;
            }
        }

        return top;
    }

    // Objects update in tree order: first among the roots, the router sees the press before the pages do.
    protected override void Init() => Owner.SetAsFirstSibling();

    protected override void Update()
    {
        if (!Engine.Input.BackKeyDown || !GlobalTempSpace.HasInstance)
        {
            return;
        }

        var popup = Topmost(GlobalTempSpace.Instance.OpenPopups);
        if (popup is not null && Engine.Input.TryConsumeBack())
        {
            popup.OnTopmostBackKey();
        }
    }

    private static List<int> PathOf(SceneObject node)
    {
        var path = new List<int>(8);
        for (var n = node; n is not null; n = n.Parent)
        {
            path.Add(n.SiblingIndex);
        }

        path.Reverse();
        return path;
    }
}
