using System.Globalization;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The reward panel of the focus page: the lucky-bag draws the server decides (a normal one, and
/// a rare one after a rewarded video of the panel's own slot), revealed one reward at a time
/// through the reveal popup while the countdown waits; the jade-tally compound and the store
/// shortcut sit with it. The panel neither counts nor limits draws: every draw sends the last
/// focus phase and the server answers what it yields. Once a focus phase has ended the panel
/// offers the bags; a draw that brought something shows its rewards until the next focus starts.
/// </summary>
public sealed class FocusRewardContainerController : Behaviour
{
    public const string BizDesc = "探索时空秘境";
    public const string IdleTip = "安神静心，收获总是不期而遇";
    public const string PullingLine = "正在领取奖励";
    public const string RetryLine = "领取失败，这个几率有点耐人寻味";
    public const string EmptyLine = "福袋竟然是空的，这不科学";
    public const string SummaryTitle = "收获奖励";
    public const string NormalEmptyText = "福袋内未探索到宝物";
    public const string RareEmptyText = "兜兜里空空如也，这几率你都能碰到？";
    public const string NoVideoToast = "大福袋下好像是个幻象，什么也没有！";
    public const string VideoNotReadyToast = "稍等几秒，网络不太顺畅，福袋内部礼物还未装填完成";
    public const string OfflineMessage = FragmentCompoundController.OfflineMessage;

    public const string FirstAdTitle = "提示";
    public const string FirstAdMessage = "即将播放一段广告，此为岚客路上唯一广告位";
    public const string ManyAdsTitle = "警示";
    public const string ManyAdsMessage = "今日开启大福袋多达{0}次，请注意节制，过多可能影响专注效率";
    public const string OpenText = "去开启";
    public const string RestText = "休息一下";

    /// <summary>Below this many ad-backed claims in all, the rare bag says first that a video follows.</summary>
    public const int AdsCountPrompt = 3;

    /// <summary>From this many videos today on, the rare bag warns before each one.</summary>
    public const int AdsTimesWarning = 4;

    /// <summary>Between the end of the video and the rare draw.</summary>
    public const double RareAfterVideoMs = 1000;

    /// <summary>How often the panel asks its slot for a video while it offers the bags; the slot's own cool-off spaces the loads.</summary>
    public const double VideoPollSeconds = 5;

    public const string VideoLoadingCaption = "视频装填中…";
    public const string VideoReadyCaption = "看段视频，福袋更大";

    private const float ToastSeconds = 3f;

    private readonly RewardVideoAdHandler _rewardVideoAdHandler = new();
    private IFocusPanelHost? _host;
    private List<KeyValuePair<RewardItemDomain, int>>? _rewards;
    private bool _waitOpenReward;
    private bool _pausedHere;
    private DateTime? _offeredPhase;
    private DateTime? _renewedPhase;
    private TimerHandle _videoPoll;

    public Label Tips { get; set; } = null!;

    /// <summary>The bags: the open-reward control, shown once a focus phase has ended.</summary>
    public SceneObject OpenRewardButton { get; set; } = null!;

    /// <summary>The rewards of the last draw.</summary>
    public SceneObject RewardParent { get; set; } = null!;

    /// <summary>The row of the last draw's rewards, inside <see cref="RewardParent"/>.</summary>
    public SceneObject WonItems { get; set; } = null!;

    /// <summary>Under the rare bag: whether its video is ready.</summary>
    public Label? VideoStateText { get; set; }

    /// <summary>The fragment count, its compound button, its attention effect and tooltip.</summary>
    public FragmentCompoundController FragmentCompound { get; set; } = null!;

    /// <summary>The store cue, shown while something in the store can be bought.</summary>
    public SceneObject StoreAnimator { get; set; } = null!;

    /// <summary>The hosting focus page, found among the panel's parents when it starts.</summary>
    public IFocusPanelHost? Host => _host;

    /// <summary>The panel's own video slot, shared with no other page.</summary>
    public RewardVideoAdHandler RewardVideoAdHandler => _rewardVideoAdHandler;

    /// <summary>The transaction id of the current video, once its reward was verified.</summary>
    public string? TradeId { get; private set; }

    /// <summary>The current draw failed at the server.</summary>
    public bool IsNeedRetry { get; private set; }

    /// <summary>What the current draw revealed, in order; none before the first draw.</summary>
    public IReadOnlyList<KeyValuePair<RewardItemDomain, int>>? Rewards => _rewards;

    /// <summary>The panel waits for the user to open a bag and its slot holds a video.</summary>
    public bool WaitOpenReward
    {
        get => _waitOpenReward && _rewardVideoAdHandler.IsAdsLoading(false);
        set => _waitOpenReward = value;
    }

    /// <summary>Whether the panel's slot holds a video; outside its cool-off this starts a load and answers false.</summary>
    public bool IsAdsLoading(bool retry) => _rewardVideoAdHandler.IsAdsLoading(retry);

    public void ShowBonusDesc() => FragmentCompound.ShowBonusDesc();

    public void ShowStoreEffect() => StoreAnimator.SetActive(CoreStoreManager.Instance.IsExistUserCanBuy());

    /// <summary>Refreshes the balances from the server, then the fragments, whatever the sync answered.</summary>
    public Task SyncBonusFragment() => FragmentCompound.SyncBonusFragment();

    public void OpenTimeStore() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeStorePrefab, null, false);

    public void CompoundBonus() => FragmentCompound.CompoundBonus();

    /// <summary>With the network up: the rare draw when the slot holds a video, else the normal one.</summary>
    public void OpenRouter() => NetworkManager.Instance.CheckNetworkAndExecute(
        () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (_rewardVideoAdHandler.RewardVideoAdLoading)
            {
                DrawLotteryAdvancedInner();
            }
            else
            {
                DrawLotteryNormal();
            }
        },
        ShowOffline,
        true);

    /// <summary>The normal draw: the countdown waits while its reveal runs.</summary>
    public void DrawLotteryNormal()
    {
        PullRewards();
        // The phase as it stands now, not when the popup gets round to asking.
        var (flowerId, start, minutes, focusTimes, unFocusTimes) =
            (_host?.Flower?.Id, _host?.LastWorkStartTime ?? default, _host?.LastWorkDuration ?? 0, _host?.FocusTimes ?? 0, _host?.UnFocusTimes ?? 0);
        OpenReveal(DrawApi.NormalPath, NormalEmptyText, () => DrawApi.DrawNormal(flowerId, start, minutes, focusTimes, unFocusTimes), onSent: null);
    }

    /// <summary>The rare bag: a word first for a new user or after many videos today, then the video and its draw.</summary>
    public void DrawLotteryAdvanced()
    {
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        if (settings.AdsCount < AdsCountPrompt)
        {
            Ask(FirstAdTitle, FirstAdMessage, null);
            return;
        }

        var adsTimes = TodayLimitManager.Instance.GetToday().AdsTimes;
        if (adsTimes < AdsTimesWarning)
        {
            NetworkManager.Instance.CheckNetworkAndExecute(DrawLotteryAdvancedInner, null, true);
            return;
        }

        Ask(ManyAdsTitle, string.Format(CultureInfo.InvariantCulture, ManyAdsMessage, adsTimes), RestText);
    }

    /// <summary>
    /// The rare draw without a word first: the video of the panel's slot, then 1000 ms later the
    /// draw with that video's data. Without a ready video only a toast says so; nothing is paused.
    /// A video that could not be shown makes a normal draw instead.
    /// </summary>
    public void DrawLotteryAdvancedInner()
    {
        if (IsDestroyed)
        {
            return;
        }

        var handler = _rewardVideoAdHandler;
        if (!handler.RewardVideoAdLoading)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NoVideoToast, durationSeconds: ToastSeconds);
            return;
        }

        // The service's own readiness too: a show it refuses would never call back and the countdown would stay paused.
        if (!handler.RewardVideoAdLoadSuccess || !handler.IsReady())
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, VideoNotReadyToast, durationSeconds: ToastSeconds);
            return;
        }

        PullRewards();

        // Only this show's id may back the claim.
        TradeId = null;
        handler.ShowRewardAd((ecpm, ritId, adnName) => AfterVideo(ecpm, ritId, adnName).Forget(), id => TradeId = id);

        // No new load while the video plays; the bags ask again once the draw is over.
        StopVideoPoll();
        ShowVideoState();
    }

    /// <summary>Starts a draw: a new list of rewards, the log's line, and the countdown paused.</summary>
    public void PullRewards()
    {
        _rewards = [];
        IsNeedRetry = false;
        WriteLog(PullingLine);
        if (_host is not { } host)
        {
            return;
        }

        var before = host.FocusStatus;
        host.CountdownPause();

        // A pause the user made stays theirs: only a countdown this panel stopped is continued at the close.
        if (before is FocusStatusEnum.Focus or FocusStatusEnum.Rest && host.FocusStatus == FocusStatusEnum.Pause)
        {
            _pausedHere = true;
        }
    }

    /// <summary>After the reveal of a draw: the countdown continues when the draw paused it, then the summary.</summary>
    public void CloseAfterReward()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (_pausedHere)
        {
            _pausedHere = false;
            _host?.CountdownContinue();
        }

        if (IsNeedRetry)
        {
            WriteLog(RetryLine);
            ShowOpenRewardButton();
            return;
        }

        ShowRewards();
    }

    /// <summary>The summary of the current draw in the focus log, then the balances from the server.</summary>
    public void ShowRewards()
    {
        _waitOpenReward = false;
        if (RewardSummary.Line(SummaryTitle, _rewards) is not { } line)
        {
            WriteLog(EmptyLine);
            ShowOpenRewardButton();
            return;
        }

        WriteLog(line);
        ShowWon(_rewards!);
        SyncBonusFragment().Forget();
    }

    public void ShowOpenRewardButton()
    {
        _waitOpenReward = true;
        Tips.Owner.SetActive(false);
        RewardParent.SetActive(false);
        OpenRewardButton.SetActive(true);
        StartVideoPoll();
    }

    public void RenewUI()
    {
        _waitOpenReward = false;
        ShowTips(IdleTip);
        RewardParent.SetActive(false);
        OpenRewardButton.SetActive(false);
        StopVideoPoll();
    }

    public void ShowTips(string text)
    {
        Tips.Text = text;
        Tips.Owner.SetActive(true);
    }

    protected override void Start()
    {
        _host = Owner.GetComponentInParent<IFocusPanelHost>();
        ShowBonusDesc();
        ShowStoreEffect();
        RenewUI();
        FollowPhase();
    }

    protected override void Update()
    {
        FollowPhase();

        // The slot answers a load a little later; the caption follows at once.
        if (_waitOpenReward)
        {
            ShowVideoState();
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void ShowOffline() => OrvioNotificationLauncher.Instance.LaunchMessage(OfflineMessage, new Color(0, 0, 0, 0));

    // The bags come once per ended focus phase; a new focus phase puts the panel back to rest.
    private void FollowPhase()
    {
        if (_host is not { } host || host.LastWorkStartTime == default)
        {
            return;
        }

        var phase = host.LastWorkStartTime;
        switch (host.FocusStatus)
        {
            case FocusStatusEnum.Focus when _renewedPhase != phase:
                _renewedPhase = phase;
                RenewUI();
                break;
            case FocusStatusEnum.Rest or FocusStatusEnum.WaitNext when _offeredPhase != phase:
                _offeredPhase = phase;
                ShowOpenRewardButton();
                break;
        }
    }

    private void Ask(string title, string message, string? cancelText)
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MessagePopupPrefab, null, false);
        page.GetComponent<MessagePopup>()!.SetInfo(
            title,
            message,
            OpenText,
            EventHandler.Action2Event(() => NetworkManager.Instance.CheckNetworkAndExecute(DrawLotteryAdvancedInner, null, true)),
            cancelText,
            null,
            0,
            false,
            true,
            false,
            null,
            true,
            null);
    }

    private async Task AfterVideo(string? ecpm, string? ritId, string? adnName)
    {
        ShowVideoState();
        await Delay(RareAfterVideoMs);
        if (IsDestroyed)
        {
            return;
        }

        // The video could not be shown: no ad-backed claim, the plain bag instead.
        if (string.IsNullOrWhiteSpace(adnName))
        {
            DrawLotteryNormal();
            return;
        }

        var flower = _host?.Flower;
        var ad = new AdClaim(ecpm, ritId, adnName, TradeId, _rewardVideoAdHandler.RewardVideoPlaySuccess);
        OpenReveal(DrawApi.RarePath, RareEmptyText, () => DrawApi.DrawRare(flower?.Id, ad), () => AdsRevenueEvent.CountClaim(flower, ecpm, ritId, adnName));
    }

    private void OpenReveal(string path, string emptyText, Func<Task<ResponseBody<RewardWinningRecordDomain>>> draw, Action? onSent)
    {
        var rewards = _rewards ??= [];
        var handler = new RewardClaimHandler(path, () =>
        {
            var sent = draw();
            onSent?.Invoke();
            return sent;
        })
        {
            NoResultText = emptyText,
            EmptyText = emptyText,
            OnFailed = () => IsNeedRetry = true,
            OnRevealed = (item, amount) => rewards.Add(new KeyValuePair<RewardItemDomain, int>(item, amount)),
        };
        RewardGainTimeController.Open(BizDesc, handler.Reveal, CloseAfterReward);
    }

    private void ShowWon(List<KeyValuePair<RewardItemDomain, int>> rewards)
    {
        WonItems.DestroyChildren();
        foreach (var (item, amount) in rewards)
        {
            FocusRewardPanelTemplate.WonItem(WonItems, item, amount);
        }

        Tips.Owner.SetActive(false);
        OpenRewardButton.SetActive(false);
        RewardParent.SetActive(true);
        StopVideoPoll();
    }

    private void WriteLog(string line)
    {
        if (_host?.FocusLogShow is { IsDestroyed: false } log)
        {
            log.AddMessage(line).Forget();
        }
    }

    private void StartVideoPoll()
    {
        if (!_videoPoll.IsActive)
        {
            _videoPoll = InvokeRepeating(PollVideo, 0, VideoPollSeconds);
        }
    }

    private void StopVideoPoll()
    {
        _videoPoll.Cancel();
        _videoPoll = default;
    }

    private void PollVideo()
    {
        _rewardVideoAdHandler.IsAdsLoading(true);
        ShowVideoState();
    }

    private void ShowVideoState()
    {
        var caption = _rewardVideoAdHandler.RewardVideoAdLoading && _rewardVideoAdHandler.RewardVideoAdLoadSuccess ? VideoReadyCaption : VideoLoadingCaption;
        if (VideoStateText is { } text && text.Text != caption)
        {
            text.Text = caption;
        }
    }
}
