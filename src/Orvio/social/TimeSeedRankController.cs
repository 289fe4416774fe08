using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The time-seed board page: the top list of the store (fetched once a run) and the user's month score and rank.</summary>
public sealed class TimeSeedRankController : PopupBehaviour
{
    public SceneObject RankParent { get; set; } = null!;

    public Template RankItemPrefab { get; set; } = null!;

    public Label MyScoreText { get; set; } = null!;

    public Label MyRankText { get; set; } = null!;

    /// <summary>Redraws the rows from the store; an empty store changes nothing.</summary>
    public void DataInit()
    {
        if (TimeSeedRankManager.Instance.BaseData is not { Count: > 0 } rows)
        {
            return;
        }

        RankParent.DestroyChildren();
        foreach (var row in rows)
        {
            RankItemPrefab.Instantiate(RankParent).GetComponent<TimeSeedRankItemController>()?.DataInit(row, null, 0);
        }
    }

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        var user = PlayerManager.Instance.BaseData ?? new PlayerDomain();
        MyScoreText.Text = user.MyCurrentMonthTimeSeed.ToString(CultureInfo.InvariantCulture);
        MyRankText.Text = user.CurrentMonthRank.ToString(CultureInfo.InvariantCulture);
        if (TimeSeedRankManager.Instance.BaseData is { Count: > 0 })
        {
            DataInit();
            return;
        }

        Load().Forget();
    }

    private async Task Load()
    {
        await TimeSeedRankManager.Instance.SyncRemoteData();
        if (!IsDestroyed)
        {
            DataInit();
        }
    }
}
