/*
 * Fills one row of a challenge's round history from a ChallengeHistoryItemDomain. DataInit formats
 * each label on its own and keeps nothing, so calling it again with another item rewrites the
 * whole row; the only outside input is the user's round, which decides whether the mark shows.
 */
using System.Globalization;

namespace Orvio.Social;

/// <summary>One row of a challenge's round history; the user's own round carries the mark.</summary>
public sealed class ChallengeHistoryItemController : Behaviour
{
    public Label CodeText { get; set; } = null!;

    public Label DateText { get; set; } = null!;

    public Label ParticipantsText { get; set; } = null!;

    public Label WinnersText { get; set; } = null!;

    public Label JackpotText { get; set; } = null!;

    public Label PreRewardText { get; set; } = null!;

    public SceneObject MarkObj { get; set; } = null!;

    /// <param name="challengeDomain">The popup's own copy of the round, or none.</param>
    public void DataInit(ChallengeHistoryItemDomain historyItemDomain, ChallengeDomain? challengeDomain)
    {
        ArgumentNullException.ThrowIfNull(historyItemDomain);
        var roundNo = RichText.Escape(historyItemDomain.RoundNo);
        // When RoundStatus gives null, the row shows the round number alone, without a second
        // line.
        CodeText.Text = ChallengeTexts.RoundStatus(historyItemDomain.Status) is { } status
            ? roundNo + "\n" + ChallengeTexts.Display(status)
            : roundNo;
        DateText.Text = string.Format(CultureInfo.InvariantCulture, "{0:yyyy/MM/dd}\n{1:yyyy/MM/dd}", historyItemDomain.StartDate, historyItemDomain.EndDate);
        ParticipantsText.Text = string.Format(CultureInfo.InvariantCulture, "{0}人", historyItemDomain.Participants);
        WinnersText.Text = string.Format(CultureInfo.InvariantCulture, "{0}人", historyItemDomain.Winners);
        JackpotText.Text = string.Format(CultureInfo.InvariantCulture, "{0}玉", historyItemDomain.Jackpot);
        // Zero stands for a reward not yet announced, so it gets its own text instead of "0玉".
        PreRewardText.Text = historyItemDomain.PreReward == 0
            ? ChallengeDetailController.NotAnnounced
            : string.Format(CultureInfo.InvariantCulture, "{0}玉", historyItemDomain.PreReward);
        // Ids match by exact, case-sensitive text; with no round given, the mark is off.
        MarkObj.SetActive(challengeDomain is not null && string.Equals(challengeDomain.Id, historyItemDomain.Id, StringComparison.Ordinal));
    }
}
