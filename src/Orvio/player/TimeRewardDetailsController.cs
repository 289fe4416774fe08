namespace Orvio.Player;

/// <summary>
/// The gold-jar winnings: one row per win the won-reward store holds, in stored order. It shows
/// what the store holds at once, then asks the server for the list and shows that when it comes.
/// With no win the template's placeholder shows; with wins it gives way to the rows.
/// </summary>
public sealed class TimeRewardDetailsController : Behaviour
{
    private readonly List<SceneObject> _rows = [];
    private SceneObject? _placeholder;

    /// <summary>The rows' parent; its first child is the placeholder shown while there is no win.</summary>
    public SceneObject DetailParent { get; set; } = null!;

    public Func<SceneObject, TimeRewardDetailController> RewardDetailPrefab { get; set; } = null!;

    public Shell.Popup? Popup { get; private set; }

    /// <summary>True once the server's list has been asked for and its answer handled, whatever it was.</summary>
    public bool IsSynced { get; private set; }

    public void Close() => Popup?.Close();

    protected override void Awake() => Popup = Owner.GetComponent<Shell.Popup>();

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        _placeholder = DetailParent.Children.Count > 0 ? DetailParent.Children[0] : null;
        ShowWins();
        Sync().Forget();
    }

    private async Task Sync()
    {
        var synced = await RewardWinningRecordManager.Instance.SyncRemoteData();
        if (IsDestroyed)
        {
            return;
        }

        if (synced)
        {
            ShowWins();
        }

        IsSynced = true;
    }

    private void ShowWins()
    {
        foreach (var row in _rows)
        {
            SceneObject.Destroy(row);
        }

        _rows.Clear();
        var wins = RewardWinningRecordManager.Instance.FindByBizCode(RewardWinningBizCodeEnum.PranaBox);
        _placeholder?.SetActive(wins.Count == 0);
        foreach (var win in wins)
        {
            var row = RewardDetailPrefab(DetailParent);
            row.DataInit(win);
            _rows.Add(row.Owner);
        }
    }
}
