/*
 * Runs a page that lists opponents and shows the user's own arena figures. Start writes what the
 * local stores know, then starts two loads that do not wait for each other: LoadList fills the
 * rows and LoadBaseData fills the labels. The extra battle follows a chain: UpBattleTodayTimes
 * opens an offer, its submit button calls AdsPlay, ShowVideo plays the video, AfterVideo waits and
 * then claims, and SendCompound sends the claim and refreshes the figures. The chain shares
 * TradeId and the daily count in TodayLimitManager. The labels, containers and row template must
 * be assigned before Start runs.
 */
using System.Globalization;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The arena: the partner's level, the user's wins and rank, the battles left today and the
/// stamina (time crystals) at the top, the opponents the server offers below, one more battle a
/// day for a rewarded video. The server decides every battle; a row replays it in the report.
/// </summary>
public sealed class TimeMateArenaController : PopupBehaviour
{
    public const string LevelFormat = "萌宠等级: {0}级";
    public const string ScoreFormat = "胜场/排名: {0}/{1}";
    /// <summary>
    /// Stands in the label until the first successful reply, and stays there if that request fails.
    /// </summary>
    public const string ScoreUnknown = "胜场/排名: -";
    public const string DayLimitFormat = "可战场次: {0}";
    public const string DayLimitUnknown = "可战场次: -";
    public const string TimesFormat = "萌宠体力: {0}";
    public const string NoOpponentText = "尚未找到可挑战对象";
    public const string UpLimitReachedToast = "今日可增加挑战次数已达上限";
    public const string AdsNotReadyToast = "增长元素尚未准备完成，请稍等";
    public const string UpSuccessToast = "今日乱斗上限+1";
    public const string OfferTitle = "增加挑战上限";
    public const string OfferFormat = "今日可增加的挑战次数尚余{0}次";
    public const string OfferSubmit = "立即增加";
    public const string OfferCancel = "取消";
    public const double ListMinimumSeconds = 0.41;
    /// <summary>
    /// In seconds, and used by both throttled actions, the offer and the video; AfterVideoMs below
    /// is in milliseconds.
    /// </summary>
    public const double ThrottleSeconds = 2;
    public const int AfterVideoMs = 1000;

    public Label MyRankText { get; set; } = null!;

    public Label MyScoreText { get; set; } = null!;

    public Label DayLimitText { get; set; } = null!;

    public Label MyTimesText { get; set; } = null!;

    /// <summary>Shown while more extra battles can still be earned today.</summary>
    public SceneObject UpObj { get; set; } = null!;

    /// <summary>
    /// LoadList destroys the children of this object at each load, and puts the spinner, the error
    /// text and the rows here, so nothing lasting can be kept under it.
    /// </summary>
    public SceneObject ArenaParent { get; set; } = null!;

    public ScrollView Scroll { get; set; } = null!;

    /// <summary>
    /// Must carry a TimeMateArenaItemController, because LoadList initialises each row through that
    /// type.
    /// </summary>
    public Template ItemTemplate { get; set; } = null!;

    /// <summary>The transaction id of the last video shown from this page.</summary>
    public string? TradeId { get; private set; }

    /// <summary>Reloads the opponents, with the in-list spinner for at least 0.41 s.</summary>
    public void ChallengeList() => LoadList().Forget();

    /// <summary>Reloads the user's own figures, quietly.</summary>
    public void RefreshBaseData() => LoadBaseData().Forget();

    public void RefreshMyArena()
    {
        ChallengeList();
        RefreshBaseData();
    }

    /// <summary>The arena board; it opens the shared leaderboard once that is built.</summary>
    public void OpenRunnerTotalRankPage() => MateBoards.OpenArenaBoard(this);

    /// <summary>Offers one more battle for a video, at most once in 2 s.</summary>
    public void UpBattleTodayTimes() => LockUtils.LimitPass(OpenOffer, ThrottleSeconds, nameof(UpBattleTodayTimes));

    /// <summary>
    /// Passes its own name to LimitPass, not the one UpBattleTodayTimes passes, so opening the
    /// offer and submitting it are throttled as two separate actions.
    /// </summary>
    public void AdsPlay() => LockUtils.LimitPass(ShowVideo, ThrottleSeconds, nameof(AdsPlay));

    /// <summary>Reports a watched video to the server, which raises today's battle limit once per transaction.</summary>
    public void AdsPlayCallback(bool isAdvance, string? preECpm, string? ritId, string? adnName, string? s, bool rewardVideoPlaySuccess) =>
        Compound(MateApi.BattleAdsPath, isAdvance, preECpm, ritId, adnName, s, rewardVideoPlaySuccess);

    /// <summary>
    /// Packs the ad's values into one AdClaim and starts the request without waiting for it; the
    /// caller learns nothing of the outcome.
    /// </summary>
    public void Compound(string url, bool isAdvance, string? preECpm, string? ritId, string? adnName, string? s, bool rewardVideoPlaySuccess) =>
        SendCompound(url, isAdvance, new AdClaim(preECpm, ritId, adnName, s, rewardVideoPlaySuccess)).Forget();

    /// <summary>
    /// The level and stamina come from the local stores, or show 0 when no data is loaded. Wins,
    /// rank and battles left come from the server alone, so they start as a dash.
    /// </summary>
    protected override void Start()
    {
        MyRankText.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, TimeMateManager.Instance.BaseData?.Level ?? 0);
        MyScoreText.Text = ScoreUnknown;
        DayLimitText.Text = DayLimitUnknown;
        MyTimesText.Text = string.Format(CultureInfo.InvariantCulture, TimesFormat, PlayerManager.Instance.BaseData?.TimeDews ?? 0);
        ChallengeList();
        RefreshBaseData();
        Popup?.RegisterClickBgAction();
    }

    /// <summary>
    /// Empties the list, then ends in one of three ways: nothing drawn when Fetch gives null, the
    /// server's error as text in the list, or rows followed by a scroll to the top.
    /// </summary>
    private async Task LoadList()
    {
        ArenaParent.DestroyChildren();
        if (await ListSpinner.Fetch(this, ListSpinner.InnerRow(ArenaParent), ListMinimumSeconds, () => MateApi.Arena(this)) is not { } reply)
        {
            return;
        }

        if (!reply.Success)
        {
            // The error takes the place of the rows, so the user sees it where the opponents would
            // be.
            DefaultTextController.Add(ArenaParent, reply.ErrorMsg, true);
            return;
        }

        // Each row receives this page, which lets it ask for a reload once its battle is over. A
        // false result from Fill ends the load before the scroll step.
        if (!MateLists.Fill(this, ArenaParent, reply.Result!.Opponents, ItemTemplate, NoOpponentText, true, (TimeMateArenaItemController item, ArenaOpponent opponent) => item.DataInit(opponent, this)))
        {
            return;
        }

        // The list opens at its first opponent, the one nearest in rank.
        await Engine.Timers.Frames(3, DestroyToken);
        // Moves only after the three-frame wait, which gives the new rows time to be laid out; 1
        // is the top end of the list.
        Scroll.VerticalNormalized = 1f;
    }

    /// <summary>
    /// Works in two stages: the button's visibility from local counts at once, then the figures
    /// from the reply. A failed reply leaves the labels as they were.
    /// </summary>
    private async Task LoadBaseData()
    {
        // Started here but awaited further down, so the button below is set without waiting for
        // the network.
        var sent = MateApi.ArenaMy(this);
        var today = TodayLimitManager.Instance.GetToday();
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        // The comparison is strict: with a limit of 3, the button shows at 2 used and hides at 3.
        // OpenOffer subtracts the same two numbers.
        UpObj.SetActive(today.MateBattleUpDayTimes < settings.MateBattleUpDayTimes);
        var reply = await sent;
        // The page may have been closed while the request ran, so this is checked before any label
        // or store is written.
        if (!reply.Success || IsDestroyed)
        {
            return;
        }

        var figures = reply.Result!;
        // Kept in the manager because the partner page reads the rank from there and makes no
        // request for it.
        TimeMateManager.Instance.ArenaRank = figures.MyRank;
        MyScoreText.Text = string.Format(CultureInfo.InvariantCulture, ScoreFormat, figures.MyScore, figures.MyRank);
        DayLimitText.Text = string.Format(CultureInfo.InvariantCulture, DayLimitFormat, figures.DayLimit);
        // A reply without stamina leaves both the label and the stored value untouched.
        if (figures.TimeDews is { } dews)
        {
            MyTimesText.Text = string.Format(CultureInfo.InvariantCulture, TimesFormat, dews);
            // The label is updated even without loaded player data; the store is written only when
            // it exists, and marked as updated after the new value is in.
            if (PlayerManager.Instance.BaseData is { } user)
            {
                user.TimeDews = dews;
                PlayerManager.Instance.MarkUpdated();
            }
        }
    }

    private void OpenOffer()
    {
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        var today = TodayLimitManager.Instance.GetToday();
        // With a limit of 5 and 3 used, 2 are left and the offer's text says so; at 0 or below a
        // toast replaces the offer.
        var left = settings.MateBattleUpDayTimes - today.MateBattleUpDayTimes;
        if (left <= 0)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, UpLimitReachedToast, durationSeconds: 3f);
            return;
        }

        var handler = RewardVideoAdsController.GetHandler();
        var offer = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.AdsPlayMessageWhitePrefab).GetComponent<FocusRewardOpenPopup>();
        if (offer is null)
        {
            return;
        }

        // The result shapes two arguments below. 45 is passed on as 45 with a final true; 0
        // becomes 10 with a final false.
        var w = CarpChestController.CoolSeconds(today.LastAdsTime);
        offer.SetInfo(
            OfferTitle,
            string.Format(CultureInfo.InvariantCulture, OfferFormat, left),
            OfferSubmit,
            EventHandler.Action2Event(AdsPlay),
            OfferCancel,
            null,
            w >= 2 ? w : 10,
            false,
            true,
            false,
            null,
            true,
            () => handler.IsAdsLoading(true),
            w > 1);
    }

    private void ShowVideo()
    {
        var handler = RewardVideoAdsController.GetHandler();
        // IsAdsLoading runs first and the two flags are read only if it returns true; all three
        // must hold before a video is shown.
        if (!(handler.IsAdsLoading(true) && handler.RewardVideoAdLoading && handler.RewardVideoAdLoadSuccess))
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, AdsNotReadyToast, durationSeconds: 3f);
            return;
        }

        // A claim carries only this show's id.
        TradeId = null;
        // The first callback starts the claim and the second stores the transaction id, which
        // AfterVideo reads from TradeId.
        handler.ShowRewardAd((ecpm, ritId, adnName) => AfterVideo(handler, ecpm, ritId, adnName).Forget(), id => TradeId = id);
    }

    private async Task AfterVideo(RewardVideoAdHandler handler, string? ecpm, string? ritId, string? adnName)
    {
        // A video that could not be shown makes no ad-backed claim.
        if (string.IsNullOrWhiteSpace(adnName))
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, AdsNotReadyToast, durationSeconds: 3f);
            return;
        }

        // TradeId and RewardVideoPlaySuccess are read after this pause, so values that arrive
        // during that second still reach the claim.
        await Delay(AfterVideoMs);
        AdsPlayCallback(true, ecpm, ritId, adnName, TradeId, handler.RewardVideoPlaySuccess);
    }

    private async Task SendCompound(string url, bool isAdvance, AdClaim ad)
    {
        var sent = MateApi.BattleAds(url, ad, isAdvance);
        // Counted once the request has been started and before its reply is known, so a refused
        // claim is counted too.
        AdsRevenueEvent.CountClaim(null, ad.Ecpm, ad.RitId, ad.AdnName);
        var reply = await sent;
        if (!reply.Success || IsDestroyed)
        {
            return;
        }

        RefreshBaseData();
        // The outer Success says that the request worked, this one that the battle was granted.
        // Only the second brings the toast and raises the local count; the figures are reloaded in
        // either case.
        if (reply.Result!.Success)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Success, UpSuccessToast, durationSeconds: 3f);
            TodayLimitManager.Instance.UpdateToday(static t => t.MateBattleUpDayTimes++);
        }
    }
}
