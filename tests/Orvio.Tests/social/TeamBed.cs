/*
 * Sets up a test engine for the team popups, with a stubbed server and a fixed user and clock. The
 * constructor registers the pages and gives the team log an empty reply; OpenDetail and OpenForm
 * then open a popup and let half a second pass before returning it. Confirm answers a message box,
 * and Toasts reads what the shell recorded.
 */
using Orvio.Core;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Social;

/// <summary>The stub-routed test engine with the team popups and the shared widget pages in the catalogue, for user 1234567890123456.</summary>
internal sealed class TeamBed : StubApiBed
{
    public const string UserId = "1234567890123456";

    /// <summary>
    /// Reply is called in the body because the base, which provides it, is complete only by then.
    /// </summary>
    public TeamBed()
        : base(UserId, static () => new GlobalSettings(), new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero), static () =>
        {
            WidgetPages.Register();
            InnerLoadingTemplate.Register();
            CommonRankTemplate.Register();
            DaoRangeDetailTemplate.Register();
            DaoRangeAddTemplate.Register();
            DaoRangeSearchTemplate.Register();
        })
    {
        // The detail popup's log box asks for the team's log: an empty one.
        Reply(TeamApi.LogPath, "[]");
    }

    /// <summary>
    /// The default manager differs from UserId, so a test about the user's own team must pass
    /// UserId as managerId.
    /// </summary>
    public static DaoRangeDomain Team(string id = "d1", string? managerId = "7000", int members = 3, bool hasOpen = false, string code = "DRAB2345") =>
        new() { Id = id, Code = code, Title = "晨读", Brief = "每天读书", ManagerId = managerId, ParticipantCount = members, HasOpen = hasOpen, AllowOpen = true, ContinueMinutes = 25 };

    public DaoRangeDetailController OpenDetail(DaoRangeDomain team)
    {
        DaoRangeDetailController? detail = null;
        Harness.Run(() =>
        {
            detail = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DaoRangeDetailPrefab).GetComponent<DaoRangeDetailController>();
            // The team is handed over in the same engine run that opens the page.
            detail!.DataInit(team);
        });
        RunFor(0.5);
        return detail!;
    }

    public DaoRangeAddController OpenForm()
    {
        DaoRangeAddController? form = null;
        Harness.Run(() => form = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DaoRangeAddPrefab).GetComponent<DaoRangeAddController>());
        RunFor(0.5);
        return form!;
    }

    /// <summary>Taps the open message box's submit once it has grown in.</summary>
    public void Confirm()
    {
        RunUntil(() => Harness.IsShown("Canvas/" + MessagePopupTemplate.DarkName + "/Dialog"), "the confirmation box");
        RunFor(0.5);
        Harness.Tap("Canvas/" + MessagePopupTemplate.DarkName + "/Dialog/Card/Buttons/SubmitButton");
        // Waiting until the box is gone keeps a later lookup from finding the old one.
        RunUntil(() => Harness.TryFind("Canvas/" + MessagePopupTemplate.DarkName) is null, "the confirmation box closed");
    }

    public string[] Toasts() => [.. Shell.Toasts.Select(t => t.Message)];
}
