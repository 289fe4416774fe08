using Orvio.Shell;

namespace Orvio.Player;

/// <summary>Fills a row with a reward cell per reward of a won or offered list.</summary>
public static class RewardCells
{
    /// <summary>
    /// Adds a cell made from <paramref name="prefab"/> under <paramref name="parent"/> for each reward
    /// the catalogue knows, in order; a code it lacks gets no cell and goes to <paramref name="unknown"/>.
    /// Each cell shows the valuable shine and the item's name unless <paramref name="showDetails"/> is false.
    /// </summary>
    public static void Add(Template prefab, SceneObject parent, IEnumerable<KeyValuePair<string, int>> rewards, Action<string> unknown, bool showDetails = true)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(unknown);
        foreach (var (code, amount) in rewards)
        {
            if (RewardItemManager.Instance.FindByCode(code) is not { } item)
            {
                unknown(code);
                continue;
            }

            prefab.Instantiate(parent).GetComponent<TimeRewardItemController>()?.DataInit(item, amount, showDetails, showDetails);
        }
    }
}
