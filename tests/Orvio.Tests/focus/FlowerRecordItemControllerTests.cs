/*
 * Checks how the records page turns a series of flowers into one row, and what that row's buttons
 * do. RecordsBed.Add stores the flowers, Open builds the page, and the rows are read from its Rows
 * list, so all flowers have to be added before Open. The text tests look at title, subtitle, time
 * and status label of running and ended series. The others tap rows through the harness and follow
 * ContinueFlower to its confirmation, the planting request and the closing of the page.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

public sealed class FlowerRecordItemControllerTests : IDisposable
{
    private readonly RecordsBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_RunningRoundAfterTwoEarlier_ShowsRoundAndDayBehindTheYellowLabel()
    {
        // Two ended rounds and the running one share series "s1", which makes this round 3; day 3
        // comes from keepDays.
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1");
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Abandoned, "s1");
        _bed.Add("早起<b>读书</b>", FlowerTypeEnum.Habit, FlowerStatusEnum.Normal, "s1", keepDays: 3, location: 1, appointed: "07:00", lastKeep: RecordsBed.Today);

        var row = Assert.Single(_bed.Open().Rows);

        // The tags in the title survive in PlainText, so a user's title is shown literally and not
        // read as markup.
        Assert.Equal("【微习惯】早起<b>读书</b>", row.Title.PlainText);
        // Text is compared here instead of PlainText because the colour tag is part of what is
        // checked.
        Assert.Equal("<color=yellow>进行中</color>    第3轮    第3天", row.Subtitle.Text);
        Assert.Equal("每日07:00  25分钟", row.TimeDesc.PlainText);
        // The flower was kept today and is not ripe at 3 days, so the row has nothing to ask for
        // and hides the label.
        Assert.False(row.StatusDesc.Owner.ActiveSelf);
        Assert.False(row.IsEnded);
    }

    // The running flower's day: (kept days, last kept days ago; none: never) and what the row says of it.
    [Theory]
    [InlineData(7, 1, RecordItemTexts.Ripe)]
    [InlineData(3, 1, RecordItemTexts.NeedWater)]
    [InlineData(3, null, RecordItemTexts.NeedWater)]
    [InlineData(3, 0, null)]
    public void FlowerStatusDesc_RunningFlower_RipeBeforeThirstyElseTheTemplatesLook(int keepDays, int? keptDaysAgo, string? expected)
    {
        // Seven kept days give the ripe text even though the last watering was yesterday. With 3
        // days, yesterday or never gives the thirsty text, and today gives none.
        _bed.Add("喝水", FlowerTypeEnum.Habit, FlowerStatusEnum.Normal, "s1", keepDays, 1, lastKeep: keptDaysAgo is { } ago ? RecordsBed.Today.AddDays(-ago).AddHours(9) : null);

        var row = Assert.Single(_bed.Open().Rows);

        // A hidden label is read as null, so leftover text in it does not count.
        Assert.Equal(expected, row.StatusDesc.Owner.ActiveSelf ? row.StatusDesc.PlainText : null);
    }

    /// <summary>
    /// A missing or unknown type leaves two spaces where the type's label would be, while
    /// "microtarget" is matched regardless of case. Zero minutes and no appointment reduce the time
    /// to the bare word for daily.
    /// </summary>
    [Theory]
    [InlineData(null, "  读书", "每日")]
    [InlineData("Weekly", "  读书", "每日")]
    [InlineData("microtarget", "【小目标】读书", "每日")]
    public void DataInit_TypeAndNoAppointment_TitleAndTimeFallBack(string? type, string title, string time)
    {
        // The type is set as a raw string afterwards, since the enum parameter cannot carry values
        // such as "Weekly".
        var flower = _bed.Add("读书", null, FlowerStatusEnum.Harvested, null, minutes: 0);
        flower.FlowerType = type;

        var row = Assert.Single(_bed.Open().Rows, r => r.FlowersObj.Count > 0);

        Assert.Equal((title, time), (row.Title.PlainText, row.TimeDesc.PlainText));
    }

    [Fact]
    public void DataInit_ThreeHarvestedRounds_ShowsTheEndedFormatAndATapOpensOnlyOneRowsButtons()
    {
        for (var i = 0; i < 3; i++)
        {
            _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1");
        }

        _bed.Add("夜跑", FlowerTypeEnum.Habit, FlowerStatusEnum.Abandoned, "s2");
        var rows = _bed.Open().Rows;
        var reading = rows.Single(r => r.FlowersObj[0].SeriesCode == "s1");
        var running = rows.Single(r => r.FlowersObj[0].SeriesCode == "s2");

        // An ended row counts all its rounds, here 3 and 1, and its label tells a harvested series
        // from an abandoned one.
        Assert.Equal("轮休中    已经历3轮", reading.Subtitle.Text);
        Assert.Equal("已废弃    已经历1轮", running.Subtitle.Text);
        // Opening the second row's buttons closes the first row's, and a second tap on the same
        // row closes its own.
        _bed.Bed.Harness.Tap(reading.Owner);
        Assert.True(reading.ButtonGroup.ActiveSelf);
        _bed.Bed.Harness.Tap(running.Owner);
        Assert.True(running.ButtonGroup.ActiveSelf);
        Assert.False(reading.ButtonGroup.ActiveSelf);
        _bed.Bed.Harness.Tap(running.Owner);
        Assert.False(running.ButtonGroup.ActiveSelf);
    }

    [Fact]
    public void DataInit_ThreeFlowersGrowing_AnEndedRowDoesNotOpenItsButtons()
    {
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1");
        // Fills pots 0 to 2 with separate series, so there is no pot left to continue the ended
        // one in.
        for (var pot = 0; pot < 3; pot++)
        {
            _bed.Add("目标" + pot, FlowerTypeEnum.MicroTarget, FlowerStatusEnum.Normal, "g" + pot, 1, pot);
        }

        var ended = _bed.Open().Rows.Single(r => r.IsEnded);
        _bed.Bed.Harness.Tap(ended.Owner);

        Assert.False(ended.ButtonGroup.ActiveSelf);
    }

    [Fact]
    public void ContinueFlower_ItsLastPotFree_AsksNamingThatPotThenPlantsTheSeriesThereAndClosesTheRecords()
    {
        _bed.Bed.Reply("""{"id":"f99","seriesCode":"s1","startDate":"2026-12-28T00:00:00"}""");
        PlayerManager.Instance.BaseData!.TimeDews = 20;
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1", location: 1, appointed: "07:00");
        var page = _bed.Open();
        var row = Assert.Single(page.Rows);
        _bed.Bed.Harness.Tap(row.Owner);

        _bed.Bed.Harness.Tap(FlowerRecordsTemplate.ContinueButtonName);
        _bed.Bed.Harness.RunFor(0.5);

        // Locations count from 0 and the text from 1, so location 1 is named as pot 2.
        Assert.Equal("时光花（早起读书）即将种植在2号花盆", row.ContinueBox!.MessageLabel.PlainText);
        _bed.Bed.Harness.Tap(row.ContinueBox.SubmitButton);
        // Planting ends after the server's answer, so the engine runs until the page is gone
        // before the request and the garden are checked.
        _bed.Bed.Api.RunUntil(_bed.Bed.Harness, () => page.IsDestroyed, "the records closed after planting", TimeSpan.FromSeconds(5));

        var call = Assert.Single(_bed.Bed.Api.Calls);
        Assert.Equal("/flower/add", call.Path);
        Assert.Contains("\"seriesCode\":\"s1\"", call.BodyText, StringComparison.Ordinal);
        Assert.Contains("\"location\":1", call.BodyText, StringComparison.Ordinal);
        // The id comes from the reply, which carries neither title nor time; those two must be
        // copied from the earlier flower.
        var planted = YardManager.Instance.FindFlowerAtLocation(1)!;
        Assert.Equal(("f99", "早起读书", "07:00"), (planted.Id, planted.Title, planted.AppointedTime));
    }

    [Fact]
    public void ContinueFlower_NoFreePot_AlertsAndAsksNothing()
    {
        _bed.Add("早起读书", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1", location: 1);
        // A growing flower of another series now holds pot 1, the one the ended series last used.
        _bed.Add("写完论文", FlowerTypeEnum.MicroTarget, FlowerStatusEnum.Normal, "s2", 2, 1);
        var row = _bed.Open().Rows.Single(r => r.IsEnded);

        // Called directly, without opening the row's buttons. ContinueBox stays null because the
        // refusal comes before the question.
        _bed.Bed.Harness.Run(row.ContinueFlower);

        Assert.Null(row.ContinueBox);
        var toast = Assert.Single(_bed.Shell.Toasts);
        Assert.Equal((NotificationLevel.Alert, "当下没有空闲的花盆可种植", 3f), (toast.Level, toast.Message, toast.DurationSeconds));
        Assert.Empty(_bed.Bed.Api.Calls);
    }

    /// <summary>
    /// InlineData accepts only constants, so these short names stand in for the controller's texts
    /// in the attributes above.
    /// </summary>
    private static class RecordItemTexts
    {
        public const string Ripe = FlowerRecordItemController.RipeText;
        public const string NeedWater = FlowerRecordItemController.NeedWaterText;
    }
}
