using Orvio.Shell;

namespace Orvio.Player;

/// <summary>The FAQ popup: one row per question the server publishes at the FAQ location, in the tips store's order.</summary>
public sealed class UserQaController : PopupBehaviour
{
    public const string EmptyText = "暂时还没有常见问题";

    public Func<SceneObject, UserQaItemController> QaItemPrefab { get; set; } = null!;

    public SceneObject ContentParent { get; set; } = null!;

    protected override void Start()
    {
        var tips = UserTipsManager.Instance.FindTipsAtLocation(UserTipsEnum.QaTips);
        foreach (var tip in tips)
        {
            QaItemPrefab(ContentParent).DataInit(tip);
        }

        if (tips.Count == 0)
        {
            DefaultTextController.Add(ContentParent, EmptyText, false);
        }

        Popup?.RegisterClickBgAction();
    }
}
