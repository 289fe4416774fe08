using System.Globalization;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The time-seed public-welfare page: all users' time seeds, the user's month and all-time totals, this and last month's ranks, and the boards.</summary>
public sealed class TimeGongyiController : PopupBehaviour
{
    public const string AmountFormat = "{0} 枚";
    public const string NoRankText = "_";

    public Label GlobalAmount { get; set; } = null!;

    public Label CurrentMonthAmount { get; set; } = null!;

    public Label TotalAmount { get; set; } = null!;

    public Label CurrentMonthRank { get; set; } = null!;

    public Label LastMonthRank { get; set; } = null!;

    public Label BizDescText { get; set; } = null!;

    public SceneObject? UserTipsOpenObj { get; set; }

    public void StartShow()
    {
        var user = PlayerManager.Instance.BaseData ?? new PlayerDomain();
        var c = CultureInfo.InvariantCulture;
        GlobalAmount.Text = user.GlobalTotalTimeSeed.ToString(c);
        CurrentMonthAmount.Text = string.Format(c, AmountFormat, user.MyCurrentMonthTimeSeed);
        TotalAmount.Text = string.Format(c, AmountFormat, user.TimeSeedHistory);
        CurrentMonthRank.Text = RankText(user.CurrentMonthRank);
        LastMonthRank.Text = RankText(user.LastMonthRank);
    }

    /// <summary>The month board in the shared leaderboard popup.</summary>
    public void OpenMonthRankPage() => MateBoards.OpenTimeSeedMonthBoard(this);

    /// <summary>The board page of the top list.</summary>
    public void OpenTopRankPage() => GlobalPrefabManager.Instance.OpenPage(TimeSeedRankTemplate.Create());

    protected override void Start()
    {
        StartShow();
        RefreshMonthFigures().Forget();
        UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidBodhiTips, null, 100, false, false, UserTipsOpenObj);
        Popup?.RegisterClickBgAction();
        if (UserTipsManager.Instance.GetRandomTip(UserTipsEnum.GongyiPageDescTips) is { } desc)
        {
            BizDescText.Text = RichText.Escape(desc);
        }
    }

    // The balance syncs of a run leave the month figures out, so seeds won since start-up would
    // show without their all-time count and ranks: the page asks for them and shows them again.
    private async Task RefreshMonthFigures()
    {
        if (await PlayerManager.Instance.SyncRemoteData(false, PlayerManager.MonthDataType) && !IsDestroyed)
        {
            StartShow();
        }
    }

    private static string RankText(int rank) => rank == 0 ? NoRankText : rank.ToString(CultureInfo.InvariantCulture);
}
