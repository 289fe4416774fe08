/*
 * Checks the page that lists what the user won from the jar. Opening it asks the server for the
 * winning records, and only those with the code PranaBox become rows, each with one cell per known
 * reward. Tests put a stored list, a server reply or both in place first, then call Open, which
 * waits for IsSynced before any row is counted. Rows and Placeholder split the children of one
 * parent into the wins and the empty-state text.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

/// <summary>The gold-jar winnings page: the server's list asked for on opening, one row per win of the jar, the empty state, and a reward code the catalogue lacks.</summary>
public sealed class TimeRewardDetailsControllerTests : IDisposable
{
    /// <summary>
    /// The time is text here but a number of milliseconds in ServerWins; the page must show both in
    /// the same form.
    /// </summary>
    private const string StoredWin = """[{"id":"w0","bizCode":"PranaBox","winTime":"2026-12-20 10:00:00","rewardContent":"TimeDew,1;"}]""";

    private const string ServerWins = """
        [
          {"id":"w3","bizCode":"PranaBox","winTime":1798376709000,"rewardContent":"TimeDew,5;StarDust,1;Bonus,2;","status":"Claim"},
          {"id":"w2","bizCode":"FlowerHarvest","winTime":1798300000000,"rewardContent":"TimeDew,3;","status":"Claim"},
          {"id":"w1","bizCode":"PranaBox","winTime":1798243200000,"rewardContent":"TimeWish,1;","status":"Claim"}
        ]
        """;

    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Open_ServerHasJarWins_ShowsThemInItsOrderWithTheirCellsAndLogsTheUnknownCode()
    {
        _bed.Reply(RewardWinningRecordManager.Path, ServerWins);

        var page = Open();

        Assert.Single(_bed.CallsTo(RewardWinningRecordManager.Path));
        Assert.False(Placeholder(page).ActiveSelf);
        var rows = Rows(page);
        // The FlowerHarvest win between the two is left out. Times are shown at UTC+8:
        // 1798243200000 is midnight UTC on 26 December and reads 08:00:00.
        Assert.Equal(["2026-12-27 21:05:09", "2026-12-26 08:00:00"], rows.Select(r => r.TimeText.Text));
        // The first win lists three rewards, but StarDust is not in the catalogue, so two cells
        // are drawn; the unknown code is logged and does not stop the others.
        Assert.Equal([2, 1], rows.Select(r => r.RewardParent.Children.Count));
        Assert.Contains(TimeRewardDetailController.UnknownRewardLog + "StarDust", _bed.Harness.Errors);
    }

    // What the page holds after the server's answer: its list replaces the stored one, a failure or no list keeps it.
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("""[{"id":"w9","bizCode":"FlowerHarvest","winTime":1798300000000,"rewardContent":"TimeDew,3;"}]""", 0)]
    [InlineData("null", 1)]
    [InlineData("refused", 1)]
    [InlineData("{\"bizCode\":\"PranaBox\"}", 1)]
    public void Open_AfterTheServersAnswer_ShowsRowsOrTheEmptyState(string reply, int rows)
    {
        // Stored before opening, so one row is there to be kept or replaced. A list that holds no
        // jar win replaces it just as "[]" does.
        _bed.Harness.Run(() => RewardWinningRecordManager.Instance.BaseData = JsonSerializer.Deserialize<List<RewardWinningRecordDomain>>(StoredWin, JsonSettings.Settings));
        // "refused" is a marker for this test, not a reply body: it selects a refusing envelope.
        if (reply == "refused")
        {
            _bed.Route(RewardWinningRecordManager.Path, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "稍后再试")));
        }
        else
        {
            _bed.Reply(RewardWinningRecordManager.Path, reply);
        }

        var page = Open();

        Assert.Equal(rows, Rows(page).Count);
        Assert.Equal(rows == 0, Placeholder(page).ActiveSelf);
        // Read in every case, since the placeholder is only hidden, not removed, when there are
        // rows.
        Assert.Equal(TimeRewardDetailsTemplate.EmptyText, Placeholder(page).GetComponent<DefaultTextController>()!.Text!.Text);
    }

    [Fact]
    public void Open_UserWithoutServerId_ShowsTheStoredWinsAndAsksNothing()
    {
        _bed.Harness.Run(() =>
        {
            // A player without an id gives nothing to ask the server about. The page must still
            // report itself synced, or the wait in Open would not end.
            PlayerManager.Instance.BaseData = new PlayerDomain();
            RewardWinningRecordManager.Instance.BaseData = JsonSerializer.Deserialize<List<RewardWinningRecordDomain>>(StoredWin, JsonSettings.Settings);
        });

        var page = Open();

        Assert.Empty(_bed.CallsTo(RewardWinningRecordManager.Path));
        Assert.Equal(["2026-12-20 10:00:00"], Rows(page).Select(r => r.TimeText.Text));
    }

    /// <summary>
    /// Relies on the placeholder being the parent's first child, ahead of the rows.
    /// </summary>
    private static SceneObject Placeholder(TimeRewardDetailsController page) => page.DetailParent.Children[0];

    /// <summary>
    /// The placeholder has no row component, so OfType drops it; destroyed rows can linger among
    /// the children and are skipped.
    /// </summary>
    private static List<TimeRewardDetailController> Rows(TimeRewardDetailsController page) =>
        [.. page.DetailParent.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<TimeRewardDetailController>()).OfType<TimeRewardDetailController>()];

    private TimeRewardDetailsController Open()
    {
        TimeRewardDetailsController page = null!;
        _bed.Harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(TimeRewardDetailsTemplate.Create(), null, true).GetComponent<TimeRewardDetailsController>()!);
        // Waits for the page's own flag, which also covers a refused or skipped request; the steps
        // after it let the rows settle.
        _bed.RunUntil(() => page.IsSynced, "the winnings' answer");
        _bed.Harness.Step(2);
        return page;
    }
}
