using System.Globalization;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// One leaderboard row: the rank (the top three with a "#" and bold), the name, the score, and in
/// the fourth column either the rank's reward cells or the board's extra value, never both.
/// </summary>
public sealed class TimeSeedRankItemController : Behaviour
{
    public const int TopRanks = 3;

    public Label? RankText { get; set; }

    public Label? UsernameText { get; set; }

    public Label? ScoreText { get; set; }

    public Label? ExtAttrText { get; set; }

    public SceneObject? RewardParent { get; set; }

    /// <summary>Makes one reward cell; it holds a <see cref="TimeRewardItemController"/>.</summary>
    public Template? RewardPrefab { get; set; }

    /// <param name="fourthFieldAction">Fills the fourth column of a row without rewards; none leaves it empty.</param>
    /// <param name="lineHeight">The row's height; 0 keeps the template's.</param>
    public void DataInit(CommonRankDomain rankDomain, Action<Label>? fourthFieldAction, int lineHeight)
    {
        ArgumentNullException.ThrowIfNull(rankDomain);
        var name = RichText.Escape(rankDomain.Name);
        var top = rankDomain.Rank < TopRanks + 1;
        SetText(RankText, top
            ? "#<b>" + rankDomain.Rank.ToString(CultureInfo.InvariantCulture)
            : rankDomain.Rank.ToString(CultureInfo.InvariantCulture));
        SetText(UsernameText, top ? "<b>" + name : "<size=-1><b>" + name);
        SetText(ScoreText, RichText.Escape(rankDomain.Score));

        if (lineHeight > 0 && Owner.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredHeight = lineHeight;
            element.MinHeight = lineHeight;
        }

        // A row scrolled out of view comes back bound to another rank: nothing of the last one stays.
        SetText(ExtAttrText, string.Empty);
        RewardParent?.DestroyChildren();
        if (rankDomain.HasReward())
        {
            AddRewards(rankDomain);
        }
        else if (fourthFieldAction is not null && ExtAttrText is not null)
        {
            fourthFieldAction(ExtAttrText);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    // A malformed amount shows no cells and one log line; the row itself still shows.
    private void AddRewards(CommonRankDomain rankDomain)
    {
        List<KeyValuePair<string, int>> rewards;
        try
        {
            rewards = rankDomain.GetRewards();
        }
        catch (FormatException exception)
        {
            Engine.Log.Error("rank reward of rank " + rankDomain.Rank.ToString(CultureInfo.InvariantCulture) + " unreadable: " + exception.Message);
            return;
        }

        if (RewardParent is null || RewardPrefab is null)
        {
            return;
        }

        RewardCells.Add(RewardPrefab, RewardParent, rewards, static _ => { }, showDetails: false);
    }
}
