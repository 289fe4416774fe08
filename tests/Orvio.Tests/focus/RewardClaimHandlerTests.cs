/*
 * Runs RewardClaimHandler against a real reveal popup on a test engine and checks what appears,
 * when, and which callbacks run. Each test builds a handler from a delayed reply or a ready
 * record, opens the popup with the handler's Reveal method, then lets RevealBed.Watch step frames
 * and note the first moment of every cell, the tip and closability. Times are seconds since the
 * popup opened. Expected balances rely on the new user that the bed installs for each test.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Player;

namespace Orvio.Tests.Focus;

public sealed class RewardClaimHandlerTests : IDisposable
{
    private const string Path = "/core/user/time/reward/open";
    /// <summary>
    /// Moments are read only after a whole frame has run, so they can land slightly late; 50 ms
    /// absorbs that and still tells a 0.7 s step from a 1 s one.
    /// </summary>
    private const double Tolerance = 0.05;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each data row gets its own
    /// engine, toast recorder and user.
    /// </summary>
    private readonly RevealBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // A reply 0.2 s after opening: the first cell at the popup's minimum, the others one gap
    // apart, the refresh and end one gap after the last, closable 700 ms after that.
    [Theory]
    [InlineData(1000, new[] { 0.7, 1.7, 2.7 }, 3.7, 4.4)]
    [InlineData(700, new[] { 0.7, 1.4, 2.1 }, 2.8, 3.5)]
    public void Reveal_ThreeRewardsArrivingEarly_RevealsAtTheMinimumThenGapApartAndEndsInTime(int gapMs, double[] cells, double refreshAt, double closableAt)
    {
        double? refreshed = null;
        // Declared before the handler because the Refresh lambda captures the variable, while
        // opening the popup needs the handler. It is assigned by the time Refresh runs, which is
        // after the last reward.
        RewardGainTimeController sut = null!;
        var handler = new RewardClaimHandler(Path, RevealBed.ReplyAfter(200, Success("TimeDew,2;Bonus,1;TimeDew,3;")))
        {
            RevealGapMs = gapMs,
            Refresh = () => refreshed = _bed.Since(sut),
        };
        sut = _bed.Open(handler.Reveal);

        // Half a second more than needed, so that a late unlock shows up as a wrong time and not
        // as a missing one.
        var timeline = _bed.Watch(sut, closableAt + 0.5);

        Assert.Equal(cells.Length, timeline.Cells.Count);
        // Zip stops at the shorter list, so the count check above is what catches a missing or
        // extra cell.
        Assert.All(cells.Zip(timeline.Cells), p => Assert.InRange(p.Second, p.First - Tolerance, p.First + Tolerance));
        Assert.InRange(refreshed!.Value, refreshAt - Tolerance, refreshAt + Tolerance);
        Assert.InRange(timeline.Closable!.Value, closableAt - Tolerance, closableAt + Tolerance);
        // The two TimeDew entries add up, 2 + 3 = 5, and the trailing semicolon yields no fourth
        // reward.
        Assert.Equal((5, 1), (_bed.User.TimeDews, _bed.User.Bonus));
        Assert.Null(timeline.Tip);
    }

    [Fact]
    public void Reveal_UnknownCode_AnnouncedLoggedAndSkippedWithoutAWait()
    {
        var revealed = new List<string>();
        var handler = new RewardClaimHandler(Path, RevealBed.ReplyAfter(0, Success("TimeDew,1;Mystery,2;Bonus,3;")))
        {
            OnRevealed = (item, amount) => revealed.Add(item.Code + "," + amount),
        };
        var sut = _bed.Open(handler.Reveal);

        var timeline = _bed.Watch(sut, 3.5);

        Assert.Equal(["TimeDew,1", "Bonus,3"], revealed);
        // The unknown code sits between the two known ones. If it used up a gap, Bonus would
        // appear at 2.7 instead of 1.7. No RevealGapMs is set here, so this also pins the default
        // gap at one second.
        Assert.InRange(timeline.Cells[1], 1.7 - Tolerance, 1.7 + Tolerance);
        var toast = Assert.Single(_bed.Shell.Toasts);
        Assert.Equal((NotificationLevel.Alert, "未知的奖励，编号Mystery，您的客户端版本可能过低，请及时升级", 3f), (toast.Level, toast.Message, toast.DurationSeconds));
        Assert.Contains("url:" + Path + ",未知的奖励代号Mystery", _bed.Harness.Errors);
        // An unknown code must not stop the rewards after it from being credited.
        Assert.Equal((1, 3), (_bed.User.TimeDews, _bed.User.Bonus));
    }

    // What a claim that reveals nothing shows; each ends, so the popup is closable 700 ms after
    // its tip. Only a claim the server granted starts the balance sync.
    [Theory]
    [InlineData("refused", null, "今日次数已用完", false)]
    [InlineData("refused", "奖励获取失败!", "奖励获取失败!", false)]
    [InlineData("no result", null, "未获得奖励", true)]
    [InlineData("", null, "未获得奖励。", true)]
    [InlineData("TimeDew,;", null, "奖励获取失败", true)]
    public void Reveal_ClaimWithNothingToReveal_ShowsItsTipAndEnds(string reply, string? failureText, string expectedTip, bool claimed)
    {
        var calls = new List<string>();
        // Two keywords pick a refusal and a success without a record; every other value is used as
        // the record's reward string.
        var response = reply switch
        {
            "refused" => ResponseBody<RewardWinningRecordDomain>.ResultFailure(ResponseErrorEnum.ServerError, 7000, "今日次数已用完"),
            "no result" => ResponseBody<RewardWinningRecordDomain>.ResultSuccess(null),
            _ => Success(reply),
        };
        // NoResultText and EmptyText differ only in the final full stop, which lets the tip reveal
        // which branch ran. A refusal shows the server's message unless FailureText replaces it.
        var handler = new RewardClaimHandler(Path, RevealBed.ReplyAfter(100, response))
        {
            FailureText = failureText,
            NoResultText = "未获得奖励",
            EmptyText = "未获得奖励。",
            OnFailed = () => calls.Add("failed"),
            OnClaimed = () => calls.Add("claimed"),
            Refresh = () => calls.Add("refresh"),
            SyncAfterEnd = () =>
            {
                calls.Add("sync");
                return Task.CompletedTask;
            },
        };
        var sut = _bed.Open(handler.Reveal);

        var timeline = _bed.Watch(sut, 2);

        Assert.Equal(expectedTip, sut.TipsText.Text);
        // The reply is there after 0.1 s, but the tip still waits for the popup's 0.7 s minimum.
        Assert.InRange(timeline.Tip!.Value, 0.7 - Tolerance, 0.7 + Tolerance);
        Assert.InRange(timeline.Closable!.Value, 1.4 - Tolerance, 1.4 + Tolerance);
        Assert.Empty(timeline.Cells);
        // The whole list is compared, so this also proves the order of the calls and that Refresh
        // is not called when nothing was revealed.
        Assert.Equal(claimed ? ["claimed", "sync"] : ["failed"], calls);
        // Only the entry without an amount is logged with the request's path; the other rows must
        // leave no such error.
        Assert.Equal(reply == "TimeDew,;", _bed.Harness.Errors.Any(e => e.StartsWith("url:" + Path + ",", StringComparison.Ordinal)));
    }

    // The sync of a claim comes after the end, when every reward is credited, so its totals
    // replace the local credits; a handler without a claim does the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reveal_WithABalanceSync_StartsItOnlyAfterTheRevealEnded(bool sendsClaim)
    {
        var record = RevealBed.Record("TimeDew,2;Power,1;");
        RewardGainTimeController sut = null!;
        (double At, int Cells, bool Closable)? syncStart = null;
        double? refreshed = null;
        var sync = () =>
        {
            syncStart = (_bed.Since(sut), sut.RewardParent.ChildCount, sut.IsCanClose);
            return Task.CompletedTask;
        };
        // One form sends a claim, the other starts from a record already at hand with a label in
        // place of the path. Both must give the same timing.
        var handler = sendsClaim
            ? new RewardClaimHandler(Path, RevealBed.ReplyAfter(0, ResponseBody<RewardWinningRecordDomain>.ResultSuccess(record))) { SyncAfterEnd = sync, Refresh = () => refreshed = _bed.Since(sut) }
            : new RewardClaimHandler("岚客挑战", record) { SyncAfterEnd = sync, Refresh = () => refreshed = _bed.Since(sut) };
        sut = _bed.Open(handler.Reveal);

        // Two rewards appear at 0.7 and 1.7, so the end falls at 2.7. The two watches run on from
        // each other, to 2.6 and then 2.9, and so bracket that moment.
        _bed.Watch(sut, 2.6);
        Assert.Null(syncStart);
        _bed.Watch(sut, 0.3);

        Assert.NotNull(syncStart);
        Assert.InRange(syncStart.Value.At, 2.7 - Tolerance, 2.7 + Tolerance);
        // Comparing with null gives false, so this also fails if Refresh never ran.
        Assert.True(syncStart.Value.At >= refreshed);
        // Both cells are present and the popup is still locked, as it becomes closable only 700 ms
        // after the end.
        Assert.Equal((2, false), (syncStart.Value.Cells, syncStart.Value.Closable));
    }

    [Fact]
    public void Reveal_OpenersStepThrows_ShowsTheFailureTipLogsAndStillEnds()
    {
        var handler = new RewardClaimHandler(Path, RevealBed.ReplyAfter(0, Success("TimeDew,2;")))
        {
            // OnClaimed runs once the reply is in and before the first reward, so throwing here
            // leaves the popup without cells.
            OnClaimed = () => throw new InvalidOperationException("页面已关闭"),
        };
        var sut = _bed.Open(handler.Reveal);

        var timeline = _bed.Watch(sut, 1.6);

        Assert.Equal(RewardClaimHandler.DefaultFailureText, sut.TipsText.Text);
        Assert.Contains(_bed.Harness.Errors, e => e.Contains("页面已关闭", StringComparison.Ordinal));
        // Closable at 1.4 means that the end was still signalled at 0.7, despite the exception.
        Assert.InRange(timeline.Closable!.Value, 1.4 - Tolerance, 1.4 + Tolerance);
        Assert.Empty(timeline.Cells);
    }

    private static ResponseBody<RewardWinningRecordDomain> Success(string rewards) =>
        ResponseBody<RewardWinningRecordDomain>.ResultSuccess(RevealBed.Record(rewards));
}
