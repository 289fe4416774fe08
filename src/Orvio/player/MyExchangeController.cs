using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The order history: refreshes the user's orders behind an in-list spinner, then lists them
/// newest first, or says that there is none yet.
/// </summary>
public sealed class MyExchangeController : PopupBehaviour
{
    public const string EmptyText = "岚客，您还未曾兑换任何物品";

    /// <summary>The spinner stays at least this long after the page opened.</summary>
    public const double MinSpinnerSeconds = 0.41;

    public SceneObject ItemParent { get; set; } = null!;

    public Func<SceneObject, MyExchangeItemController> ItemPrefab { get; set; } = null!;

    public Func<SceneObject, SceneObject>? SpinnerPrefab { get; set; }

    /// <summary>True once the rows are drawn.</summary>
    public bool IsShown { get; private set; }

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        ItemParent.DestroyChildren();
        Refresh().Forget();
    }

    private async Task Refresh()
    {
        if (!await ListSpinner.Hold(this, SpinnerPrefab?.Invoke(ItemParent), MinSpinnerSeconds, () => CoreStoreUserOrderManager.Instance.SyncRemoteData(true)))
        {
            return;
        }

        var orders = CoreStoreUserOrderManager.Instance.FindAll();
        if (orders.Count == 0)
        {
            DefaultTextController.Add(ItemParent, EmptyText, true);
        }

        foreach (var order in orders)
        {
            if (IsDestroyed)
            {
                return;
            }

            ItemPrefab(ItemParent).DataInit(order);
        }

        IsShown = true;
    }
}
