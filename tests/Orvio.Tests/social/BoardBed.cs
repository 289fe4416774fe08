/*
 * Builds on the stubbed API bed with a fixed user id, fresh settings and a fixed clock, registers
 * the pages a leaderboard needs, and offers helpers that open the popup and create rows.
 */
using Orvio.Core;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Social;

/// <summary>The stub-routed test engine with the placeholder row, the in-list spinner and the leaderboard popup in the catalogue.</summary>
internal sealed class BoardBed() : StubApiBed("1234567890123456", static () => new GlobalSettings(), new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero), static () =>
{
    WidgetPages.Register();
    InnerLoadingTemplate.Register();
    CommonRankTemplate.Register();
})
{
    public CommonRankController OpenBoard()
    {
        // Assigned inside Run; the non-null return relies on that action having finished when Run
        // returns.
        CommonRankController? board = null;
        Harness.Run(() => board = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.CommonRankPagePrefab).GetComponent<CommonRankController>());
        return board!;
    }

    public static CommonRankDomain Row(int rank, string name, string score, string? extra = null, string? rewards = null) =>
        new() { Rank = rank, Name = name, Score = score, ExtendAttr1 = extra, RewardContent = rewards };
}
