/*
 * Tests the partner's speech bubble on the stub-routed engine: what it says, when it hides and how
 * queued texts wait for a tap. CreateSut attaches the bubble to a small picture inside a card.
 * ShowTipText plays the part of a tap, while further texts arrive through the static
 * OnShowPartnerTip event. Frames are then run until the bubble reaches the state to be checked.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The partner's speech bubble: its queue announced by "...", taps saying one text each, random tips and the fallback text.</summary>
public sealed class PartnerTipControllerTests : IDisposable
{
    private readonly MateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void ShowTipText_NothingQueuedAndNoTips_TypesTheFallbackAndHidesItTwoSecondsAfterTyping()
    {
        var sut = CreateSut();

        _bed.Harness.Run(sut.ShowTipText);
        _bed.RunUntil(() => sut.TipText.State == TypeWriterState.Completed, "the typing to end");

        Assert.Equal("在这里每一分钟都可以增加我的经验", sut.TipText.Label.Text);
        Assert.True(sut.IsShowTip && sut.TipText.Owner.ActiveInHierarchy);
        // The two seconds count from the end of typing, so the bubble is still up at 1.9 s and
        // gone at 2.1 s.
        _bed.RunFor(1.9);
        Assert.True(sut.IsShowTip);
        _bed.RunFor(0.2);
        Assert.False(sut.IsShowTip || sut.TipText.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void ShowTipText_PartnerTipInTheStore_SaysItEscaped()
    {
        // With a single tip in the store, the random choice has only one possible result. Its
        // markup must reach the label escaped, so that it shows as plain characters.
        _bed.Harness.Run(() => UserTipsManager.Instance.BaseData = [new UserTipsDomain { Id = "t1", Location = nameof(UserTipsEnum.PartnerTips), Content = "<b>专注</b>的样子最迷人" }]);
        var sut = CreateSut();

        _bed.Harness.Run(sut.ShowTipText);

        Assert.Equal(RichText.Escape("<b>专注</b>的样子最迷人"), sut.TipText.Label.Text);
    }

    [Fact]
    public void ShowPartnerTip_TwoWhileSpeaking_IndicatorAfterTheBubbleClearsThenEachTapSaysOneInOrder()
    {
        var sut = CreateSut();
        _bed.Harness.Run(sut.ShowTipText);

        _bed.Harness.Run(() =>
        {
            // The full name is needed because System also has an EventHandler.
            Orvio.Core.EventHandler.OnShowPartnerTip("第一句");
            Orvio.Core.EventHandler.OnShowPartnerTip("第二句");
        });
        _bed.RunFor(0.5);
        Assert.False(sut.Image.ActiveSelf);

        // A tap while one is on screen hides the indicator and cuts nothing short.
        _bed.Harness.Run(sut.ShowTipText);
        // Both texts are still waiting, so the tap consumed nothing from the queue.
        Assert.Equal(2, sut.WaitingCount);
        _bed.RunUntil(() => !sut.IsShowTip, "the first text to clear");
        _bed.Harness.Step(2);
        Assert.True(sut.Image.ActiveSelf);
        Assert.Equal("...", sut.TipTextImage.Label.Text);

        _bed.Harness.Run(sut.ShowTipText);
        Assert.Equal(("第一句", false), (sut.TipText.Label.Text, sut.Image.ActiveSelf));
        // The indicator returns only once the first text has cleared, and the next tap then takes
        // the second text and leaves the queue empty.
        _bed.RunUntil(() => sut.Image.ActiveSelf, "the indicator for the second");
        _bed.Harness.Run(sut.ShowTipText);
        Assert.Equal(("第二句", 0), (sut.TipText.Label.Text, sut.WaitingCount));
    }

    private PartnerTipController CreateSut()
    {
        PartnerTipController? tip = null;
        _bed.Harness.Run(() =>
        {
            var card = new SceneObject("Card", _bed.Harness.Canvas);
            card.Rect.StretchFull();
            var picture = new SceneObject("Picture", card);
            picture.Rect.SetSize(148, 148);
            tip = PartnerTipTemplate.Attach(picture, card);
        });
        // One frame runs before the bubble is handed to the test.
        _bed.Harness.Step();
        return tip!;
    }
}
