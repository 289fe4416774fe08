namespace Orvio.Shell;

/// <summary>
/// A full-screen catcher of taps under the pages: a tap that reaches it (nothing else took it)
/// raises the lose-focus event, which closes every open tooltip.
/// </summary>
public sealed class GlobalUnFocusMonitor : Component, IPointerClickHandler
{
    public const string ObjectName = "GlobalUnFocusMonitor";

    /// <summary>Puts a monitor under <paramref name="parent"/>, below its other children.</summary>
    public static GlobalUnFocusMonitor Create(SceneObject parent)
    {
        var node = new SceneObject(ObjectName, parent);
        node.Rect.StretchFull();
        node.AddComponent<LayoutElement>().IgnoreLayout = true;
        node.AddComponent<Image>().Color = Color.Clear;
        node.SetAsFirstSibling();
        return node.AddComponent<GlobalUnFocusMonitor>();
    }

    public void OnPointerClick(PointerEventData data) => EventHandler.OnLoseFocusEvent();
}
