namespace Orvio.Shell;

/// <summary>
/// Hands a back-key press to the topmost popup that may take it, before any other handler of
/// the frame polls the key: it updates first of all objects, and takes the press only when a
/// popup reacts to it.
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

    /// <summary>The popup a back-key press goes to now, if any.</summary>
    internal static Popup? Topmost(IReadOnlyList<Popup> popups)
    {
        Popup? top = null;
        foreach (var popup in popups)
        {
            if (popup.CanTakeBackKey() && (top is null || IsDrawnAbove(popup.Owner, top.Owner)))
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

        var popup = Topmost(GlobalTempSpace.Instance.BackKeyPopups);
        if (popup is not null && Engine.Input.TryConsumeBack())
        {
            popup.OnBackKey();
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
