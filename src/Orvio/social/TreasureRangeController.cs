using System.Globalization;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The secret-realm exploration (catalogue value <see cref="GlobalPrefabEnum.TreasureRangePrefab"/>):
/// explorations left, time crystals, the highest floor, the runner boards' top three, and the
/// explore control. The server decides each exploration; its report plays in the battle report
/// in place of this page, and a reward it brought is revealed without a claim of its own.
/// </summary>
public sealed class TreasureRangeController : PopupBehaviour
{
    public const string DescFormat = "行动力：<size=-1><color=green>{0}</color> ";
    public const string Desc2Format = "时光晶石：<size=-1><color=green>{0}</color> ";
    public const string FloorFormat = "第 {0} 层";
    public const string NotYetText = "尚未挑战";
    public const string TotalRank3Prefix = "先驱岚客<size=-2><color=#67FFF5>\n";
    public const string MonthRank3Prefix = "时光群星<size=-2><color=#67FFF5>\n";
    public const string NoTimesTitle = "小提示";
    public const string NoTimesMessage = "行动力不足，浇灌小花、参与摸鱼小队行动可获得行动力";
    public const string NoTimesCancel = "好的";
    public const string RewardSubmit = "领取奖励";
    public const string FailedCancel = "挑战失败";
    public const string RevealTitle = "秘境探索";

    public Image PartnerPicture { get; set; } = null!;

    public Label DescText { get; set; } = null!;

    public Label Desc2Text { get; set; } = null!;

    public Label RunProcess { get; set; } = null!;

    public Label TotalRank3Text { get; set; } = null!;

    public Label MonthRank3Text { get; set; } = null!;

    public SceneObject MaskObj { get; set; } = null!;

    public Button ExploreButton { get; set; } = null!;

    public SceneObject? UserTipsOpenObj { get; set; }

    public void DataInit()
    {
        var user = PlayerManager.Instance.BaseData ?? new PlayerDomain();
        var c = CultureInfo.InvariantCulture;
        PartnerPicture.Sprite = TimeMatePicture.Of(user.Id);
        DescText.Text = string.Format(c, DescFormat, user.ExploreTimes);
        Desc2Text.Text = string.Format(c, Desc2Format, user.TimeDews);
        RunProcess.Text = user.RunProgress != 0 ? string.Format(c, FloorFormat, user.RunProgress) : NotYetText;
        MaskObj.SetActive(user.ExploreTimes == 0);
        ExploreButton.Interactable = user.ExploreTimes > 0;
        ShowTopThree();
        UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidTreasureTips, null, 100, false, false, UserTipsOpenObj);
    }

    /// <summary>One exploration; with none left only the hint says why.</summary>
    public void ToExplore()
    {
        if ((PlayerManager.Instance.BaseData?.ExploreTimes ?? 0) <= 0)
        {
            AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
            {
                Title = NoTimesTitle,
                Message = NoTimesMessage,
                CancelText = NoTimesCancel,
                ShowCancelButton = true,
                CloseOnBackgroundTap = true,
            });
            return;
        }

        Explore().Forget();
    }

    public void OpenRunnerTotalRankPage() => MateBoards.OpenRunnerTotalBoard(this);

    public void OpenRunnerMonthRankPage() => MateBoards.OpenRunnerMonthBoard(this);

    protected override void Start()
    {
        DataInit();
        Popup?.RegisterClickBgAction();

        // The top three change rarely: asked for on each visit, shown when they come.
        RefreshTopThree().Forget();
    }

    private void ShowTopThree()
    {
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        ShowTop(TotalRank3Text, TotalRank3Prefix, settings.RunnerTotalRank3);
        ShowTop(MonthRank3Text, MonthRank3Prefix, settings.RunnerMonthRank3);
    }

    private static void ShowTop(Label label, string prefix, string? names)
    {
        label.Owner.SetActive(!string.IsNullOrWhiteSpace(names));
        label.Text = prefix + RichText.Escape(names);
    }

    private async Task RefreshTopThree()
    {
        if (await GlobalSettingsManager.Instance.SyncRunnerTop() && !IsDestroyed)
        {
            ShowTopThree();
        }
    }

    private async Task Explore()
    {
        var reply = await MateApi.Explore(this);
        if (!reply.Success || reply.Result is not { } exploration)
        {
            return;
        }

        Popup?.Close();
        var report = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.BattleMessagePrefab).GetComponent<MessageBattlePopup>();
        if (exploration.Won && exploration.Reward is { } reward)
        {
            report?.SetInfo(exploration.Lines, RewardSubmit, () => Claim(reward), null, null);
            return;
        }

        // The balances (explorations left, the floor) are synced once the report closes, as after a reveal.
        report?.SetInfo(exploration.Lines, null, null, FailedCancel, SyncBalances);
    }

    private static void SyncBalances() => PlayerManager.Instance.SyncRemoteDataNotMonth(false).Forget();

    private static void Claim(Player.RewardWinningRecordDomain reward)
    {
        var handler = new RewardClaimHandler(RevealTitle, reward)
        {
            SyncAfterEnd = () => PlayerManager.Instance.SyncRemoteDataNotMonth(false),
        };
        RewardGainTimeController.Open(RevealTitle, handler.Reveal, null);
    }
}
