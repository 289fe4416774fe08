/*
 * Binds one row of a rank list to a record and reads its labels back. DataInit takes the record, a
 * callback that fills the fourth column or null for none, and a line height, where 0 leaves the
 * height alone. Rewards are written as "code,amount;" entries and take the fourth column before
 * the callback's value does. A row can be bound more than once, so each binding must clear what
 * the last one drew.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class TimeSeedRankItemControllerTests : IDisposable
{
    private readonly BoardBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(3, "#<b>3", "<b>晨光")]
    [InlineData(4, "4", "<size=-1><b>晨光")]
    public void DataInit_TopThreeAreBoldWithAHash(int rank, string rankText, string nameText)
    {
        // Rank 3 is the last with the hash and full size; from rank 4 the number is plain and the
        // name one size smaller.
        var sut = CreateSut(BoardBed.Row(rank, "晨光", "88"), fourth: false);

        Assert.Equal((rankText, nameText, "88"), (sut.RankText!.Text, sut.UsernameText!.Text, sut.ScoreText!.Text));
    }

    [Theory]
    [InlineData("TimeDew,5;Bonus,1;", 2, "")]
    [InlineData("TimeDew,5;Bonus;", 1, "")]
    [InlineData("TimeDew", 0, "7")]
    [InlineData(null, 0, "7")]
    [InlineData("TimeDew,5;NoSuchCode,2;", 1, "")]
    [InlineData("TimeDew,lots;", 0, "")]
    public void DataInit_FourthColumn_HoldsTheRewardsOrElseTheExtraValue(string? rewards, int cells, string extra)
    {
        // An entry without an amount or with an unknown code gets no cell, and the others are
        // still drawn. "TimeDew" alone holds no entry, so the extra value 7 is shown;
        // "TimeDew,lots;" holds one with an unreadable amount, so there is neither a cell nor the
        // extra value.
        var sut = CreateSut(BoardBed.Row(5, "番茄君", "3", extra: "7", rewards: rewards), fourth: true);

        Assert.Equal(cells, sut.RewardParent!.GetComponentsInChildren<TimeRewardItemController>().Count);
        Assert.Equal(extra, sut.ExtAttrText!.Text);
    }

    [Fact]
    public void DataInit_UnreadableRewardAmount_LogsOneLineAndStillDrawsTheRow()
    {
        var sut = CreateSut(BoardBed.Row(2, "小满", "9", rewards: "TimeDew,lots;"), fourth: true);

        // The bad amount is logged and passed over, not thrown, since an exception here would
        // leave the row half drawn.
        Assert.Single(_bed.Harness.Errors, e => e.Contains("rank reward", StringComparison.Ordinal));
        Assert.Equal("<b>小满", sut.UsernameText!.Text);
    }

    [Fact]
    public void DataInit_NameWithMarkup_IsShownAsWritten()
    {
        var sut = CreateSut(BoardBed.Row(9, "<color=red>假</color>", "1"), fourth: false);

        // Zero-width spaces do not show, so they are taken out first; what remains must be the
        // name letter for letter, with no tag eaten.
        Assert.Equal("<color=red>假</color>", sut.UsernameText!.PlainText.Replace("\u200B", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void DataInit_LineHeight_SetsTheRowsHeight()
    {
        var sut = CreateSut(BoardBed.Row(9, "a", "1"), fourth: false, lineHeight: 31);

        Assert.Equal(31, sut.Owner.GetComponent<LayoutElement>()!.PreferredHeight);
    }

    [Theory]
    [InlineData("TimeDew,5;Bonus,1;", null, 0, "7")]
    [InlineData(null, "TimeDew,5;", 1, "")]
    [InlineData("TimeDew,5;", "Bonus,2;", 1, "")]
    public void DataInit_RowBoundAgain_KeepsNothingOfTheRankBefore(string? before, string? after, int cells, string extra)
    {
        // Going from one reward to another must give 1 cell, not 2, and going from rewards to none
        // must bring back the extra value of the new record, 7 and not 3.
        var sut = CreateSut(BoardBed.Row(1, "前", "9", extra: "3", rewards: before), fourth: true);

        var next = BoardBed.Row(40, "后", "1", extra: "7", rewards: after);
        // The callback reads the new record; one still bound to the first would write its 3.
        _bed.Harness.Run(() => sut.DataInit(next, label => label.Text = next.ExtendAttr1!, 0));

        Assert.Equal(cells, sut.RewardParent!.GetComponentsInChildren<TimeRewardItemController>().Count);
        Assert.Equal((extra, "40"), (sut.ExtAttrText!.Text, sut.RankText!.Text));
    }

    private TimeSeedRankItemController CreateSut(CommonRankDomain row, bool fourth, int lineHeight = 0)
    {
        TimeSeedRankItemController? sut = null;
        _bed.Harness.Run(() =>
        {
            sut = CommonRankTemplate.CreateRow().Instantiate(_bed.Harness.Canvas).GetComponent<TimeSeedRankItemController>();
            sut!.DataInit(row, fourth ? label => label.Text = row.ExtendAttr1 ?? string.Empty : null, lineHeight);
        });
        return sut!;
    }
}
