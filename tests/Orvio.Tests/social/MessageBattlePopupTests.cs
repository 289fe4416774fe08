/*
 * Checks the battle report popup by advancing engine time and reading its texts, bars, marks and
 * buttons just before and just after a pause is due. Battle builds a decided reply from the JSON
 * in MateBed, which one test plays through TimeMateArenaItemController.Replay; the others call the
 * popup's own methods directly. Tests that need a popup open it with CreateSut and change it
 * inside Harness.Run. xUnit builds a new instance for each case, so each gets its own bed, which
 * Dispose ends.
 */
using System.Text.Json;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The battle report: a decided battle replayed step by step with its floaters, life bars that never go NaN, the line-by-line reveal and the end buttons.</summary>
public sealed class MessageBattlePopupTests : IDisposable
{
    private readonly MateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The three cases replay the same steps, in which the opponent runs out of life. The closing
    /// button therefore follows Won and Reward: a win with a reward shows submit, while a win
    /// without one and a loss both show cancel with different texts.
    /// </summary>
    [Theory]
    [InlineData(true, true, "领取奖励", null)]
    [InlineData(true, false, null, "结束挑战")]
    [InlineData(false, false, null, "挑战失败")]
    public void Replay_FourStepsTwoWithEffect_PlaysEachStepThenShowsTheOutcomesButtonAfterTheirPauses(bool won, bool reward, string? submit, string? cancel)
    {
        var battle = Battle(won, reward);
        var sut = CreateSut();
        var closed = 0;

        // The replay is started and not awaited, so the test can stop it at chosen moments by
        // running frames and look at the popup between two steps.
        var replay = _bed.Harness.Start(async () =>
        {
            await TimeMateArenaItemController.Replay(sut, battle, () => closed++);
            return true;
        });

        // The first effect lands on the opponent at 0.717 s: its floater flies and its bar empties.
        _bed.RunFor(0.8);
        Assert.Equal("0 / 30", sut.EnemyBloodText.Text);
        Assert.Equal(0f, sut.EnemyBloodSlicedImage.FillAmount);
        Assert.Equal("-30", sut.EnemyFloaterText.Text);
        Assert.True(sut.EnemyFloaterText.Alpha > 0.9f);
        Assert.Equal("100 / 100", sut.OurBloodText.Text);

        // A dodge floats its text and takes no life.
        _bed.RunFor(1.3);
        Assert.Equal("闪避", sut.OurFloaterText.Text);
        Assert.Equal(1f, sut.OurBloodSlicedImage.FillAmount);

        // The failure mark comes 1.5 s after the side's life ran out.
        Assert.False(sut.EnemyFailureObj.ActiveSelf);
        _bed.RunFor(0.2);
        Assert.True(sut.EnemyFailureObj.ActiveSelf);

        // 2 × 1266 + 2 × 717 = 3966 ms of pauses before the end.
        _bed.RunFor(3.9 - 2.3);
        // 3.9 s have been run and the pauses add up to 3.966 s, so the report must still be
        // open-ended here; the next 0.1 s passes that point.
        Assert.False(sut.IsEnded);
        _bed.RunFor(0.1);
        Assert.True(replay.IsCompleted);
        Assert.Equal(submit is not null, sut.SubmitButton.ActiveSelf);
        Assert.Equal(cancel is not null, sut.CancelButton.ActiveSelf);
        Assert.Equal(submit ?? cancel, (submit is not null ? sut.SubmitButtonText : sut.CancelButtonText).Text);
        // Each message is written with a line break after it, so splitting four messages gives a
        // fifth, empty entry.
        Assert.Equal(["乱斗开始", "晨光的伙伴发起攻击", "晨光的伙伴闪开了", "晨光的伙伴赢得了这场乱斗！", string.Empty], sut.Content.Split('\n'));
        Assert.Contains(RichText.Escape("<color=red>青禾"), sut.EnemyNameText.Text, StringComparison.Ordinal);
        // Reaching the end only shows the button. The close callback has not run, because nobody
        // has tapped it.
        Assert.Equal(0, closed);
    }

    [Fact]
    public void OutPutToOurPart_HurtBeyondLife_ShowsLifeBelowZeroAnEmptyBarAndTheFailureMarkLater()
    {
        var sut = CreateSut();
        _bed.Harness.Run(() => sut.SetOurPartInfo(new TimeMateSimpleDomain { Name = "晨光", Level = 2, Blood = 100 }));

        // 100 life minus 120 hurt leaves -20: the text shows the negative number while the bar
        // stops at 0.
        _bed.Harness.Run(() => sut.OutPutToOurPart(new BattleDetailDomain { Effect = true, Target = true, Hurt = 120 }));

        Assert.Equal(("-20 / 100", 0f), (sut.OurBloodText.Text, sut.OurBloodSlicedImage.FillAmount));
        // The mark is due 1.5 s after the hit, so it is checked at 1.4 s and again at 1.6 s.
        _bed.RunFor(1.4);
        Assert.False(sut.OurFailureObj.ActiveSelf);
        _bed.RunFor(0.2);
        Assert.True(sut.OurFailureObj.ActiveSelf);
    }

    // A side that starts without life draws an empty bar: never NaN, never beyond full.
    [Theory]
    [InlineData(50, 100, 0.5f)]
    [InlineData(-20, 100, 0f)]
    [InlineData(150, 100, 1f)]
    [InlineData(0, 0, 0f)]
    [InlineData(-5, 0, 0f)]
    [InlineData(5, -10, 0f)]
    public void BarFill_LeftOfFull_IsTheShareWithinZeroAndOne(int left, int full, float fill) =>
        Assert.Equal(fill, MessageBattlePopup.BarFill(left, full));

    [Fact]
    public void SetOurPartInfo_SideWithoutLife_DrawsAnEmptyBar()
    {
        var sut = CreateSut();

        // Zero life makes the share 0 / 0, which is NaN in plain float division, and the hit then
        // makes it -5 / 0. Both have to end as an empty bar.
        _bed.Harness.Run(() => sut.SetOurPartInfo(new TimeMateSimpleDomain { Blood = 0 }));
        _bed.Harness.Run(() => sut.OutPutToOurPart(new BattleDetailDomain { Hurt = 5 }));

        Assert.Equal(0f, sut.OurBloodSlicedImage.FillAmount);
        Assert.False(float.IsNaN(sut.OurBloodSlicedImage.FillAmount));
        Assert.Equal("-5 / 0", sut.OurBloodText.Text);
    }

    // Three lines and a blank one: 3 × 917 ms, the blank adds no pause; an empty list ends at once.
    [Theory]
    [InlineData(new[] { "踏入第1层", "", "守关的石灵挡住了去路", "成功通过" }, 2.751)]
    [InlineData(new string[0], 0)]
    public void SetInfo_Lines_RevealsThemOneByOneThenTheButton(string[] lines, double pausesSeconds)
    {
        var sut = CreateSut();

        _bed.Harness.Run(() => sut.SetInfo(lines, null, null, "挑战失败", null));

        // For three spoken lines this stops at 2.701 s, just short of the 2.751 s of pauses. For
        // the empty list it runs no time at all, and the button must already be there.
        _bed.RunFor(Math.Max(0, pausesSeconds - 0.05));
        Assert.Equal(pausesSeconds == 0, sut.CancelButton.ActiveSelf);
        // The extra four frames per line leave room for each pause to end on a frame boundary a
        // little later than its nominal length.
        _bed.RunFor(0.05 + (lines.Length * 4 * _bed.Harness.Frame.TotalSeconds));
        Assert.True(sut.CancelButton.ActiveSelf);
        Assert.False(sut.SubmitButton.ActiveSelf);
        // The blank line costs no pause but still adds its own line break to the content.
        Assert.Equal(string.Concat(lines.Select(l => l + "\n")), sut.Content);
    }

    [Fact]
    public void Submit_ClosesTheReportFirstAndRunsItsListeners200msLater()
    {
        var sut = CreateSut();
        var submitted = 0;
        _bed.Harness.Run(() => sut.SetEnd("领取奖励", () => submitted++, null, null));
        _bed.RunFor(0.6);

        _bed.Tap(sut.SubmitButton);

        // The tap has started the closing, yet the listener waits. A further 0.21 s takes it past
        // its 200 ms delay.
        Assert.True(sut.Popup.IsClosing);
        Assert.Equal(0, submitted);
        _bed.RunFor(0.21);
        Assert.Equal(1, submitted);
    }

    [Fact]
    public void SetEnd_BothTextsBlank_ShowsNoButton()
    {
        var sut = CreateSut();

        // A listener is passed along with the blank text, which shows that the text alone decides
        // whether the button appears.
        _bed.Harness.Run(() => sut.SetEnd(" ", () => { }, null, null));

        Assert.False(sut.SubmitButton.ActiveSelf || sut.CancelButton.ActiveSelf);
    }

    private MessageBattlePopup CreateSut() => _bed.Open<MessageBattlePopup>(GlobalPrefabEnum.BattleMessagePrefab);

    private static BattleReply Battle(bool won, bool reward)
    {
        // The document is disposed on return, so the reply is read from it first. The copy then
        // changes only Won and Reward and keeps the steps and both sides.
        using var json = JsonDocument.Parse(MateBed.Won);
        var battle = BattleReply.Read(json.RootElement);
        return battle with { Won = won, Reward = reward ? battle.Reward : null };
    }
}
