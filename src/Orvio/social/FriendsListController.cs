using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The invited-friends popup (catalogue value <see cref="GlobalPrefabEnum.MyFriendsPagePrefab"/>):
/// every opening reloads the list, with the in-list spinner for at least 0.5 s; a failed reload
/// shows the friends stored before.
/// </summary>
public sealed class FriendsListController : PopupBehaviour
{
    public const string EmptyText = "您还未接引任何新道友，快去接引吧，有丰厚奖励哦";
    public const double SpinnerMinimumSeconds = 0.5;

    public SceneObject FriendsParent { get; set; } = null!;

    public Template FriendsItemPrefab { get; set; } = null!;

    public void DataInit()
    {
        MateLists.Fill(this, FriendsParent, FriendsManager.Instance.BaseData, FriendsItemPrefab, EmptyText, true, static (FriendsItemController item, FriendsDomain friend) => item.DataInit(friend));
    }

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        Load().Forget();
    }

    private async Task Load()
    {
        FriendsParent.DestroyChildren();
        if (await ListSpinner.Hold(this, ListSpinner.InnerRow(FriendsParent), SpinnerMinimumSeconds, () => FriendsManager.Instance.SyncRemoteData(true)))
        {
            DataInit();
        }
    }
}
