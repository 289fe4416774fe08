using System.Globalization;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Focus;

/// <summary>
/// The catch panel of the focus page. While a focus phase runs, every whole minute becomes one
/// catch request, one at a time, carrying the phase's run id and the last minute the server
/// acknowledged; the replies bring carp and partner points, which fly to their counters. The
/// panel also opens the red and green carp chests, holds the fragment compound and the store
/// cue. The page drives it: <see cref="MarkFishing"/> when a focus phase starts or restarts,
/// <see cref="CountdownProgress"/> on every 1-second tick of a focus phase.
/// </summary>
public sealed class FocusFishingController : Behaviour
{
    public const string NetworkFailedLine = "[{0:HH:mm}] 网络连接通路不畅...";
    public const string RequestFailedLine = "[{0:HH:mm}] 请求失败,稍后将重试";
    public const string DialEndText = "结束";
    public const string FishingCaptionText = "垂钓中";
    public const string PartnerFormat = "{0}级 ({1}/{2})";
    public const string CountFormat = "{0}/{1}";

    public const string ChestBizDesc = CarpChestController.ChestBizDesc;
    public const string ChestSummaryTitle = CarpChestController.ChestSummaryTitle;
    public const string ChestEmptyText = CarpChestController.ChestEmptyText;
    public const string AdsNotReadyToast = CarpChestController.AdsNotReadyToast;

    /// <summary>After a catch reply, the partner's level and progress are applied this much later.</summary>
    public const double PartnerDelaySeconds = 3;

    /// <summary>Between the end of the video and the opening of its chest.</summary>
    public const double ChestAfterAdMs = CarpChestController.ChestAfterAdMs;

    private static readonly (int Minutes, string Event)[] _focusMilestones =
    [
        (30, "FocusMinutes30"),
        (60, "FocusMinutes60"),
        (90, "FocusMinutes90"),
        (120, "FocusMinutes120"),
    ];

    private readonly Sprite?[] _chestPictures = new Sprite?[4];
    private IFocusPanelHost? _host;
    private string? _fishingId;
    private int _clientLastMinute;

    public Label RedCarpText { get; set; } = null!;

    public Label GreenCarpText { get; set; } = null!;

    /// <summary>The red chest's fill: carp held over the threshold.</summary>
    public Image RedCarpMark { get; set; } = null!;

    public Image GreenCarpMark { get; set; } = null!;

    /// <summary>The red chest's picture: closed, or open once it can be opened.</summary>
    public Image RedChestImage { get; set; } = null!;

    public Image GreenChestImage { get; set; } = null!;

    public CatchBurstEffect RedCarpPts { get; set; } = null!;

    public CatchBurstEffect GreenCarpPts { get; set; } = null!;

    public CatchBurstEffect TimeMateUpLevelPts { get; set; } = null!;

    /// <summary>The dial of the current minute.</summary>
    public Image ProgressImage { get; set; } = null!;

    public Label ProgressSecondText { get; set; } = null!;

    public Label TimeMateText { get; set; } = null!;

    /// <summary>The fragment compound this panel offers.</summary>
    public FragmentCompoundController FragmentCompound { get; set; } = null!;

    /// <summary>The dial's "垂钓中".</summary>
    public Label? FishingCaption { get; set; }

    /// <summary>The red and green carp chests this panel offers.</summary>
    public CarpChestController Chests { get; set; } = null!;

    /// <summary>The store cue, shown while something in the store can be bought.</summary>
    public SceneObject StoreAnimator { get; set; } = null!;

    public Animator? RedCarpAnimator { get; private set; }

    public Animator? GreenCarpAnimator { get; private set; }

    public int RedCarpCount { get; private set; }

    public int RedCarpConvert { get; private set; }

    public int GreenCarpCount { get; private set; }

    public int GreenCarpConvert { get; private set; }

    public int NowProgress { get; private set; }

    public int NowLevel { get; private set; }

    /// <summary>The highest minute a catch request was started for in this run.</summary>
    public int LastPostMinute { get; private set; }

    /// <summary>A catch request is in flight.</summary>
    public bool IsPosting { get; private set; }

    /// <summary>The transaction id of the latest video, as the ad handler reported it.</summary>
    public string? TradeId => Chests.TradeId;

    /// <summary>What the latest chest revealed, in order.</summary>
    public IReadOnlyList<KeyValuePair<RewardItemDomain, int>> Rewards => Chests.Rewards;

    private IFocusPanelHost? Host => _host ??= Owner.GetComponentInParent<IFocusPanelHost>();

    /// <summary>Starts a new run of catches: a new id, minute 0, nothing acknowledged.</summary>
    public void MarkFishing()
    {
        _fishingId = Guid.NewGuid().ToString("D");
        LastPostMinute = 0;
        _clientLastMinute = 0;
    }

    public string? GetFishingId() => _fishingId;

    public int GetClientLastMinute() => _clientLastMinute;

    /// <summary>
    /// One tick of a focus phase with <paramref name="countdownSecond"/> seconds left: the dial
    /// shows the seconds of the current minute, and a minute just completed is sent.
    /// </summary>
    /// <summary>The dial's "垂钓中" describes a running focus phase: hidden in a pause, the rest and the wait for the next round.</summary>
    public void ShowCaptionFor(FocusStatusEnum status) => FishingCaption?.Owner.SetActive(status == FocusStatusEnum.Focus);

    public void CountdownProgress(int countdownSecond)
    {
        var left = Math.Max(0, countdownSecond);
        var seconds = left % 60;
        ProgressSecondText.Text = left <= 0 ? DialEndText : seconds.ToString(CultureInfo.InvariantCulture);
        ProgressImage.FillAmount = Math.Clamp((60 - seconds) / 60f, 0f, 1f);
        var minutes = Host?.LastWorkDuration ?? 0;
        FishResult(left >= 1 ? minutes - (left / 60) - 1 : minutes);
    }

    /// <summary>Sends the catch request of <paramref name="nowMinute"/> when the run has not asked for it (or a later one) yet.</summary>
    public void FishResult(int nowMinute)
    {
        if (nowMinute <= LastPostMinute || _fishingId is not { } runId)
        {
            return;
        }

        LastPostMinute = nowMinute;
        PostFish(runId, nowMinute).Forget();
    }

    /// <summary>Every shown count from the records: carp, thresholds, partner; chests shake only when full.</summary>
    public void RefreshCarpCount()
    {
        var user = PlayerManager.Instance.BaseData;
        var settings = Settings();
        var mate = TimeMateManager.Instance.BaseData;
        RedCarpCount = user?.RedCarp ?? 0;
        GreenCarpCount = user?.GreenCarp ?? 0;
        RedCarpConvert = settings.RedCarpConvert;
        GreenCarpConvert = settings.GreenCarpConvert;
        NowProgress = mate?.Progress ?? 0;
        NowLevel = mate?.Level ?? 0;
        ShowPartner();
        ShowChest(RedCarpText, RedCarpMark, RedChestImage, RedCarpAnimator, RedCarpCount, RedCarpConvert, green: false, refresh: true);
        ShowChest(GreenCarpText, GreenCarpMark, GreenChestImage, GreenCarpAnimator, GreenCarpCount, GreenCarpConvert, green: true, refresh: true);
    }

    /// <summary>The carp totals from the server, then the shown counts.</summary>
    public async Task SyncCarpCount()
    {
        if (await PlayerManager.Instance.SyncCarpCount() && !IsDestroyed)
        {
            RefreshCarpCount();
        }
    }

    /// <summary>The burst of a catch of <paramref name="count"/> red carp; bursts of one effect play one after another.</summary>
    public void TriggerRedPts(float count) => PlayBurst(RedCarpPts, count).Forget();

    public void TriggerGreenPts(float count) => PlayBurst(GreenCarpPts, count).Forget();

    /// <summary>The burst of <paramref name="count"/> partner points; today's focus minutes and their milestones count at once.</summary>
    public void TriggerTimeMatePts(float count)
    {
        if (count <= 0)
        {
            return;
        }

        CountFocusMinutes((int)count);
        PlayBurst(TimeMateUpLevelPts, count).Forget();
    }

    /// <summary>Hands the partner's level and progress to its store (the labels follow the bursts).</summary>
    public void SetTimeMateLevel(int level, int progress) => TimeMateManager.Instance.ApplyLevel(level, progress);

    /// <summary>One red carp landed on its counter.</summary>
    public void AddRedCarp()
    {
        RedCarpCount++;
        ShowChest(RedCarpText, RedCarpMark, RedChestImage, RedCarpAnimator, RedCarpCount, RedCarpConvert, green: false, refresh: false);
    }

    public void AddGreenCarp()
    {
        GreenCarpCount++;
        ShowChest(GreenCarpText, GreenCarpMark, GreenChestImage, GreenCarpAnimator, GreenCarpCount, GreenCarpConvert, green: true, refresh: false);
    }

    /// <summary>One partner point landed; a full bar is a new level.</summary>
    public void AddTimeMateProgress()
    {
        NowProgress++;
        if (NowProgress >= MaxProgress())
        {
            NowProgress = 0;
            NowLevel++;
        }

        ShowPartner();
    }

    /// <summary>Warms up the chests' video when an ad-backed chest is left today and a chest is near.</summary>
    public void PreLoadAds() => Chests.PreLoadAds();

    public void RedCarpCompoundPop() => Chests.RedCarpCompoundPop();

    public void GreenCarpCompoundPop() => Chests.GreenCarpCompoundPop();

    public void RedCarpCompoundAds() => Chests.RedCarpCompoundAds();

    public void GreenCarpCompoundAds() => Chests.GreenCarpCompoundAds();

    /// <summary>The plain red chest: no video, nothing paused.</summary>
    public void RedCarpCompound() => Chests.RedCarpCompound();

    public void GreenCarpCompound() => Chests.GreenCarpCompound();

    /// <summary>Writes the summary of the latest chest into the focus log, then refreshes the fragments.</summary>
    public void ShowRewards(string title) => Chests.ShowRewards(title);

    public void ShowBonusDesc() => FragmentCompound.ShowBonusDesc();

    public void CompoundBonus() => FragmentCompound.CompoundBonus();

    public Task SyncBonusFragment() => FragmentCompound.SyncBonusFragment();

    public void ShowStoreEffect() => StoreAnimator.SetActive(CoreStoreManager.Instance.IsExistUserCanBuy());

    public void OpenTimeStore() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeStorePrefab, null, false);

    protected override void Start()
    {
        RedCarpAnimator = RedCarpText.Owner.GetComponentInParent<Animator>();
        GreenCarpAnimator = GreenCarpText.Owner.GetComponentInParent<Animator>();
        RefreshCarpCount();
        _host = Owner.GetComponentInParent<IFocusPanelHost>();
        ShowBonusDesc();
        ShowStoreEffect();
    }

    private static GlobalSettings Settings() => GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();

    private static int MaxProgress() => TimeMateManager.Instance.BaseData?.MaxProgress ?? TimeMateDomain.DefaultMaxProgress;

    private async Task PostFish(string runId, int nowMinute)
    {
        // One request at a time: a later minute waits, keeping the minute it was made for.
        while (IsPosting)
        {
            await NextFrame();
        }

        // A run replaced while this waited (the minutes were changed) has no say in the new one.
        if (IsDestroyed || runId != _fishingId)
        {
            return;
        }

        IsPosting = true;
        try
        {
            var reply = await CatchApi.PostCatch(Host?.Flower?.Id, runId, nowMinute, _clientLastMinute, Host?.LastWorkDuration ?? 0);

            // The reply of an earlier run, or of a panel gone with its page, changes nothing.
            if (IsDestroyed || runId != _fishingId)
            {
                return;
            }

            await HandleCatch(reply, nowMinute);
        }
        finally
        {
            IsPosting = false;
        }
    }

    private async Task HandleCatch(ResponseBody<CatchReply> reply, int nowMinute)
    {
        if (!reply.Success)
        {
            var format = reply.ErrorType == ResponseErrorEnum.RequestError ? NetworkFailedLine : RequestFailedLine;
            await WriteLog(string.Format(CultureInfo.InvariantCulture, format, TimeTools.GetPhoneTime()));
            return;
        }

        _clientLastMinute = nowMinute;
        var caught = reply.Result!;
        if (caught.Message is { } message)
        {
            await WriteLog(RichText.Escape(message));
            if (IsDestroyed)
            {
                return;
            }
        }

        ShowGains(caught.Gains);
    }

    /// <summary>The totals of a catch or a focus record go to the user store; the gains fly; the partner follows later.</summary>
    internal void ShowGains(CatchGains gains)
    {
        PlayerManager.Instance.ApplyCatch(gains);
        if (gains.AddRedCarp is { } red)
        {
            TriggerRedPts(red);
        }

        if (gains.AddGreenCarp is { } green)
        {
            TriggerGreenPts(green);
        }

        if (gains.AddProgress is { } points)
        {
            TriggerTimeMatePts(points);
        }

        if (gains is { Level: { } level, Progress: { } progress })
        {
            Invoke(() => SetTimeMateLevel(level, progress), PartnerDelaySeconds);
        }
    }

    private async Task WriteLog(string line)
    {
        if (Host?.FocusLogShow is not { IsDestroyed: false } log)
        {
            return;
        }

        try
        {
            await log.AddMessage(line);
        }
        catch (OperationCanceledException)
        {
            // The log went with its page.
        }
    }

    private async Task PlayBurst(CatchBurstEffect effect, float count)
    {
        if (count <= 0)
        {
            return;
        }

        // Tested again after each wait: two bursts that waited for the same stop must not both start.
        while (!effect.IsStopped)
        {
            await WaitUntil(() => effect.IsStopped);
        }

        if (IsDestroyed)
        {
            return;
        }

        effect.Duration = (count * 0.5f) + 0.1f;
        effect.Play();
    }

    private void CountFocusMinutes(int minutes)
    {
        var reached = new List<string>();
        TodayLimitManager.Instance.UpdateToday(today =>
        {
            today.FocusMinutes += minutes;
            foreach (var (threshold, name) in _focusMilestones)
            {
                if (today.FocusMinutes < threshold)
                {
                    break;
                }

                if (!Milestone(today, threshold))
                {
                    SetMilestone(today, threshold);
                    reached.Add(name);
                }
            }
        });

        foreach (var name in reached)
        {
            ReportEvent(name);
        }
    }

    private static bool Milestone(TodayLimitDomain today, int minutes) => minutes switch
    {
        30 => today.FocusMinutes30,
        60 => today.FocusMinutes60,
        90 => today.FocusMinutes90,
        _ => today.FocusMinutes120,
    };

    private static void SetMilestone(TodayLimitDomain today, int minutes)
    {
        switch (minutes)
        {
            case 30:
                today.FocusMinutes30 = true;
                break;
            case 60:
                today.FocusMinutes60 = true;
                break;
            case 90:
                today.FocusMinutes90 = true;
                break;
            default:
                today.FocusMinutes120 = true;
                break;
        }
    }

    private void ReportEvent(string name) => FocusEvents.Report(Engine.Services, name, FocusEvents.UserExtras());

    private void ShowPartner() =>
        TimeMateText.Text = string.Format(CultureInfo.InvariantCulture, PartnerFormat, NowLevel, NowProgress, MaxProgress());

    private void ShowChest(Label text, Image mark, Image picture, Animator? animator, int count, int convert, bool green, bool refresh)
    {
        text.Text = string.Format(CultureInfo.InvariantCulture, CountFormat, count, convert);

        // A threshold of 0 or less asks for nothing: the chest is full.
        var fill = convert <= 0 ? 1f : Math.Clamp(count / (float)convert, 0f, 1f);
        mark.FillAmount = fill;
        var full = fill >= 1f;
        picture.Sprite = ChestPicture(green, full);
        if (animator is null)
        {
            return;
        }

        if (full)
        {
            animator.Enabled = true;
        }
        else if (refresh)
        {
            animator.Enabled = false;

            // A shake stopped half-way leaves the chest out of its rest pose.
            if (animator.Owner.Rect.LocalScale != System.Numerics.Vector2.One)
            {
                animator.Owner.Rect.LocalScale = System.Numerics.Vector2.One;
            }
        }
    }

    // Read once: every landing carp redraws its chest.
    private Sprite ChestPicture(bool green, bool full)
    {
        var index = (green ? 2 : 0) + (full ? 1 : 0);
        return _chestPictures[index] ??= green ? Art.GreenChest(full) : Art.RedChest(full);
    }
}
