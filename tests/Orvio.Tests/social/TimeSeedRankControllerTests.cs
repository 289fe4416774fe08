/*
 * Checks two pages that show time-seed figures. TimeSeedRankController fetches the top list and
 * keeps it for the rest of the run, so a page opened again draws its rows without a new request.
 * TimeGongyiController shows the figures in PlayerManager's user record and writes them again once
 * the server's month data has come. The tests fill that record before opening, because the pages
 * read it from the start.
 */
using Orvio.Core;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The time-seed pages: the public-welfare figures and the top list fetched once a run.</summary>
public sealed class TimeSeedRankControllerTests : IDisposable
{
    private readonly MateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Start_TwiceInARun_OneRequestAndTheUnrankedUserShowsZero()
    {
        _bed.Reply(MateApi.TimeSeedTopPath, """[{"id":"u1","name":"晨光","rank":1,"score":"88"},{"id":"u2","name":"青禾","rank":2,"score":"61"}]""");
        PlayerManager.Instance.BaseData!.MyCurrentMonthTimeSeed = 6;

        var first = _bed.Open<TimeSeedRankController>(TimeSeedRankTemplate.Create());
        // The first wait lets the list arrive, the later one lets the page close. The second page
        // gets only one step, so its two rows come from the kept list.
        _bed.RunFor(0.3);
        _bed.Harness.Run(first.Close);
        _bed.RunFor(0.6);
        var second = _bed.Open<TimeSeedRankController>(TimeSeedRankTemplate.Create());
        _bed.Harness.Step();

        Assert.Single(_bed.CallsTo(MateApi.TimeSeedTopPath));
        Assert.Equal(2, second.RankParent.GetComponentsInChildren<TimeSeedRankItemController>().Count);
        // The score is taken from the user's own record, not from the list, so it is 6 even though
        // the user has no place there.
        Assert.Equal(("6", "0"), (second.MyScoreText.Text, second.MyRankText.Text));
    }

    [Fact]
    public void Start_MonthFiguresOnTheServer_ShownOnceTheyArrive()
    {
        // The starting figures differ from the reply, 100 against 101 and rank 0 against 9, so the
        // texts below prove that the page was drawn again after the reply.
        var user = PlayerManager.Instance.BaseData!;
        (user.GlobalTotalTimeSeed, user.MyCurrentMonthTimeSeed, user.TimeSeedHistory, user.CurrentMonthRank) = (100, 1, 0, 0);
        _bed.Reply("/core/user/game/data", """{"gmTimeSeed":101,"cmTimeSeed":1,"timeSeedHistory":1,"currentRank":9,"lastRank":0}""");

        TimeGongyiController? sut = null;
        _bed.Harness.Run(() => sut = TimeGongyiTemplate.Open());
        _bed.RunFor(0.3);

        Assert.Equal(("101", "1 枚", "1 枚", "9"), (sut!.GlobalAmount.Text, sut.CurrentMonthAmount.Text, sut.TotalAmount.Text, sut.CurrentMonthRank.Text));
        Assert.Contains("dataType=Month", Assert.Single(_bed.CallsTo("/core/user/game/data")).Url.Query, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 4, "_", "4")]
    [InlineData(12, 0, "12", "_")]
    public void StartShow_Ranks_ZeroShowsAnUnderscore(int current, int last, string currentText, string lastText)
    {
        // Rank 0 means no place yet and is shown as "_"; the amounts have no such rule. Only one
        // step follows, so these are the record's own figures.
        var user = PlayerManager.Instance.BaseData!;
        (user.GlobalTotalTimeSeed, user.MyCurrentMonthTimeSeed, user.TimeSeedHistory, user.CurrentMonthRank, user.LastMonthRank) = (12345, 8, 40, current, last);

        TimeGongyiController? sut = null;
        _bed.Harness.Run(() => sut = TimeGongyiTemplate.Open());
        _bed.Harness.Step();

        Assert.Equal(("12345", "8 枚", "40 枚", currentText, lastText), (sut!.GlobalAmount.Text, sut.CurrentMonthAmount.Text, sut.TotalAmount.Text, sut.CurrentMonthRank.Text, sut.LastMonthRank.Text));
    }
}
