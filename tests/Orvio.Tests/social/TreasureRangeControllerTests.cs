/*
 * Plays the secret realm from its opening counts to the end of an exploration. ToExplore first
 * checks ExploreTimes, then sends the request, and on a reply puts a MessageBattlePopup in place
 * of the page. A reward in the reply leads from the report's submit button to
 * RewardGainTimeController, while a reply without one leaves just the cancel button. Either way
 * the balances are fetched again from the server only at the end, which the tests follow by
 * counting calls to GameData.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The secret realm on the test engine: its counts, the refusal with no exploration left, and explorations with and without a reward.</summary>
public sealed class TreasureRangeControllerTests : IDisposable
{
    /// <summary>
    /// The path of the balance sync; a call to it marks the moment an exploration is over for the
    /// client.
    /// </summary>
    private const string GameData = "/core/user/game/data";
    private readonly MateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(0, "尚未挑战")]
    [InlineData(12, "第 12 层")]
    public void DataInit_HighestFloor_ShowsTheFloorOrNotYet(int floor, string text)
    {
        // The counts must be in the user record before the page opens, as they are checked after a
        // single step.
        var user = PlayerManager.Instance.BaseData!;
        (user.RunProgress, user.ExploreTimes, user.TimeDews) = (floor, 2, 5);

        var sut = CreateSut();

        Assert.Equal(text, sut.RunProcess.Text);
        Assert.Equal(("行动力：<size=-1><color=green>2</color> ", "时光晶石：<size=-1><color=green>5</color> "), (sut.DescText.Text, sut.Desc2Text.Text));
        Assert.False(sut.MaskObj.ActiveSelf);
        Assert.True(sut.ExploreButton.Interactable);
        Assert.False(sut.TotalRank3Text.Owner.ActiveSelf || sut.MonthRank3Text.Owner.ActiveSelf);
    }

    [Fact]
    public void ToExplore_NoneLeft_MaskedAndTheHintSaysWhyWithoutARequest()
    {
        // ExploreTimes is left as the bed sets it, with no exploration to spend, so the refusal
        // comes from the client alone.
        var sut = CreateSut();

        _bed.Harness.Run(sut.ToExplore);
        _bed.RunFor(0.2);

        Assert.True(sut.MaskObj.ActiveSelf);
        Assert.False(sut.ExploreButton.Interactable);
        var box = Assert.Single(_bed.Shell.MessageBoxes);
        Assert.Equal(("小提示", "行动力不足，浇灌小花、参与摸鱼小队行动可获得行动力", "好的"), (box.Title, box.Message, box.CancelText));
        Assert.Empty(_bed.CallsTo(MateApi.ExplorePath));
    }

    // A reward came with the exploration: the reveal sends nothing of its own, and the balances are synced after it ends.
    [Fact]
    public void ToExplore_PassedWithAReward_ReportReplacesThePageAndTheRewardIsRevealedWithoutAClaim()
    {
        // One exploration is needed here, or ToExplore would stop at the hint before sending
        // anything.
        PlayerManager.Instance.BaseData!.ExploreTimes = 1;
        // The reward string mixes two known codes with an unknown one, to show that the unknown
        // one does not hold up the others.
        _bed.Reply(MateApi.ExplorePath, """{"success":true,"msg":["踏入第1层","守关的石灵挡住了去路","成功通过第1层！"],"reward":{"rewardContent":"TimeDew,1;TimeSeed,3;NoSuchCode,2;"}}""");
        var sut = CreateSut();

        _bed.Harness.Run(sut.ToExplore);
        _bed.RunUntil(() => _bed.Pages<MessageBattlePopup>().FirstOrDefault()?.IsEnded == true, "the report to end");

        // The report has played to its end by now, so the page may be closing or already gone; a
        // destroyed page is tested first and its Popup is then not read.
        Assert.True(sut.IsDestroyed || sut.Popup!.IsClosing);
        var report = _bed.Pages<MessageBattlePopup>().Single();
        // Each message is followed by a line break, the last one too.
        Assert.Equal("踏入第1层\n守关的石灵挡住了去路\n成功通过第1层！\n", report.Content);
        Assert.Equal(("领取奖励", false), (report.SubmitButtonText.Text, report.CancelButton.ActiveSelf));
        Assert.False(report.Sides!.ActiveSelf);
        Assert.Empty(_bed.CallsTo(GameData));
        // Counted after the report and before the tap, so that Skip below leaves just the calls
        // made by the reveal.
        var calls = _bed.Api.Calls.Count;

        _bed.Tap(report.SubmitButton);
        _bed.RunUntil(() => _bed.Pages<RewardGainTimeController>().FirstOrDefault()?.IsCanClose == true, "the reveal to end");

        // The known rewards, 1 crystal and 3 seeds, are in the user record when the reveal ends.
        Assert.Equal((1, 3), (PlayerManager.Instance.BaseData!.TimeDews, PlayerManager.Instance.BaseData!.MyCurrentMonthTimeSeed));
        var cells = _bed.Pages<RewardGainTimeController>().Single().RewardParent.GetComponentsInChildren<TimeRewardItemController>();
        Assert.Equal([("1", "时光晶石"), ("3", "时光火种")], cells.Select(c => (c.ItemAmount!.Text, c.ItemName!.Text)));
        // One sync and nothing else: a claim request would show up as a second path.
        Assert.Equal([GameData], _bed.Api.Calls.Skip(calls).Select(c => c.Path));
        // The unknown code gets no cell; the user is told in a toast, and the log names the source
        // and the code.
        Assert.Contains(_bed.Shell.Toasts, t => t.Message == "未知的奖励，编号NoSuchCode，您的客户端版本可能过低，请及时升级");
        Assert.Contains(_bed.Harness.Errors, e => e.Contains("url:秘境探索,未知的奖励代号NoSuchCode", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"success":false,"msg":["止步第1层"]}""")]
    [InlineData("""{"success":true,"msg":["通过了，却两手空空"]}""")]
    [InlineData("""{"success":true}""")]
    public void ToExplore_NoReward_EndsWithTheFailureButtonOnly(string reply)
    {
        // A lost fight, a win without a reward and a reply without even messages all end alike:
        // the button depends on the reward, not on the success flag, so a win can show 挑战失败 too.
        PlayerManager.Instance.BaseData!.ExploreTimes = 1;
        _bed.Reply(MateApi.ExplorePath, reply);
        var sut = CreateSut();

        _bed.Harness.Run(sut.ToExplore);
        _bed.RunUntil(() => _bed.Pages<MessageBattlePopup>().FirstOrDefault()?.IsEnded == true, "the report to end");

        var report = _bed.Pages<MessageBattlePopup>().Single();
        Assert.Equal((false, true, "挑战失败"), (report.SubmitButton.ActiveSelf, report.CancelButton.ActiveSelf, report.CancelButtonText.Text));

        // Without a reveal the balances are synced once the report closes.
        Assert.Empty(_bed.CallsTo(GameData));
        _bed.RunFor(0.5);
        _bed.Tap(report.CancelButton);
        _bed.RunFor(0.3);
        Assert.Single(_bed.CallsTo(GameData));
    }

    private TreasureRangeController CreateSut()
    {
        var page = _bed.Open<TreasureRangeController>(GlobalPrefabEnum.TreasureRangePrefab);
        _bed.Harness.Step();
        return page;
    }
}
