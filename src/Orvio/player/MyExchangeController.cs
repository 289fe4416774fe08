using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The order history: refreshes the user's orders behind an in-list spinner, then lists them
/// newest first, or says that there is none yet.
/// </summary>
public sealed class MyExchangeController : Behaviour
{
    public const string EmptyText = "岚客，您还未曾兑换任何物品";

    /// <summary>The spinner stays at least this long after the page opened.</summary>
    public const double MinSpinnerSeconds = 0.41;

    public SceneObject ItemParent { get; set; } = null!;

    public Func<SceneObject, MyExchangeItemController> ItemPrefab { get; set; } = null!;

    public Func<SceneObject, SceneObject>? SpinnerPrefab { get; set; }

    public Popup? Popup { get; private set; }

    /// <summary>True once the rows are drawn.</summary>
    public bool IsShown { get; private set; }

    public void Close() => Popup?.Close();

    protected override void Awake() => Popup = Owner.GetComponent<Popup>();

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        ItemParent.DestroyChildren();
        Refresh().Forget();
    }

    private async Task Refresh()
    {
        var opened = Engine.RealTimeSinceStartup;
        var spinner = SpinnerPrefab?.Invoke(ItemParent);
        spinner?.SetAsFirstSibling();
        LoadingManager.Instance.Open(0, spinner);
        try
        {
            await CoreStoreUserOrderManager.Instance.SyncRemoteData(true);
            var left = MinSpinnerSeconds - (Engine.RealTimeSinceStartup - opened);
            if (left > 0)
            {
                await EngineTask.Delay(left * 1000, DestroyToken);
            }
        }
        finally
        {
            LoadingManager.Instance.Close();
            if (spinner is { IsDestroyed: false })
            {
                SceneObject.Destroy(spinner);
            }
        }

        if (IsDestroyed)
        {
            return;
        }

        var orders = CoreStoreUserOrderManager.Instance.FindAll();
        if (orders.Count == 0)
        {
            var row = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DefaultTextPrefab, ItemParent, false);
            row.GetComponent<DefaultTextController>()?.DataInit(EmptyText, true);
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
