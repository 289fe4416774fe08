using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The tile of a running round: every public round and the own rounds not yet started or under
/// way. A tap opens its detail popup; a tile without a round opens the create form.
/// </summary>
public sealed class ChallengeItemController : ChallengeTileController
{
    public Label ItemStatus { get; set; } = null!;

    public Label EndStatus { get; set; } = null!;

    /// <summary>The own form of the progress and deadline lines, shared with the finished tile.</summary>
    public static string OwnSubtitle(ChallengeDomain round) =>
        string.Format(CultureInfo.InvariantCulture, "【我的进度】<color=green>{0} / {1}</color>\n【挑战截止】{2:M月d日} 晚24时", round.Progress, round.FightDays, round.EndDate);

    /// <summary>
    /// The last day of sign-up: the eve of the round's first day. Only a round without a first day
    /// falls back to a week before its end, which holds for week-long rounds alone (and a round
    /// without dates shows its empty end rather than failing the list).
    /// </summary>
    public static DateTime SignUpDeadline(ChallengeDomain round) =>
        round.StartDate > DateTime.MinValue.AddDays(1) ? round.StartDate.AddDays(-1)
        : round.EndDate > DateTime.MinValue.AddDays(7) ? round.EndDate.AddDays(-7)
        : round.EndDate;

    /// <summary>Opens the round's detail popup, or the create form for a tile without a round.</summary>
    public static void ShowDetail(ChallengeDomain? round, bool isPublicContent)
    {
        if (round is null)
        {
            GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ChallengeAddPrefab);
            return;
        }

        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ChallengeDetailPrefab)
            .GetComponent<ChallengeDetailController>()?.DataInit(round, isPublicContent);
    }

    protected override void Show(ChallengeDomain round, IReadOnlySet<string> myIds)
    {
        string status;
        if (IsPublicContent)
        {
            status = ChallengeTexts.RoundStatus(round.Status) is { } roundStatus ? Tag(ChallengeTexts.Display(roundStatus)) : string.Empty;
        }
        else
        {
            status = ChallengeTexts.UserStatus(round.UserStatus) is { } userStatus ? Tag(ChallengeTexts.Display(userStatus)) : Tag(RichText.Escape(round.UserStatus));
        }

        ItemStatus.Text = status;
        Title.Text = "<color=green>" + RichText.Escape(round.Title);
        EndStatus.Text = string.Format(CultureInfo.InvariantCulture, "挑战本金: {0}玉符 / 挑战时长: {1}日", round.AdmissionFee, round.FightDays);
        Subtitle.Text = IsPublicContent
            ? string.Format(CultureInfo.InvariantCulture, "【报名截止】{0:M月d日} 晚24时", SignUpDeadline(round))
            : OwnSubtitle(round);
        JoinImage.SetActive(IsPublicContent && round.Id is { } id && myIds.Contains(id));
        CompleteImage.SetActive(TargetCounters.FocusedToday(round.Id));
        ActiveDesc.Text = string.Format(CultureInfo.InvariantCulture, "已报名 {0} 人", round.Participants);
        SubUpper.Text = string.Format(CultureInfo.InvariantCulture, IsPublicContent ? "<color=yellow><size=-1>~奖池累积~\n{0} 玉符" : "<size=-1>~奖池累积~\n{0} 玉符", round.Jackpot);
        TimeDesc.Text = ChallengeTexts.Daily(round.ContinueMinutes);
    }

    private static string Tag(string text) => "【<color=green>" + text + "</color>】";
}
