using Orvio.Player;

namespace Orvio.Shell;

/// <summary>
/// A page's help button: it shows only when the tips store holds a help tip for its location,
/// and opens that tip in the message box (the light box on the focus page).
/// </summary>
public sealed class HelpTipsOpenController : Behaviour
{
    public const string ObjectName = "HelpTipsButton";

    public HelpTipsEnum TipsEnum { get; set; }

    /// <summary>The message box the last tap opened.</summary>
    public MessagePopup? OpenedBox { get; private set; }

    /// <summary>A round "?" button under <paramref name="parent"/> for the help tip of <paramref name="tipsEnum"/>.</summary>
    public static HelpTipsOpenController Create(SceneObject parent, HelpTipsEnum tipsEnum, float size = Theme.IconButtonSize * 0.75f)
    {
        var node = Widgets.RoundMark(parent, ObjectName, size, Theme.Card, Theme.InkFaint, "?", size * 0.6f, Theme.InkSoft);
        var controller = node.AddComponent<HelpTipsOpenController>();
        controller.TipsEnum = tipsEnum;
        node.AddComponent<Button>().OnClick.AddListener(controller.Open);
        return controller;
    }

    /// <summary>Opens the location's help tip; nothing when the store no longer has one.</summary>
    public void Open()
    {
        var tip = UserTipsManager.Instance.FindTipsAtLocation(TipsEnum);
        if (tip is null)
        {
            return;
        }

        var page = GlobalPrefabManager.Instance.OpenPage(TipsEnum == HelpTipsEnum.FocusPageTip ? GlobalPrefabEnum.MessagePopupWhitePrefab : GlobalPrefabEnum.MessagePopupPrefab);
        OpenedBox = page.GetComponent<MessagePopup>();
        OpenedBox?.SetInfo(tip.Title, tip.Content, null, null, null, null, 0, true, false, true, null, true, null);
    }

    protected override void Start()
    {
        if (UserTipsManager.Instance.FindTipsAtLocation(TipsEnum) is null)
        {
            Owner.SetActive(false);
        }
    }
}
