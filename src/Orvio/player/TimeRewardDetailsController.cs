namespace Orvio.Player;

/// <summary>
/// The gold-jar winnings: one row per win the won-reward store holds, in stored order. With no
/// win the template's placeholder stays; with wins it is removed before the rows are added.
/// </summary>
public sealed class TimeRewardDetailsController : Behaviour
{
    /// <summary>The rows' parent; its first child is the placeholder shown while there is no win.</summary>
    public SceneObject DetailParent { get; set; } = null!;

    public Func<SceneObject, TimeRewardDetailController> RewardDetailPrefab { get; set; } = null!;

    public Shell.Popup? Popup { get; private set; }

    public void Close() => Popup?.Close();

    protected override void Awake() => Popup = Owner.GetComponent<Shell.Popup>();

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        var name = RewardWinningBizCodeEnum.PranaBox.ToString();
        var wins = (RewardWinningRecordManager.Instance.BaseData ?? [])
            .Where(w => string.Equals(w.BizCode, name, StringComparison.Ordinal))
            .ToList();
        if (wins.Count > 0 && DetailParent.Children.Count > 0)
        {
            SceneObject.Destroy(DetailParent.Children[0]);
        }

        foreach (var win in wins)
        {
            RewardDetailPrefab(DetailParent).DataInit(win);
        }
    }
}
