/*
 * Prepares the engine, the stubbed API and the page catalogue for the challenge tests, with a
 * fixed user and clock. After the base has set up the engine, the constructor empties both
 * challenge stores and gives the history path an empty default reply. Tests then build rounds with
 * Round and history replies with History, open the detail popup with OpenDetail and confirm its
 * questions with Submit.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Social;

/// <summary>The stub-routed test engine with the challenge pages, the leaderboard and the reward reveal in the catalogue, a user and empty challenge stores.</summary>
internal sealed class ChallengeBed : StubApiBed
{
    /// <summary>
    /// Also serves as a round's ManagerId when a test wants the current user to be its manager.
    /// </summary>
    public const string UserId = "2026122711112222";

    public ChallengeBed()
        : base(UserId, static () => new GlobalSettings(), new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero), static () =>
        {
            WidgetPages.Register();
            InnerLoadingTemplate.Register();
            CommonRankTemplate.Register();
            ChallengeDetailTemplate.Register();
            ChallengeAddTemplate.Register();
            RewardRevealTemplate.Register();
            // The focus page is registered through BarePages, so that starting a challenge can
            // open a page under that catalogue value.
            Orvio.Tests.Shell.BarePages.Register(GlobalPrefabEnum.FocusPagePrefab);
        })
    {
        // Tests add rounds to these lists directly, so they must be empty lists and not null.
        ChallengeManager.Instance.BaseData = [];
        ChallengePublicManager.Instance.BaseData = [];
        // Covers tests that do not care about history; a test that does replaces this reply before
        // it opens the detail.
        Reply(ChallengeApi.HistoryPath, "[]");
    }

    /// <summary>
    /// The identifiers derive from the given id but differ from one another: "r1" gives ChallengeId
    /// "c-r1", code "CHR1" and title "挑战r1". A request that carries the wrong one is therefore
    /// noticed.
    /// </summary>
    public static ChallengeDomain Round(string id, string? userStatus = null, string? managerId = null, int participants = 3) => new()
    {
        Id = id,
        ChallengeId = "c-" + id,
        Code = "CH" + id.ToUpperInvariant(),
        Title = "挑战" + id,
        Brief = "每天专注",
        UserStatus = userStatus,
        Status = nameof(ChallengeRoundStatusEnum.WaitStart),
        ManagerId = managerId,
        Participants = participants,
        Progress = 2,
        FightDays = 7,
        ContinueMinutes = 30,
        AdmissionFee = 5,
        Jackpot = 40,
        EndDate = new DateTime(2027, 1, 4),
    };

    /// <summary>History items as the server's JSON, newest first: (id, status).</summary>
    public static string History(params (string Id, string Status)[] rounds) =>
        "[" + string.Join(",", rounds.Select((r, i) => $$"""{"id":"{{r.Id}}","roundNo":"{{rounds.Length - i}}","participants":4,"winners":1,"jackpot":20,"preReward":0,"startDate":"2026-12-20T00:00:00","endDate":"2026-12-26T00:00:00","status":"{{r.Status}}"}""")) + "]";

    public ChallengeDetailController OpenDetail(ChallengeDomain round, bool isPublicContent)
    {
        ChallengeDetailController? detail = null;
        Harness.Run(() =>
        {
            detail = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ChallengeDetailPrefab).GetComponent<ChallengeDetailController>();
            // The data is set in the same Run as the opening, so the page does not go through a
            // frame of its own without a round.
            detail!.DataInit(round, isPublicContent);
        });
        return detail!;
    }

    /// <summary>Runs the submit of the last message box shown.</summary>
    public void Submit() => Harness.Run(() => Shell.MessageBoxes[^1].OnSubmit!());
}
