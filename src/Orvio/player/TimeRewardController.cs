using System.Globalization;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Player;

/// <summary>
/// The month's wish exchange: the user's time coins, invited friends and time wishes, this
/// month's goods with its picture, a link to its shop page, the invitation, the time-seed
/// ranking and the exchange of one time wish for the goods through the mailing-details form.
/// The server takes this month's goods and charges the wish; the page takes it off locally on success.
/// </summary>
public sealed class TimeRewardController : PopupBehaviour
{
    public const string PranaFormat = "{0}滴";
    public const string FriendsFormat = "{0}位";
    public const string WishFormat = "{0}张";
    public const string DetailTitle = "小提示";
    public const string DetailMessage = "即将跳转至商店查看详情";
    public const string DetailSubmit = "确认";
    public const string DetailCancel = "取消";
    public const string SuccessToast = "兑换成功";

    private const string ShareKey = "TimeReward.ToShare";
    private const string RankKey = "TimeReward.OpenTimeSeedRank";
    private const string WinningsKey = "TimeReward.ShowWinnings";
    private const string ExchangeKey = "TimeReward.Exchange";

    public Image TimeWishImage { get; set; } = null!;

    public Label TimeWishName { get; set; } = null!;

    /// <summary>The time coins.</summary>
    public Label PranaText { get; set; } = null!;

    /// <summary>The time wishes.</summary>
    public Label WishVoucherText { get; set; } = null!;

    /// <summary>The invited friends.</summary>
    public Label FriendsText { get; set; } = null!;

    /// <summary>The exchange control, shown only while the user holds a time wish.</summary>
    public SceneObject ConvertObj { get; set; } = null!;

    /// <summary>Shown instead of the exchange control while the user holds no time wish; optional.</summary>
    public SceneObject? NoWishObj { get; set; }

    /// <summary>What the share control leads to: the invitation, as the home page shares it.</summary>
    public Action ShareApp { get; set; } = static () => GlobalPrefabManager.Instance.ToShare();

    /// <summary>This month's goods as the page found it when it opened; none when the server named none.</summary>
    public CoreRewardConfigMonthDomain? Goods { get; private set; }

    public void ShowDetail()
    {
        if (Goods is not { } goods)
        {
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(DetailTitle, DetailMessage, DetailSubmit, () =>
        {
            if (!string.IsNullOrWhiteSpace(goods.GoodsUrl))
            {
                Engine.Services.UrlOpener.Open(goods.GoodsUrl);
            }
        }) with { CancelText = DetailCancel });
    }

    public void ToShare() => LockUtils.LimitPass(() => ShareApp(), 2, ShareKey);

    /// <summary>The time-seed public-welfare ranking, where time wishes are earned.</summary>
    public void OpenTimeSeedRank() =>
        LockUtils.LimitPass(() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeGongyiPrefab, null, false), 1, RankKey);

    /// <summary>The gold jar's winnings.</summary>
    public void ShowWinnings() =>
        LockUtils.LimitPass(() => GlobalPrefabManager.Instance.OpenPage(TimeRewardDetailsTemplate.Create(), null, true), 1, WinningsKey);

    /// <summary>The exchange control: the mailing-details form, answered by <see cref="SendExchange"/>.</summary>
    public void Exchange() => LockUtils.LimitPass(() => TimeStoreMailPageController.Open(SendExchange), 2, ExchangeKey);

    /// <summary>Takes this month's goods for one time wish; a second call while one is on its way does nothing.</summary>
    public void SendExchange(MailingDetails details)
    {
        ArgumentNullException.ThrowIfNull(details);
        var requestId = Guid.NewGuid().ToString("N");
        LockUtils.RunLockUserRelease(() => Take(details, requestId), this).Forget();
    }

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        var user = PlayerManager.Instance.BaseData;
        PranaText.Text = string.Format(CultureInfo.InvariantCulture, PranaFormat, user?.TimePrana ?? 0);
        FriendsText.Text = string.Format(CultureInfo.InvariantCulture, FriendsFormat, FriendsManager.Instance.BaseData?.Count ?? 0);
        ShowWishes();
        if (!ShowGoods())
        {
            // The month may have turned since the start-up's sync: ask once more, quietly.
            FetchGoods().Forget();
        }
    }

    private bool ShowGoods()
    {
        Goods = CoreRewardConfigMonthManager.Instance.FindCurrentMonth();
        if (Goods is not { } goods)
        {
            return false;
        }

        TimeWishName.Text = RichText.Escape(goods.GoodsName ?? string.Empty);
        AsyncImageDownload.Instance.SetAsyncImage(goods.ImageUrl, TimeWishImage);
        return true;
    }

    private async Task FetchGoods()
    {
        if (await CoreRewardConfigMonthManager.Instance.SyncRemoteData(false) && !IsDestroyed)
        {
            ShowGoods();
        }
    }

    private async Task Take(MailingDetails details, string requestId)
    {
        var reply = await StoreApi.TakeWish(details, requestId);
        if (!reply.Success)
        {
            return;
        }

        // The server has charged the wish: the local balance follows even when the page closed meanwhile.
        AppShell.Instance.Shell.Toast(NotificationLevel.Success, SuccessToast, durationSeconds: 3f);
        PlayerManager.Instance.SubTimeWish(1);
        EventHandler.OnUserInfoRefresh();
        if (!IsDestroyed)
        {
            ShowWishes();
        }
    }

    private void ShowWishes()
    {
        var wishes = PlayerManager.Instance.BaseData?.TimeWish ?? 0;
        WishVoucherText.Text = string.Format(CultureInfo.InvariantCulture, WishFormat, wishes);
        ConvertObj.SetActive(wishes > 0);
        NoWishObj?.SetActive(wishes <= 0);
    }
}
