/*
 * Checks what a team tile shows for a given team, list kind and set of joined ids, and how its
 * edit buttons behave. The Tile helper instantiates the template on the canvas and calls DataInit,
 * and the tests then read the tile's texts and marks directly. The last test taps real controls,
 * since it concerns two tiles affecting each other.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class DaoRangeItemControllerTests : IDisposable
{
    private readonly TeamBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(49, true, false, null)]
    [InlineData(1234, true, true, "<color=#B5801C>1.23k</color> 活力")]
    [InlineData(120000, true, true, "<color=#B5801C>12.00w</color> 活力")]
    [InlineData(10, false, true, "<color=green>尚无行动</color>")]
    public void DataInit_ActiveLine_VitalityOnCampTilesActionsElsewhere(int vitality, bool isCamp, bool shown, string? text)
    {
        var team = TeamBed.Team();
        // On a camp tile 49 hides the line, 1234 becomes 1.23k and 120000 becomes 12.00w, counted
        // in ten thousands. Off the camp the vitality is ignored and the line speaks of actions,
        // here none.
        team.VitalValue = vitality;

        var tile = Tile(team, isCamp, null);

        Assert.Equal(shown, tile.ActiveDesc.Owner.ActiveSelf);
        if (text is not null)
        {
            Assert.Equal(text, tile.ActiveDesc.Text);
        }
    }

    [Theory]
    [InlineData(null, "  晨读")]
    [InlineData("Lv2", "【<color=green>Lv2</color>】晨读")]
    public void DataInit_TitleLine_CarriesTheShortLevelOrTwoSpaces(string? level, string title)
    {
        var team = TeamBed.Team();
        // Without a level the title is still indented by two spaces, so the expected text is not
        // the bare title.
        team.LevelShortStr = level;

        Assert.Equal(title, Tile(team, true, null).Title.Text);
    }

    [Fact]
    public void DataInit_MarksAndMinutes_JoinedCampTileHidesTheMemberCountAndNoLimitReads()
    {
        var joined = TeamBed.Team();
        // Zero minutes means no limit and must not be printed as a number.
        joined.ContinueMinutes = 0;
        var other = TeamBed.Team(id: "d2", managerId: TeamBed.UserId);
        var plain = TeamBed.Team(id: "d3");
        // The personal 40 minutes replace the team's own length in the tile's text; the detail
        // popup shows both.
        GlobalSettingsManager.Instance.AddDaoRangeCustomTime("d3", 40);

        var joinedTile = Tile(joined, true, ["d1"]);
        // The user manages d2 and is also in the joined set, yet only the owner mark shows: it
        // takes the place of the joined mark.
        var ownedTile = Tile(other, true, ["d2"]);
        var plainTile = Tile(plain, true, []);

        Assert.Equal((true, false, false, "每日 不限时"), (joinedTile.JoinImage.ActiveSelf, joinedTile.OwnerImage.ActiveSelf, joinedTile.SubUpper.Owner.ActiveSelf, joinedTile.TimeDesc.Text));
        Assert.Equal((false, true), (ownedTile.JoinImage.ActiveSelf, ownedTile.OwnerImage.ActiveSelf));
        Assert.Equal((true, "3 人", "每日 40 分钟"), (plainTile.SubUpper.Owner.ActiveSelf, plainTile.SubUpper.Text, plainTile.TimeDesc.Text));
    }

    [Fact]
    public void DataInit_ATitleWithMarkup_IsShownAsWritten()
    {
        var team = TeamBed.Team();
        team.Title = "<b>大</b>";

        // The title goes through RichText.Escape, so tags typed by a user appear as text and do
        // not style the tile.
        Assert.Equal("  " + RichText.Escape("<b>大</b>"), Tile(team, true, null).Title.Text);
    }

    [Fact]
    public void ChangeEditMode_TheDotsOfTwoTiles_AtMostOneShowsItsButtonsAndTheyShareAndCopyThatTeam()
    {
        PlayerManager.Instance.BaseData!.Code = "U9";
        var first = Tile(TeamBed.Team(code: "A1B2"), true, null);
        Assert.False(first.ButtonGroup!.ActiveSelf);
        _bed.Harness.Tap(first.Owner.Find("Foot/" + DaoRangeItemTemplate.EditButtonName)!);
        Assert.True(first.ButtonGroup.ActiveSelf);

        // The second tile lies over the first, as the next one in a list would take its taps.
        var second = Tile(TeamBed.Team(id: "d2", code: "C3D4"), true, null);
        _bed.Harness.Tap(second.Owner.Find("Foot/" + DaoRangeItemTemplate.EditButtonName)!);
        // Taken before the taps below, as the last one closes the second tile again. Opening the
        // second tile's buttons has already closed the first's.
        var afterSecond = (first.EditMode, first.ButtonGroup.ActiveSelf, second.EditMode, second.ButtonGroup!.ActiveSelf);
        _bed.Harness.Tap(second.Owner.Find("Foot/" + DaoRangeItemTemplate.ButtonGroupName + "/" + DaoRangeItemTemplate.CopyButtonName)!);
        _bed.Harness.Tap(second.Owner.Find("Foot/" + DaoRangeItemTemplate.ButtonGroupName + "/" + DaoRangeItemTemplate.ShareButtonName)!);
        _bed.Harness.Tap(second.Owner.Find("Foot/" + DaoRangeItemTemplate.EditButtonName)!);

        Assert.Equal((false, false, true, true), afterSecond);
        Assert.Equal(["C3D4"], _bed.Harness.Services.FakeClipboard.Writes);
        Assert.Contains("k=C3D4", Assert.Single(_bed.Harness.Services.FakeShare.Shares).Text, StringComparison.Ordinal);
        Assert.False(second.ButtonGroup.ActiveSelf);
        // Taps on the dots, copy and share must stay with those controls; one that also reached
        // the tile would have opened the detail popup.
        Assert.Null(_bed.Harness.TryFind("Canvas/" + DaoRangeDetailTemplate.Name));
    }

    private DaoRangeItemController Tile(DaoRangeDomain team, bool isCamp, string[]? mine)
    {
        DaoRangeItemController? tile = null;
        _bed.Harness.Run(() =>
        {
            tile = DaoRangeItemTemplate.Tile.Instantiate(GlobalPrefabManager.Instance.Canvas).GetComponent<DaoRangeItemController>();
            // A null set of joined ids is passed on as null and not turned into an empty set, so
            // tests can cover both.
            tile!.DataInit(team, new HashSet<string>(StringComparer.Ordinal), isCamp, mine is null ? null : new HashSet<string>(mine, StringComparer.Ordinal));
        });
        return tile!;
    }
}
