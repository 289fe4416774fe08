using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>One win of the gold jar: when it was won and a cell per reward; a code the catalogue lacks is logged and left out.</summary>
public sealed class TimeRewardDetailController : Behaviour
{
    public const string UnknownRewardLog = "未知的奖品代号";

    public Label TimeText { get; set; } = null!;

    public Template RewardItemPrefab { get; set; } = null!;

    public SceneObject RewardParent { get; set; } = null!;

    public void DataInit(RewardWinningRecordDomain recordDomain)
    {
        ArgumentNullException.ThrowIfNull(recordDomain);
        TimeText.Text = recordDomain.WinTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        List<KeyValuePair<string, int>> rewards;
        try
        {
            rewards = recordDomain.GetRewards();
        }
        catch (FormatException exception)
        {
            // One unreadable reward string leaves its row without cells, not the page without rows.
            Engine.Log.Error(exception.Message);
            return;
        }

        RewardCells.Add(RewardItemPrefab, RewardParent, rewards, code => Engine.Log.Error(UnknownRewardLog + code));
    }
}
