/*
 * Shows an own round that the page does not count as running. Show turns the user status into a
 * prefix and an optional mark, and the mark then steers the rest: it brings up the seal, and its
 * absence lets today's check-in badge appear. The progress lines come from
 * ChallengeItemController.OwnSubtitle, so both kinds of tile word them alike.
 */
using System.Globalization;

namespace Orvio.Social;

/// <summary>The tile of a finished own round: won ("勝") or lost ("敗") marked, the progress, the pool and the minutes a day.</summary>
public sealed class ChallengeItemOldController : ChallengeTileController
{
    public const string WinMark = "<color=red>勝</color>";
    public const string LoseMark = "<color=black>敗</color>";

    public SceneObject MarkObj { get; set; } = null!;

    public Label MarkText { get; set; } = null!;

    protected override void Show(ChallengeDomain round, IReadOnlySet<string> myIds)
    {
        var status = ChallengeTexts.UserStatus(round.UserStatus);
        string prefix;
        string? mark;
        switch (status)
        {
            case ChallengeUserStatusEnum.Failure:
                prefix = "【<color=#9F9F5F>" + ChallengeTexts.Display(status.Value) + "</color>】";
                mark = LoseMark;
                break;
            case ChallengeUserStatusEnum.Complete or ChallengeUserStatusEnum.GotBaseFee or ChallengeUserStatusEnum.WaitReward or ChallengeUserStatusEnum.Finish:
                prefix = "【<color=yellow>" + ChallengeTexts.Display(status.Value) + "</color>】";
                mark = WinMark;
                break;
            // Other statuses, null included, get a neutral prefix and no mark.
            default:
                prefix = "【<color=green>战</color>】";
                mark = null;
                break;
        }

        MarkObj.SetActive(mark is not null);
        MarkText.Text = mark ?? string.Empty;
        Title.Text = prefix + RichText.Escape(round.Title);
        Subtitle.Text = ChallengeItemController.OwnSubtitle(round);
        JoinImage.SetActive(false);
        // The badge and the seal share the right middle of the tile, so the badge shows only when
        // there is no mark.
        var doneToday = TargetCounters.FocusedToday(round.Id) && mark is null;
        CompleteImage.SetActive(doneToday);
        ActiveDesc.Text = string.Format(CultureInfo.InvariantCulture, "【报名人数】{0} 人", round.Participants);
        TimeDesc.Text = string.Format(CultureInfo.InvariantCulture, "【奖池累积】{0} 玉", round.Jackpot);
        // The minutes line gives way to the badge.
        SubUpper.Owner.SetActive(!doneToday);
        SubUpper.Text = ChallengeTexts.Daily(round.ContinueMinutes);
    }
}
