/*
 * Tests the ranking board: drawing rows, the player's score and rank, the empty state, swapping
 * between two boards, and building only the rows near the view. The loaders passed to DataInit do
 * no work but store the completion callback they are given, so a test decides when and in which
 * order replies arrive. Rows appear after a short spinner hold, which is why the tests run the
 * clock between an answer and its checks.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class CommonRankControllerTests : IDisposable
{
    private readonly BoardBed _bed = new();
    /// <summary>
    /// Holds one callback for every load of the first board, so its count is also the number of
    /// loads; _second does the same for the other board.
    /// </summary>
    private readonly List<RankLoaded> _first = [];
    private readonly List<RankLoaded> _second = [];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_RowsArriveAtOnce_HoldsTheSpinnerThenDrawsRowsScoreAndRank()
    {
        var sut = CreateSut(withSecond: false);

        Answer(_first[0], [BoardBed.Row(1, "晨光", "120"), BoardBed.Row(2, "番茄君", "96")], "42", 17);
        // The reply came at once, yet at 0.3 seconds no row may show; by 0.5 seconds the hold is
        // over and the rows are drawn.
        _bed.RunFor(0.3);
        Assert.Empty(Rows(sut));

        _bed.RunFor(0.2);
        Assert.Equal(["#<b>1|<b>晨光|120", "#<b>2|<b>番茄君|96"], Rows(sut));
        Assert.Equal(("42", "17"), (sut.MyScoreText!.Text, sut.MyRankText!.Text));
        // No second loader was passed, so there is no other board to offer and the button stays
        // hidden.
        Assert.False(sut.LowerRightButton!.ActiveSelf);
        Assert.Equal(0, LoadingManager.Instance.Count);
    }

    [Fact]
    public void DataInit_FailedLoad_ShowsNoDataAndStillOffersTheOtherBoard()
    {
        var sut = CreateSut(withSecond: true);

        // Null rows stand for a failed load, as opposed to an empty list. The score and rank texts
        // then read "0".
        Answer(_first[0], null, RankLoaders.FailedScore, 0);
        _bed.RunFor(0.5);

        Assert.Equal(CommonRankController.EmptyText, sut.RankParent.GetComponentInChildren<DefaultTextController>()!.Text!.Text);
        Assert.Equal(("0", "0"), (sut.MyScoreText!.Text, sut.MyRankText!.Text));
        Assert.True(sut.LowerRightButton!.ActiveSelf);
    }

    [Fact]
    public void LastMonthDataLoad_EachPress_LoadsTheOtherBoardAndSwapsTheCaption()
    {
        var sut = CreateSut(withSecond: true);
        Answer(_first[0], [BoardBed.Row(1, "本月", "1")], "1", 1);
        _bed.RunFor(0.5);

        _bed.Harness.Run(sut.LastMonthDataLoad);
        Assert.Equal(CommonRankController.BackText, sut.LowerRightBtnText!.Text);
        Answer(Assert.Single(_second), [BoardBed.Row(1, "上月", "9")], "9", 3);
        _bed.RunFor(0.5);
        Assert.Equal(["#<b>1|<b>上月|9"], Rows(sut));

        _bed.Harness.Run(sut.LastMonthDataLoad);
        Assert.Equal(CommonRankTemplate.LowerRightCaption, sut.LowerRightBtnText.Text);
        // Opening the board made one load and coming back made another, so returning asks again
        // and does not reuse the earlier rows.
        Assert.Equal(2, _first.Count);
    }

    /// <summary>
    /// The first load is still open when the board is swapped. Its reply comes after the second one
    /// and must neither replace the rows nor leave the loading count above zero.
    /// </summary>
    [Fact]
    public void LastMonthDataLoad_OlderReplyArrivesLast_IsIgnored()
    {
        var sut = CreateSut(withSecond: true);
        _bed.RunFor(0.5);
        _bed.Harness.Run(sut.LastMonthDataLoad);

        Answer(_second[0], [BoardBed.Row(1, "上月", "9")], "9", 3);
        Answer(_first[0], [BoardBed.Row(1, "本月", "1")], "1", 1);
        _bed.RunFor(0.5);

        Assert.Equal(["#<b>1|<b>上月|9"], Rows(sut));
        Assert.Equal(0, LoadingManager.Instance.Count);
    }

    /// <summary>
    /// Both rows carry an extra value, but the second also has rewards, so its extra text stays
    /// empty while the first shows 12.
    /// </summary>
    [Fact]
    public void DataInit_FourthHeading_ShowsEachRowsExtraValueWhereItHasNoRewards()
    {
        var sut = CreateSut(withSecond: false, fourth: "行动次数");

        Answer(_first[0], [BoardBed.Row(1, "a", "1", extra: "12"), BoardBed.Row(2, "b", "1", extra: "5", rewards: "TimeDew,5;")], "0", 0);
        _bed.RunFor(0.5);

        var items = sut.RankParent.GetComponentsInChildren<TimeSeedRankItemController>();
        Assert.Equal(["12", string.Empty], items.Select(i => i.ExtAttrText!.Text));
        Assert.Equal("行动次数", sut.FourthText!.Text);
    }

    [Fact]
    public void DataInit_ThousandRows_BuildsOnlyTheRowsInViewAndScrollsToTheLast()
    {
        var sut = CreateSut(withSecond: false);
        var rows = Enumerable.Range(1, 1000).Select(i => BoardBed.Row(i, "岚客" + i, (5000 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), rewards: i <= 3 ? "TimeDew,5;" : null)).ToList();

        Answer(_first[0], rows, "12", 999);
        _bed.RunFor(0.5);
        var scroll = sut.RankParent.Parent!.GetComponent<ScrollView>()!;
        // The pitch is the distance from one row's top to the next, row height plus spacing; the
        // expected counts and heights below are built on it.
        var pitch = CommonRankTemplate.RowHeight + sut.RankParent.GetComponent<VerticalLayoutGroup>()!.Spacing;
        // One row is added because a scrolled view can cut a row at both its top and its bottom
        // edge.
        var inView = (int)Math.Ceiling(CommonRankTemplate.ListHeight / pitch) + 1;

        Assert.InRange(Rows(sut).Count, inView - 1, inView + (2 * sut.RankList.Margin));
        Assert.Equal("#<b>1|<b>岚客1|4999", Rows(sut)[0]);
        var group = sut.RankParent.GetComponent<VerticalLayoutGroup>()!;
        // The content is as tall as if all 1000 rows existed, so the scroll range is right: 1000
        // pitches, less the spacing after the last row, plus the padding.
        Assert.Equal((1000 * pitch) - group.Spacing + group.Padding.Vertical, sut.RankParent.Rect.Height, 1);

        _bed.Harness.Run(() => scroll.SetContentOffset(new System.Numerics.Vector2(0, scroll.MaxOffset.Y)));
        // A step has to follow the new offset before the rows are read, so the list can rebuild
        // for the new position.
        _bed.Harness.Step();
        // Rank 1000 is drawn without the "#<b>" prefix and with a smaller name; its score is 5000
        // - 1000 = 4000.
        Assert.Equal("1000|<size=-1><b>岚客1000|4000", Rows(sut)[^1]);
        Assert.InRange(Rows(sut).Count, 1, inView + (2 * sut.RankList.Margin));

        _bed.Harness.Run(() => scroll.SetContentOffset(System.Numerics.Vector2.Zero));
        _bed.Harness.Step();
        var cells = sut.RankParent.GetComponentsInChildren<TimeSeedRankItemController>()
            .Select(i => i.RewardParent!.GetComponentsInChildren<TimeRewardItemController>().Count).ToList();
        // Ranks 1 to 3 have one reward and rank 4 has none. Checking after a trip to the end and
        // back catches rewards that are lost, doubled or left on a row showing another rank.
        Assert.Equal([1, 1, 1, 0], cells.Take(4));
    }

    private static List<string> Rows(CommonRankController sut) =>
        [.. sut.RankParent.GetComponentsInChildren<TimeSeedRankItemController>().Select(i => $"{i.RankText!.Text}|{i.UsernameText!.Text}|{i.ScoreText!.Text}")];

    private void Answer(RankLoaded done, List<CommonRankDomain>? rows, string score, int rank) => _bed.Harness.Run(() => done(rows, score, rank));

    /// <summary>
    /// DataInit starts the first load but no rows can come until a test calls Answer with the
    /// stored callback.
    /// </summary>
    private CommonRankController CreateSut(bool withSecond, string? fourth = null)
    {
        var sut = _bed.OpenBoard();
        _bed.Harness.Run(() => sut.DataInit(_first.Add, "我的队友们", fourth, withSecond ? _second.Add : null, null, 0, null));
        return sut;
    }
}
