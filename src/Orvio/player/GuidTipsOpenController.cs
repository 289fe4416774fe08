using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The small button that reopens a guide the user put off in this run. It shows while the guide
/// stays put off and hides once the guide has been seen to its end.
/// </summary>
public sealed class GuidTipsOpenController : Behaviour
{
    public const string ObjectName = "GuidTipsOpenButton";
    public const int OpenDelayMs = 100;

    public UserTipsEnum TipsEnum { get; set; }

    /// <summary>A round guide button under <paramref name="parent"/> that reopens the guide of <paramref name="tipsEnum"/>.</summary>
    public static GuidTipsOpenController Create(SceneObject parent, UserTipsEnum tipsEnum, float size = Theme.IconButtonSize * 0.75f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = Widgets.RoundMark(parent, ObjectName, size, Theme.JadeLight, Theme.Jade, "引", size * 0.5f, Theme.JadeDeep);
        var controller = node.AddComponent<GuidTipsOpenController>();
        controller.TipsEnum = tipsEnum;
        node.AddComponent<Button>().OnClick.AddListener(controller.OpenTips);
        return controller;
    }

    public void OpenTips() =>
        UserTipsManager.Instance.OpenGuideTips(
            TipsEnum,
            _ =>
            {
                if (!IsDestroyed)
                {
                    Owner.SetActive(GlobalTempSpace.Instance.IsSuspendGuidTips(TipsEnum));
                }
            },
            OpenDelayMs,
            isActive: true,
            isCanHide: false,
            helpTipObj: null);
}
