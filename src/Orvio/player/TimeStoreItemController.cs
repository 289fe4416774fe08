using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// One goods row of the store: name, picture, the kept days it needs, its sales badge, the
/// user's own orders of it and the exchange button. The exchange checks the balances and the
/// kept days, asks, takes the mailing details and posts; the server charges and makes the order.
/// </summary>
public sealed class TimeStoreItemController : Behaviour
{
    public const string ButtonFormat = "{0} 玉符{1}";
    public const string WishMark = " (可兑换)";
    public const string ConvertFormat = "兑({0})";
    public const string SoldOutText = "已兑完";

    /// <summary>The sales badge shows above this many sales.</summary>
    public const int SalesBadgeFrom = 100;

    public const string NotEnoughToast = "您所拥有的岚客玉符及时光凭证均不足以兑换此物品.";
    public const string KeepDaysToast = "您所拥有的栗舟未达到最低要求，岚客还需努力.";
    public const string ConfirmTitle = "确认";
    public const string WishCostFormat = "将消耗{0}张时光凭证，";
    public const string ConfirmFormat = "您确定立即兑换“{0}”？";
    public const string ConfirmSubmit = "兑换";
    public const string ConfirmCancel = "再想想";
    public const string SuccessToast = "兑换成功";
    public const string DetailMessage = "查看物品详情，将跳转至淘宝或京东商城对应物品详情页";
    public const string DetailSubmit = "立即前往";
    public const string DetailCancel = "取消";

    public const double TapGuardSeconds = 2;
    // Each row guards its own controls: a tap on one goods never blocks another's.
    private const string ExchangeKey = "TimeStoreItem.Exchange";
    private const string SubmitKey = "TimeStoreItem.Submit";
    private const string DetailKey = "TimeStoreItem.ShowDetail";

    public Label TitleText { get; set; } = null!;

    /// <summary>The kept days the goods need.</summary>
    public Label PowerText { get; set; } = null!;

    public Label SalesText { get; set; } = null!;

    /// <summary>The sales badge around <see cref="SalesText"/>; hidden unless the goods sold more than 100.</summary>
    public SceneObject SalesBadge { get; set; } = null!;

    public Label ButtonText { get; set; } = null!;

    /// <summary>The exchange button: muted while the user cannot pay or lacks the days, off once the stock is gone; optional.</summary>
    public Button? ExchangeButton { get; set; }

    /// <summary>True when a limited stock has all been exchanged.</summary>
    public bool IsSoldOut { get; private set; }

    /// <summary>True when the user has the days and the tallies or wishes for it.</summary>
    public bool CanBuy { get; private set; }

    public Label ConvertText { get; set; } = null!;

    public Image ImageShow { get; set; } = null!;

    public CoreStoreDomain? GoodsObj { get; private set; }

    public TimeStoreController? ParentController { get; private set; }

    public void DataInit(CoreStoreDomain goods, TimeStoreController? page)
    {
        ArgumentNullException.ThrowIfNull(goods);
        GoodsObj = goods;
        ParentController = page;
        TitleText.Text = RichText.Escape(goods.GoodsName ?? string.Empty);
        PowerText.Text = goods.KeepDaysLimit.ToString(CultureInfo.InvariantCulture);
        SalesText.Text = goods.SalesAmount.ToString(CultureInfo.InvariantCulture);
        SalesBadge.SetActive(goods.SalesAmount > SalesBadgeFrom);

        var user = PlayerManager.Instance.BaseData;
        var byWish = user is not null && user.TimeWish >= goods.TimeWishLimit;
        ButtonText.Text = string.Format(CultureInfo.InvariantCulture, ButtonFormat, goods.BonusLimit, byWish ? WishMark : string.Empty);
        IsSoldOut = goods.TotalLimit > 0 && goods.SalesAmount >= goods.TotalLimit;
        CanBuy = user is not null && user.KeepDays >= goods.KeepDaysLimit && (byWish || (long)user.Bonus + user.BonusFree >= goods.BonusLimit);
        if (IsSoldOut)
        {
            ButtonText.Text = SoldOutText;
        }

        if (ExchangeButton is not null)
        {
            ExchangeButton.Interactable = !IsSoldOut;
            ExchangeButton.Owner.GetComponent<Image>()!.Color = CanBuy && !IsSoldOut ? Theme.Gold : Theme.PaperDeep;
            ButtonText.Color = CanBuy && !IsSoldOut ? Theme.OnAccent : Theme.InkSoft;
        }
        AsyncImageDownload.Instance.SetAsyncImage(goods.ImageUrl, ImageShow);

        var orders = CoreStoreUserOrderManager.Instance.CountOfGoods(goods.Id);
        ConvertText.Text = orders > 0 ? string.Format(CultureInfo.InvariantCulture, ConvertFormat, orders) : string.Empty;
        ConvertText.Owner.SetActive(orders > 0);
    }

    /// <summary>Opens the goods' page in the outside shop at once.</summary>
    public void ShowDetail() => LockUtils.LimitPass(OpenGoodsUrl, TapGuardSeconds, DetailKey + GoodsObj?.Id);

    /// <summary>Asks first, then opens the goods' page in the outside shop.</summary>
    public void ShowDetailCenter() => LockUtils.LimitPass(
        () =>
        {
            if (string.IsNullOrWhiteSpace(GoodsObj?.GoodsUrl))
            {
                return;
            }

            AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(ConfirmTitle, DetailMessage, DetailSubmit, OpenGoodsUrl) with { CancelText = DetailCancel });
        },
        TapGuardSeconds,
        DetailKey + GoodsObj?.Id);

    /// <summary>The exchange button.</summary>
    public void Exchange() => LockUtils.LimitPass(AskExchange, TapGuardSeconds, ExchangeKey + GoodsObj?.Id);

    /// <summary>Posts the exchange with the details of the form; the server charges and makes the order.</summary>
    public void SendExchange(MailingDetails details)
    {
        ArgumentNullException.ThrowIfNull(details);
        var goodsId = GoodsObj?.Id;

        // One id per confirmed form: the client's own resends of this request make one order.
        var requestId = Guid.NewGuid().ToString("N");
        LockUtils.LimitPass(() => Post(goodsId, details, requestId).Forget(), TapGuardSeconds, SubmitKey);
    }

    private void OpenGoodsUrl()
    {
        if (!string.IsNullOrWhiteSpace(GoodsObj?.GoodsUrl))
        {
            Engine.Services.UrlOpener.Open(GoodsObj.GoodsUrl);
        }
    }

    private void AskExchange()
    {
        if (GoodsObj is not { } goods || PlayerManager.Instance.BaseData is not { } user)
        {
            return;
        }

        var byWish = user.TimeWish >= goods.TimeWishLimit;
        if ((long)user.Bonus + user.BonusFree < goods.BonusLimit && !byWish)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NotEnoughToast, durationSeconds: 3f);
            return;
        }

        if (user.KeepDays < goods.KeepDaysLimit)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, KeepDaysToast, durationSeconds: 3f);
            return;
        }

        var message = (byWish ? string.Format(CultureInfo.InvariantCulture, WishCostFormat, goods.TimeWishLimit) : string.Empty)
            + string.Format(CultureInfo.InvariantCulture, ConfirmFormat, goods.GoodsName);
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(ConfirmTitle, message, ConfirmSubmit, () => TimeStoreMailPageController.Open(SendExchange)) with
        {
            CancelText = ConfirmCancel,
        });
    }

    private async Task Post(string? goodsId, MailingDetails details, string requestId)
    {
        var reply = await StoreApi.Exchange(goodsId, details, requestId);
        if (!reply.Success)
        {
            // The client has shown the server's refusal or the network's trouble.
            return;
        }

        AppShell.Instance.Shell.Toast(NotificationLevel.Success, SuccessToast, durationSeconds: 3f);
        var page = ParentController;
        await PlayerManager.Instance.SyncRemoteDataNotMonth(false);

        // The row's own count of orders would otherwise stay behind until the order history is opened.
        await CoreStoreUserOrderManager.Instance.SyncRemoteData(false);
        EventHandler.OnUserInfoRefresh();
        if (page is { IsDestroyed: false })
        {
            await page.GoodsShow();
        }
    }
}
