/*
 * Drives the challenge page through a built template and stubbed replies, covering which list
 * opens first, how rows are laid out, switching between the own and the public list, and the
 * deadline text on a tile. Replies are registered before Show activates the page, because that
 * starts the first load. Loading goes on after Show returns, so the tests run the harness until
 * the list is no longer busy.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class ChallengePageControllerTests : IDisposable
{
    private readonly ChallengeBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void FirstShowing_WithRunningOwnRounds_ReloadsTheOwnListWithTipsAndEndsWithTheAddTile()
    {
        // A round in Progress in the local list makes the page open on the own rounds; the tests
        // that add none open on the public list.
        ChallengeManager.Instance.BaseData!.Add(ChallengeBed.Round("r1", "Progress"));
        _bed.Reply(ChallengeApi.MyPath, """{"data":[{"id":"r1","title":"早起","userStatus":"Progress"},{"id":"r2","title":"读书","userStatus":"Failure"},{"id":"r3","title":"写字","userStatus":"WaitReward"}]}""");

        var sut = Show();
        // An idle list alone could mean that loading has not begun, so the wait also asks for at
        // least one child.
        _bed.RunUntil(() => !sut.List.IsBusy && sut.RecordContent.Children.Count > 0, "the own list");

        Assert.False(sut.IsPublicContent);
        Assert.Equal(("我的", "挑战"), (sut.NowLiftTitle.Text, sut.NowRightTitle.Text));
        Assert.Single(_bed.CallsTo(ChallengeApi.MyPath));
        // The running r1 gets a wrapper, the ended r2 and r3 get old tiles, and the add tile
        // closes the list.
        Assert.Equal([ChallengePageTemplate.WrapperName, ChallengePageTemplate.OldTileName, ChallengePageTemplate.OldTileName, ChallengePageTemplate.AddTileName], sut.RecordContent.Children.Select(c => c.Name));
        var old = sut.RecordContent.GetComponentsInChildren<ChallengeItemOldController>();
        // Failure maps to the lose mark and WaitReward to the win mark, in the order of the reply.
        Assert.Equal([ChallengeItemOldController.LoseMark, ChallengeItemOldController.WinMark], old.Select(t => t.MarkText.Text));
    }

    [Fact]
    public void PublicList_FourRoundsWithoutDates_ZigZagsTheOddRowsAndEndsAtTheBottom()
    {
        _bed.Reply(ChallengeApi.PublicPagePath, """{"page":0,"size":10,"next":false,"data":[{"id":"a"},{"id":"b"},{"id":"c"},{"id":"d"}]}""");

        var sut = Show();
        _bed.RunUntil(() => !sut.List.IsBusy && sut.RecordContent.Children.Count > 0, "the public list");

        var rows = sut.RecordContent.Children.ToList();
        // Rows at index 0 and 2 are centred, while index 1 goes left and index 3 right, so the odd
        // rows swap sides.
        Assert.Equal(
            [TextAlign.Center, TextAlign.Left, TextAlign.Center, TextAlign.Right],
            rows.Take(4).Select(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment));
        // The reply says next is false, so a fifth child with the bottom text follows the four
        // rounds.
        Assert.Equal(PagedTabList<ChallengeDomain>.BottomText, rows[4].GetComponent<DefaultTextController>()!.Text!.Text);
        Assert.Equal(["0"], _bed.CallsTo(ChallengeApi.PublicPagePath).Select(c => c.Query.Single(q => q.Key == "page").Value));
        Assert.Empty(_bed.Harness.Errors);
    }

    [Fact]
    public void ChangeToMyChallenge_WithinTheThrottle_SwitchesAndReloadsTheOwnList()
    {
        _bed.Reply(ChallengeApi.MyPath, """{"data":[]}""");
        var sut = Show();
        _bed.RunUntil(() => !sut.List.IsBusy && _bed.CallsTo(ChallengeApi.PublicPagePath).Any(), "the public list");
        // ChangeContent toggles, so this call goes to the own list and the next one returns to the
        // public list.
        _bed.Harness.Run(sut.ChangeContent);
        _bed.RunUntil(() => !sut.List.IsBusy, "the own list");
        _bed.Harness.Run(sut.ChangeContent);
        _bed.RunUntil(() => !sut.List.IsBusy, "the public list again");

        // The event arrives soon after the own list was loaded. It must both switch and ask the
        // server again, which makes the second call counted below.
        _bed.Harness.Run(Orvio.Core.EventHandler.OnChangeToMyChallenge);
        _bed.RunUntil(() => !sut.List.IsBusy && !sut.IsPublicContent, "the own list again");

        Assert.Equal(2, _bed.CallsTo(ChallengeApi.MyPath).Count());
    }

    /// <summary>
    /// A start on 10 January gives a deadline of 9 January at 24:00, the same instant named by the
    /// day before. Without a start the date stays at its default, and the expected 13 May lies
    /// seven days before the end date of 20 May.
    /// </summary>
    [Theory]
    [InlineData("2027-01-10T00:00:00", "【报名截止】1月9日 晚24时")]
    [InlineData(null, "【报名截止】5月13日 晚24时")]
    public void PublicTile_SignUpDeadline_IsTheEveOfTheFirstDay(string? start, string subtitle)
    {
        var round = ChallengeBed.Round("r1");
        round.StartDate = start is null ? default : DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture);
        round.EndDate = new DateTime(2027, 5, 20);
        ChallengeItemController? tile = null;
        _bed.Harness.Run(() =>
        {
            var page = ChallengePageTemplate.Build(_bed.Harness.Canvas);
            tile = page.RecordPrefab.Instantiate(_bed.Harness.Canvas).GetComponent<ChallengeItemController>();
            // The set holds this round's id, and the join image is expected to be active for it.
            tile!.DataInit(round, true, new HashSet<string> { "r1" });
        });

        Assert.Equal(subtitle, tile!.Subtitle.Text);
        Assert.True(tile.JoinImage.ActiveSelf);
        Assert.Equal("每日 30 分钟", tile.TimeDesc.Text);
    }

    /// <summary>
    /// Builds and activates the page inside a harness run, so a test must have its local rounds and
    /// replies ready before calling this.
    /// </summary>
    private ChallengePageController Show()
    {
        ChallengePageController? sut = null;
        _bed.Harness.Run(() =>
        {
            sut = ChallengePageTemplate.Build(_bed.Harness.Canvas);
            sut.Owner.SetActive(true);
        });
        return sut!;
    }
}
