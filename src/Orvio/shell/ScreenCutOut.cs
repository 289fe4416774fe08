namespace Orvio.Shell;

/// <summary>
/// Full pages whose top would sit under a screen's cut-out: on such a screen (the safe-area
/// panel ends below the top) their top part is moved down to a fixed offset; elsewhere it stays.
/// </summary>
public static class ScreenCutOut
{
    public static void LowerTop(SceneObject? top, float offset)
    {
        if (top is not null && GlobalPrefabManager.Instance.GetPanelAnchorMax().Y < 1f)
        {
            top.Rect.AnchoredPosition = top.Rect.AnchoredPosition with { Y = offset };
        }
    }
}
