using System.Globalization;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The catch panel's red and green carp chests: the offer (a fine chest behind a video, or the
/// plain one), the video and its chest, and the summary in the focus log. It lives under the
/// panel, whose chest pictures it answers; the chest's claim goes through <see cref="CatchApi"/>.
/// </summary>
public sealed class CarpChestController : Behaviour
{
    public const string ChestBizDesc = "开启宝箱";
    public const string ChestSummaryTitle = "宝箱奖励";
    public const string ChestEmptyText = "宝箱内未探索到宝物";
    public const string AdsNotReadyToast = "精品宝箱尚未准备完成，请稍等";

    /// <summary>Between the end of the video and the opening of its chest.</summary>
    public const double ChestAfterAdMs = 1000;

    private const double ThrottleSeconds = 2;
    private const float ToastSeconds = 3f;

    private IFocusPanelHost? _host;
    private FocusFishingController? _panel;
    private List<KeyValuePair<RewardItemDomain, int>> _rewards = [];

    /// <summary>The transaction id of the latest video, as the ad handler reported it.</summary>
    public string? TradeId { get; private set; }

    /// <summary>What the latest chest revealed, in order.</summary>
    public IReadOnlyList<KeyValuePair<RewardItemDomain, int>> Rewards => _rewards;

    private IFocusPanelHost? Host => _host ??= Owner.GetComponentInParent<IFocusPanelHost>();

    private FocusFishingController? Panel => _panel ??= Owner.GetComponentInParent<FocusFishingController>();

    /// <summary>Warms up the chests' video when an ad-backed chest is left today and a chest is near.</summary>
    public void PreLoadAds() => PreLoad().Forget();

    public void RedCarpCompoundPop() => CompoundPop(CarpChestKind.Red);

    public void GreenCarpCompoundPop() => CompoundPop(CarpChestKind.Green);

    public void RedCarpCompoundAds() => CompoundAds(CarpChestKind.Red);

    public void GreenCarpCompoundAds() => CompoundAds(CarpChestKind.Green);

    /// <summary>The plain red chest: no video, nothing paused.</summary>
    public void RedCarpCompound() => Compound(CarpChestKind.Red, false, null, null, null, null, false, pausedHere: false);

    public void GreenCarpCompound() => Compound(CarpChestKind.Green, false, null, null, null, null, false, pausedHere: false);

    /// <summary>Writes the summary of the latest chest into the focus log, then refreshes the fragments.</summary>
    public void ShowRewards(string title) => ShowRewards(title, _rewards);

    private static GlobalSettings Settings() => GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();

    private async Task PreLoad()
    {
        var settings = Settings();
        var today = TodayLimitManager.Instance.GetToday();
        var user = PlayerManager.Instance.BaseData;
        if (settings.AdsPlayGreenCarp - today.AdsPlayGreenCarp <= 0 && settings.AdsPlayRedCarp - today.AdsPlayRedCarp <= 0)
        {
            return;
        }

        if (settings.RedCarpConvert * 0.7 > (user?.RedCarp ?? 0) && settings.GreenCarpConvert * 0.7 > (user?.GreenCarp ?? 0))
        {
            return;
        }

        // No video yet today means no cool-off.
        if (today.LastAdsTime is { } last && (TimeTools.GetSystemTime() - last).TotalMinutes < 1)
        {
            return;
        }

        await Delay(1500);
        RewardVideoAdsController.GetHandler().IsAdsLoading(true);
    }

    private void CompoundPop(CarpChestKind chest) => LockUtils.LimitPass(() => OpenOffer(chest), ThrottleSeconds, chest.PopKey);

    private void OpenOffer(CarpChestKind chest)
    {
        var settings = Settings();
        var threshold = chest.Threshold(settings);
        if (PlayerManager.Instance.BaseData is not { } user || chest.Held(user) < threshold)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, chest.TooFewText, durationSeconds: ToastSeconds);
            return;
        }

        var today = TodayLimitManager.Instance.GetToday();
        var left = chest.AdsPerDay(settings) - chest.AdsToday(today);
        var handler = RewardVideoAdsController.GetHandler();
        var popup = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.AdsPlayMessageWhitePrefab).GetComponent<FocusRewardOpenPopup>()
            ?? throw new InvalidOperationException("The page of " + nameof(GlobalPrefabEnum.AdsPlayMessageWhitePrefab) + " has no offer box; register its template at start.");

        var cool = CoolSeconds(today.LastAdsTime);
        var effectCountdown = left <= 0 ? 0 : cool > 1 ? cool : FocusRewardOpenPopup.LoadingSeconds;
        var firstLine = left <= 0 ? chest.NoAdsLeftLine : string.Format(CultureInfo.InvariantCulture, chest.AdsLeftLine, left);
        var message = string.Format(CultureInfo.InvariantCulture, effectCountdown == 0 ? chest.ShortMessage : chest.LongMessage, firstLine, threshold);
        popup.SetInfo(
            chest.OfferTitle,
            message,
            chest.AdsButtonText,
            EventHandler.Action2Event(() => CompoundAds(chest)),
            chest.PlainButtonText,
            EventHandler.Action2Event(() => Compound(chest, false, null, null, null, null, false, pausedHere: false)),
            effectCountdown,
            false,
            true,
            false,
            null,
            true,
            () => handler.IsAdsLoading(true),
            cool > 1);
    }

    // Seconds left of the minute after the last video; an unset time leaves none.
    internal static int CoolSeconds(DateTime? lastAdsTime)
    {
        if (lastAdsTime is not { } last)
        {
            return 0;
        }

        var cool = Math.Truncate(60 - (TimeTools.GetSystemTime() - last).TotalSeconds);
        return (int)Math.Clamp(cool, int.MinValue, int.MaxValue);
    }

    private void CompoundAds(CarpChestKind chest) => LockUtils.LimitPass(
        () =>
        {
            var handler = RewardVideoAdsController.GetHandler();

            // The service's own readiness too: a show it refuses would never call back and the countdown would stay paused.
            if (!(handler.IsAdsLoading(true) && handler.RewardVideoAdLoading && handler.RewardVideoAdLoadSuccess && handler.IsReady()))
            {
                AppShell.Instance.Shell.Toast(NotificationLevel.Warning, AdsNotReadyToast, durationSeconds: ToastSeconds);
                return;
            }

            // Only a countdown this panel stopped is continued afterwards: a pause of the user's own stays.
            var before = Host?.FocusStatus;
            Host?.CountdownPause();
            var pausedHere = before is FocusStatusEnum.Focus or FocusStatusEnum.Rest && Host?.FocusStatus == FocusStatusEnum.Pause;
            TradeId = null;
            handler.ShowRewardAd((ecpm, ritId, adnName) => AfterAd(chest, handler, ecpm, ritId, adnName, pausedHere).Forget(), id => TradeId = id);
        },
        ThrottleSeconds,
        chest.AdsKey);

    private async Task AfterAd(CarpChestKind chest, RewardVideoAdHandler handler, string? ecpm, string? ritId, string? adnName, bool pausedHere)
    {
        if (IsDestroyed)
        {
            return;
        }

        // The video could not be shown: no ad-backed chest, and the carp stay for another try.
        if (string.IsNullOrWhiteSpace(adnName))
        {
            if (pausedHere)
            {
                Host?.CountdownContinue();
            }

            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, AdsNotReadyToast, durationSeconds: ToastSeconds);
            return;
        }

        TodayLimitManager.Instance.UpdateToday(chest.CountAd);
        await Delay(ChestAfterAdMs);
        Compound(chest, true, ecpm, ritId, adnName, TradeId, handler.RewardVideoPlaySuccess, pausedHere);
    }

    private void Compound(CarpChestKind chest, bool isAdvance, string? preECpm, string? ritId, string? adnName, string? s, bool rewardVideoPlaySuccess, bool pausedHere)
    {
        var rewards = new List<KeyValuePair<RewardItemDomain, int>>();
        _rewards = rewards;
        var flower = Host?.Flower;
        var ad = isAdvance ? new AdClaim(preECpm, ritId, adnName, s, rewardVideoPlaySuccess) : null;
        var handler = new RewardClaimHandler(chest.Url, () =>
        {
            var sent = CatchApi.OpenChest(chest, flower?.Id, ad);
            if (isAdvance)
            {
                AdsRevenueEvent.CountClaim(flower, preECpm, ritId, adnName);
            }

            return sent;
        })
        {
            NoResultText = ChestEmptyText,
            EmptyText = ChestEmptyText,
            OnRevealed = (item, amount) => rewards.Add(new KeyValuePair<RewardItemDomain, int>(item, amount)),
            SyncAfterEnd = () => Panel?.SyncCarpCount() ?? Task.CompletedTask,
        };
        RewardGainTimeController.Open(ChestBizDesc, handler.Reveal, () => CloseAfterReward(rewards, pausedHere));
    }

    // Only a countdown this panel paused for its video is continued: a pause of the user's own stays.
    private void CloseAfterReward(List<KeyValuePair<RewardItemDomain, int>> rewards, bool pausedHere)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (pausedHere)
        {
            Host?.CountdownContinue();
        }

        ShowRewards(ChestSummaryTitle, rewards);
    }

    private void ShowRewards(string title, List<KeyValuePair<RewardItemDomain, int>> rewards)
    {
        if (RewardSummary.Line(title, rewards) is not { } line)
        {
            return;
        }

        Host?.FocusLogShow?.AddMessage(line).Forget();
        Panel?.SyncBonusFragment().Forget();
    }
}
