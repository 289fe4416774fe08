/*
 * Tests the records page as a whole: its four counters, the order and grouping of its rows, the
 * two type filters and closing by a tap on the background. RecordsBed stores the flowers first,
 * then Open builds the page from them. Toggles are tapped through the harness, which is stepped so
 * the list is rebuilt before the Titles helper reads it.
 */
using Orvio.Focus;

namespace Orvio.Tests.Focus;

public sealed class FlowerRecordsPageControllerTests : IDisposable
{
    private readonly RecordsBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Open_MixedGarden_CountsGrowingAndHarvestedAndListsOneRowPerSeriesRunningFirst()
    {
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1");
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1");
        _bed.Add("写完论文", FlowerTypeEnum.MicroTarget, FlowerStatusEnum.Harvested, "s2");
        _bed.Add("夜跑", FlowerTypeEnum.Habit, FlowerStatusEnum.Abandoned, null);
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Normal, "s1", keepDays: 3, location: 1);

        var sut = _bed.Open();

        // The habit counters show one growing flower and two harvested rounds, the target counters
        // none and one. The abandoned flower is in neither number.
        Assert.Equal(
            ("1 个", "2 轮", "0 个", "1 轮"),
            (sut.HabitRunningText.PlainText, sut.HabitCompleteText.PlainText, sut.TargetRunningText.PlainText, sut.TargetCompleteText.PlainText));
        // The reading series leads because one of its flowers is growing, although that flower was
        // added last. The abandoned one has no series code and still gets a row of its own.
        Assert.Equal(["【微习惯】早起读书", "【微习惯】夜跑", "【小目标】写完论文"], Titles(sut));
        Assert.Equal([3, 1, 1], sut.Rows.Select(r => r.FlowersObj.Count));
    }

    // Which filters are on, one after the other, and the rows listed after each change.
    [Theory]
    [InlineData("habit off", "【小目标】写完论文")]
    [InlineData("target off", "【微习惯】早起读书")]
    [InlineData("target off,habit off", "【微习惯】早起读书")]
    [InlineData("target off,habit off,target on", "【小目标】写完论文")]
    [InlineData("habit off,habit on", "【微习惯】早起读书|【小目标】写完论文")]
    public void ChangeToggle_Filters_ListOneTypeOrBothAndTheLastOffKeepsTheList(string changes, string expected)
    {
        _bed.Add("写完论文", FlowerTypeEnum.MicroTarget, FlowerStatusEnum.Harvested, "s2");
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Normal, "s1", keepDays: 1, location: 1);
        var sut = _bed.Open();
        Assert.Equal(2, sut.Rows.Count);

        // Both filters start on. Switching off the last one leaves the list as it was, but the
        // toggle really is off: in "target off,habit off,target on" only the target remains at the
        // end.
        foreach (var change in changes.Split(','))
        {
            var toggle = change.StartsWith("habit", StringComparison.Ordinal) ? sut.HabitToggle : sut.TargetToggle;
            // Checks the state before the tap: a step named "off" must start from a toggle that is
            // on, otherwise the tap would do the opposite.
            Assert.Equal(change.EndsWith("off", StringComparison.Ordinal), toggle.IsOn);
            _bed.Bed.Harness.Tap(toggle.Owner);
            _bed.Bed.Harness.Step(2);
        }

        Assert.Equal(expected.Split('|'), Titles(sut));
    }

    [Fact]
    public void Open_EmptyGarden_OneRowWithTheEmptyLook()
    {
        var sut = _bed.Open();

        // An empty garden still yields one row, which shows its empty look in place of the filled
        // one.
        var row = Assert.Single(sut.Rows);
        Assert.True(row.EmptyLook!.ActiveSelf);
        Assert.False(row.FilledLook!.ActiveSelf);
        Assert.Equal(("0 个", "0 轮"), (sut.HabitRunningText.PlainText, sut.TargetCompleteText.PlainText));
    }

    [Fact]
    public void Close_BackgroundTap_ClosesTheRecords()
    {
        var sut = _bed.Open();

        // Taps a bare screen position, because the point is to hit the background and not a
        // control.
        _bed.Bed.Harness.TapAt(new System.Numerics.Vector2(360, 40));
        _bed.Bed.Harness.RunFor(1);

        Assert.True(sut.IsDestroyed);
    }

    private static List<string> Titles(FlowerRecordsPageController sut) => [.. sut.Rows.Select(r => r.Title.PlainText)];
}
