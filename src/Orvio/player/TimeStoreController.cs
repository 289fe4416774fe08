using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The goods store: the user's jade tallies and time wishes, then one row per goods item. On
/// opening it refreshes the goods behind an in-list spinner (at least half a second, so the
/// spinner never flickers) and offers the store guide; the header leads to the order history
/// and to the month's wish exchange.
/// </summary>
public sealed class TimeStoreController : PopupBehaviour
{
    public const string BonusFormat = "{0} 枚";
    public const string WishFormat = "{0} 张";

    /// <summary>The spinner stays at least this long after the page opened.</summary>
    public const double MinSpinnerSeconds = 0.5;

    public const int RowsDelayMs = 100;
    public const int GuideDelayMs = 100;

    public Label BonusText { get; set; } = null!;

    /// <summary>The time wishes.</summary>
    public Label PowerText { get; set; } = null!;

    public SceneObject GoodsContent { get; set; } = null!;

    public Func<SceneObject, TimeStoreItemController> GoodsPrefab { get; set; } = null!;

    /// <summary>Builds the in-list spinner row under the content.</summary>
    public Func<SceneObject, SceneObject>? SpinnerPrefab { get; set; }

    /// <summary>The page's guide button.</summary>
    public SceneObject? UserTipsOpenObj { get; set; }

    /// <summary>True once the first refresh has ended and the rows are drawn from the store.</summary>
    public bool IsShown { get; private set; }

    /// <summary>
    /// Redraws the balances and, when the store holds goods, every row (an empty store leaves the
    /// rows as they are).
    /// </summary>
    public async Task GoodsShow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (PlayerManager.Instance.BaseData is { } user)
        {
            BonusText.Text = string.Format(CultureInfo.InvariantCulture, BonusFormat, user.GetAllBonus());
            PowerText.Text = string.Format(CultureInfo.InvariantCulture, WishFormat, user.TimeWish);
        }

        var goods = CoreStoreManager.Instance.FindAll();
        if (goods.Count == 0)
        {
            return;
        }

        GoodsContent.DestroyChildren();
        await EngineTask.Delay(RowsDelayMs, DestroyToken);
        foreach (var item in goods)
        {
            if (IsDestroyed)
            {
                return;
            }

            GoodsPrefab(GoodsContent).DataInit(item, this);
        }
    }

    /// <summary>The order history.</summary>
    public void OpenMyExchange() =>
        LockUtils.LimitPass(() => GlobalPrefabManager.Instance.OpenPage(MyExchangeTemplate.Create(), null, true), 1, "TimeStore.OpenMyExchange");

    /// <summary>The month's wish exchange.</summary>
    public void OpenTimeReward() =>
        LockUtils.LimitPass(() => GlobalPrefabManager.Instance.OpenPage(TimeRewardTemplate.Create(), null, true), 1, "TimeStore.OpenTimeReward");

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        Refresh().Forget();
        UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidStoreTips, null, GuideDelayMs, false, false, UserTipsOpenObj);
    }

    private async Task Refresh()
    {
        if (!await ListSpinner.Hold(this, SpinnerPrefab?.Invoke(GoodsContent), MinSpinnerSeconds, () => CoreStoreManager.Instance.SyncRemoteData(true)))
        {
            return;
        }

        await GoodsShow();
        IsShown = true;
    }
}
