using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The inbox popup: one row per mail, newest first, built once when it opens. Closing it lets the
/// home tab's red dot and the mail bell follow what the user did.
/// </summary>
public sealed class UserEmailController : PopupBehaviour
{
    /// <summary>The row container; its template content stays while the inbox is empty.</summary>
    public SceneObject ContentParent { get; set; } = null!;

    public Template ItemPrefab { get; set; } = null!;

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        var mails = UserEmailManager.Instance.FindOrder();
        if (mails.Count == 0)
        {
            return;
        }

        ContentParent.DestroyChildren();

        foreach (var mail in mails)
        {
            ItemPrefab.Instantiate(ContentParent).GetComponent<UserEmailItemController>()!.DataInit(mail);
        }
    }

    protected override void OnDestroy() => UserEmailManager.Instance.CheckHasUnReadEmail();
}
