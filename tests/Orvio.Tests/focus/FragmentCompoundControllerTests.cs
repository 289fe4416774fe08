/*
 * Drives the fragment compounding of the catch panel against stubbed replies, from the count
 * beside the button to the reward popup that ends it. Each test sets the user's balance and, where
 * one is needed, the reply on a CatchBed, takes the controller from a new panel through CreateSut
 * and calls it inside Harness.Run. xUnit builds a new instance for each case, so the balance and
 * the recorded calls start afresh on a new bed every time.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

public sealed class FragmentCompoundControllerTests : IDisposable
{
    private const string Compound = DrawApi.CompoundPath;
    private const string CatchPanelFailure = "获取奖励失败，服务端繁忙";

    private readonly CatchBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The threshold is six fragments: 5 leaves the button dead with the tooltip on, while 6 and 9
    /// swap the two.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    public void ShowBonusDesc_FragmentsAgainstTheCompoundSize_ArmTheButtonOrTheTooltip(int fragments, bool armed)
    {
        _bed.User.BonusFragment = fragments;
        _bed.Reply(Compound, CatchBed.Json(new { rewardContent = "Bonus,1;" }));
        var sut = CreateSut();

        _bed.Harness.Run(sut.ShowBonusDesc);

        Assert.Equal(fragments.ToString(), sut.BonusFragmentAmountText.PlainText);
        Assert.Equal((armed, !armed, armed), (sut.BfButton.Interactable, sut.ToolTipController.Enabled, sut.BfAnimator.ActiveSelf));
        Assert.Equal(armed ? 1 : 0, sut.BfButton.OnClick.ListenerCount);
        // Tapping the button's own object covers the unarmed case as well: with 5 fragments the
        // press must not send a request.
        _bed.Harness.Tap(sut.BfButton.Owner);
        _bed.RunFor(0.5);
        Assert.Equal(armed ? 1 : 0, _bed.CallsTo(Compound).Count());
    }

    // Each host gives the tip of a failed compound and whether a summary line is written.
    [Theory]
    [InlineData(CatchPanelFailure, "合成玉符", 7000, "Bonus,1;TimeDew,3;", CatchPanelFailure, false, false)]
    [InlineData(null, null, 7000, "Bonus,1;TimeDew,3;", "玉符碎片不足6枚，尚不能合成", false, true)]
    [InlineData(CatchPanelFailure, "合成玉符", 6000, "Bonus,1;TimeDew,3;", null, true, true)]
    [InlineData(null, null, 6000, "Bonus,1;TimeDew,3;", null, false, true)]
    [InlineData(CatchPanelFailure, "合成玉符", 6000, "", "合成失败？这几率你都能碰到...", false, false)]
    public void CompoundBonus_ForEachHost_ShowsItsFailureTipAndWritesItsSummary(string? failureText, string? summaryTitle, int code, string rewards, string? tip, bool line, bool refreshed)
    {
        _bed.User.BonusFragment = 6;
        // Code 6000 carries the reward string in its records; any other code carries a message,
        // which becomes the tip when the host has set no FailureText.
        _bed.Route(Compound, (_, _) => Task.FromResult(code == 6000
            ? ApiStub.Envelope(6000, recordsJson: CatchBed.Json(new { rewardContent = rewards }))
            : ApiStub.Envelope(code, "玉符碎片不足6枚，尚不能合成")));
        var sut = CreateSut();
        sut.FailureText = failureText;
        sut.SummaryTitle = summaryTitle;

        _bed.Harness.Run(sut.CompoundBonus);
        // Close is called once the reveal has set IsCanClose, so the test waits for that flag
        // first.
        _bed.RunUntil(() => _bed.Harness.Engine.FindObjectOfType<RewardGainTimeController>() is { IsCanClose: true }, "the reveal's end", 8);
        var popup = _bed.Harness.Engine.FindObjectOfType<RewardGainTimeController>()!;
        _bed.Harness.Run(popup.Close);
        _bed.RunFor(1);

        Assert.Equal("合成玉符", popup.BizDesc);
        // A hidden tip counts as null, whatever text its label still holds.
        Assert.Equal(tip, popup.TipsText.Owner.ActiveSelf ? popup.TipsText.PlainText : null);
        var bonus = RewardItemManager.Instance.FindByCode("Bonus")!;
        var dew = RewardItemManager.Instance.FindByCode("TimeDew")!;
        // "Bonus,1;TimeDew,3;" becomes one bold line with the amounts 1 and 3, each between the
        // item's title and unit.
        Assert.Equal(line ? [$"<b>合成玉符: {bonus.Title}1{bonus.UnitDesc}, {dew.Title}3{dew.UnitDesc}</b>"] : [], _bed.LogLines);
        // A refused compound reloads the user data for the host without its own FailureText; an
        // empty reward string does not reload it.
        Assert.Equal(refreshed, _bed.CallsTo(UserApi.GameDataPath).Any());
        Assert.Empty(_bed.Host.Countdown);
    }

    [Fact]
    public void UserInfoRefresh_BalanceChangedElsewhere_ShowsTheNewCountAtOnce()
    {
        // A big-bag draw on the reward panel credits fragments; the catch panel's count must follow.
        _bed.User.BonusFragment = 0;
        var sut = CreateSut();
        _bed.Harness.Run(sut.ShowBonusDesc);

        _bed.Harness.Run(() =>
        {
            _bed.User.BonusFragment = 7;
            // The full name avoids a clash with System.EventHandler.
            Orvio.Core.EventHandler.OnUserInfoRefresh();
        });

        Assert.Equal(("7", true), (sut.BonusFragmentAmountText.PlainText, sut.BfButton.Interactable));
    }

    [Fact]
    public void CompoundBonus_TooFewFragments_SendsNothing()
    {
        _bed.User.BonusFragment = 5;
        var sut = CreateSut();

        // Calling the method directly goes round the disabled button, so this checks the method's
        // own balance test.
        _bed.Harness.Run(sut.CompoundBonus);
        _bed.RunFor(1);

        Assert.Empty(_bed.CallsTo(Compound));
        Assert.Null(_bed.Harness.Engine.FindObjectOfType<RewardGainTimeController>());
    }

    private FragmentCompoundController CreateSut() => _bed.CreatePanel().FragmentCompound;
}
