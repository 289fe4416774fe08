using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The jade-tally compound of the focus page, one component for every panel that offers it: the
/// fragment count, the compound button (live only when enough fragments are held; otherwise a
/// tooltip explains), and the compound itself through the reward-reveal popup. Each host says
/// which tip a failed compound shows and whether a summary line goes into the focus log.
/// </summary>
public sealed class FragmentCompoundController : Behaviour
{
    public const string BizDesc = "合成玉符";
    public const string OfflineMessage = "网络未连接";
    public const string NoResultText = "合成失败？这几率你都能碰到？";
    public const string EmptyText = "合成失败？这几率你都能碰到...";

    private List<KeyValuePair<RewardItemDomain, int>> _rewards = [];
    private IFocusPanelHost? _host;

    public Label BonusFragmentAmountText { get; set; } = null!;

    /// <summary>The attention effect shown only while a compound is possible.</summary>
    public SceneObject BfAnimator { get; set; } = null!;

    public Button BfButton { get; set; } = null!;

    public OrvioToolTipController ToolTipController { get; set; } = null!;

    /// <summary>The tip of a failed compound; none shows the server's own message.</summary>
    public string? FailureText { get; set; }

    /// <summary>The reason of the summary line written after the reveal closes; none writes no line.</summary>
    public string? SummaryTitle { get; set; }

    /// <summary>What the latest compound revealed, in order.</summary>
    public IReadOnlyList<KeyValuePair<RewardItemDomain, int>> Rewards => _rewards;

    /// <summary>Shows the fragment count and arms the button when a compound is possible, else the tooltip.</summary>
    public void ShowBonusDesc()
    {
        var fragments = PlayerManager.Instance.BaseData?.BonusFragment ?? 0;
        BonusFragmentAmountText.Text = fragments.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (fragments < CompoundSize())
        {
            BfButton.Interactable = false;
            ToolTipController.Enabled = true;
            BfAnimator.SetActive(false);
            return;
        }

        BfAnimator.SetActive(true);
        ToolTipController.Enabled = false;
        BfButton.Interactable = true;
        BfButton.OnClick.RemoveAllListeners();
        BfButton.OnClick.AddListener(CompoundBonus);
    }

    /// <summary>With enough fragments and the network up, opens the reveal of one compound.</summary>
    public void CompoundBonus()
    {
        if ((PlayerManager.Instance.BaseData?.BonusFragment ?? 0) < CompoundSize())
        {
            return;
        }

        _rewards = [];
        NetworkManager.Instance.CheckNetworkAndExecute(
            OpenReveal,
            static () => OrvioNotificationLauncher.Instance.LaunchMessage(OfflineMessage, new Color(0, 0, 0, 0)),
            true);
    }

    /// <summary>Refreshes the balances from the server, then the count and the button, whatever the sync answered.</summary>
    public async Task SyncBonusFragment()
    {
        await PlayerManager.Instance.SyncRemoteDataNotMonth(false);
        if (!IsDestroyed)
        {
            ShowBonusDesc();
        }
    }

    protected override void Start() => _host = Owner.GetComponentInParent<IFocusPanelHost>();

    // Both panels show the one fragment balance: a change made through either (a draw, a
    // compound, a sync) reaches the other at once.
    protected override void OnEnable()
    {
        EventHandler.UserInfoRefresh += ShowBonusDescIfBuilt;
        ShowBonusDescIfBuilt();
    }

    protected override void OnDisable() => EventHandler.UserInfoRefresh -= ShowBonusDescIfBuilt;

    private void ShowBonusDescIfBuilt()
    {
        if (BonusFragmentAmountText is not null && BfButton is not null && ToolTipController is not null && BfAnimator is not null)
        {
            ShowBonusDesc();
        }
    }

    private static int CompoundSize() => GlobalSettingsManager.Instance.BaseData?.BonusFragmentCompound ?? new GlobalSettings().BonusFragmentCompound;

    private void OpenReveal()
    {
        if (IsDestroyed)
        {
            return;
        }

        var rewards = _rewards;
        var handler = new RewardClaimHandler(DrawApi.CompoundPath, DrawApi.Compound)
        {
            FailureText = FailureText,
            NoResultText = NoResultText,
            EmptyText = EmptyText,
            OnRevealed = (item, amount) => rewards.Add(new KeyValuePair<RewardItemDomain, int>(item, amount)),
        };
        RewardGainTimeController.Open(BizDesc, handler.Reveal, () => AfterReveal(rewards));
    }

    private void AfterReveal(List<KeyValuePair<RewardItemDomain, int>> rewards)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (SummaryTitle is null)
        {
            SyncBonusFragment().Forget();
            return;
        }

        // Nothing revealed: no line, and no refresh either.
        if (RewardSummary.Line(SummaryTitle, rewards) is not { } line)
        {
            return;
        }

        _host?.FocusLogShow?.AddMessage(line).Forget();
        SyncBonusFragment().Forget();
    }
}
