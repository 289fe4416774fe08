namespace Orvio.Shell;

/// <summary>
/// Opens a popup template from a scene button without going through the page catalogue;
/// without a template it opens the message box. <see cref="LastPopup"/> holds what it opened.
/// </summary>
public class PopupOpener : Behaviour
{
    /// <summary>The popup to open; null opens the message box.</summary>
    public Template? PopupPrefab { get; set; }

    /// <summary>The flag passed to <see cref="Popup.Open"/>.</summary>
    public bool QuickClose { get; set; }

    /// <summary>The scene object named "Canvas", taken when the opener starts.</summary>
    public SceneObject? Canvas { get; private set; }

    /// <summary>The last popup this opener opened.</summary>
    public SceneObject? LastPopup { get; private set; }

    public virtual void OpenPopup()
    {
        var canvas = Canvas ?? SceneObject.FindInScene("Canvas") ?? Engine.Canvas;
        LastPopup = PopupPrefab is null
            ? GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MessagePopupPrefab, null, false)
            : GlobalPrefabManager.Instance.OpenPage(PopupPrefab, canvas, QuickClose);
    }

    protected override void Start() => Canvas = SceneObject.FindInScene("Canvas");
}
