/*
 * Tests the focus log that opens as a popup page of its own, with a text, a scroll view and two
 * buttons. CreateSut opens it through GlobalPrefabManager, and each test then drives it through
 * the harness with calls, taps and elapsed time. Lines come a second apart until the text is
 * tapped, while the buttons close the popup first and run their actions shortly after.
 */
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class FocusLogShowControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void AddMessages_Untapped_EachWrittenLineWaitsASecondAndABlankOneNone()
    {
        var sut = CreateSut();

        // Timeline: line one at 0 s, the blank line and line three by 1.05 s, line four by 2.05 s,
        // and completion by 3.15 s, because the last line has its pause too.
        var task = _harness.Start(() => sut.AddMessages(["正在记录行动日志", "", "记录成功", "获得时光晶石 3 枚"]));

        Assert.Equal("正在记录行动日志\n", sut.Message.Text);
        _harness.RunFor(0.95);
        Assert.Equal("正在记录行动日志\n", sut.Message.Text);
        _harness.RunFor(0.1);
        Assert.Equal("正在记录行动日志\n\n记录成功\n", sut.Message.Text);
        _harness.RunFor(1);
        Assert.EndsWith("获得时光晶石 3 枚\n", sut.Message.Text, StringComparison.Ordinal);
        Assert.False(task.IsCompleted);
        _harness.RunFor(1.1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void AddMessages_TappedMidway_TheRestFollowWithoutWaitingAlsoInALaterBatch()
    {
        var sut = CreateSut();
        var task = _harness.Start(() => sut.AddMessages(["第一行", "第二行", "第三行"]));
        _harness.RunFor(0.3);
        Assert.Equal("第一行\n", sut.Message.Text);

        // Tapping the text ends the current wait and switches later waits off. Two frames are
        // enough for the remaining lines.
        _harness.Tap(sut.Message.Owner);
        _harness.Step(2);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("第一行\n第二行\n第三行\n", sut.Message.Text);
        // The tap is remembered by the controller, so a new batch finishes inside Start with no
        // time passing.
        var later = _harness.Start(() => sut.AddMessages(["第四行", "第五行"]));
        Assert.True(later.IsCompletedSuccessfully);
        Assert.EndsWith("第四行\n第五行\n", sut.Message.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void SetButton_CalledTwice_AddsActionsShowsOnlyNamedButtonsAndSubmitClosesThenRunsThemLater()
    {
        var sut = CreateSut();
        var ran = new List<string>();
        _harness.Run(() =>
        {
            // The cancel action comes without a cancel text, so its button must stay hidden.
            sut.SetButton("好的", () => ran.Add("first"), null, () => ran.Add("cancel"));
            // A blank text keeps the earlier caption, while the action joins the first one. Both
            // then run in the order they were added.
            sut.SetButton(" ", () => ran.Add("second"), null, null);
        });
        _harness.RunFor(0.5);

        Assert.True(sut.SubmitButton.Owner.ActiveSelf);
        Assert.Equal("好的", sut.SubmitButtonText.PlainText);
        Assert.False(sut.CancelButton.Owner.ActiveSelf);

        _harness.Tap(sut.SubmitButton.Owner);
        // At 0.15 s the popup is already closing but no action has run; by 0.25 s both have. The
        // page itself is destroyed later, within the next second.
        _harness.RunFor(0.15);
        Assert.True(sut.Popup.IsClosing);
        Assert.Empty(ran);
        _harness.RunFor(0.1);
        Assert.Equal(["first", "second"], ran);
        _harness.RunFor(1);
        Assert.True(sut.IsDestroyed);
    }

    // (text before, text after)
    [Theory]
    [InlineData("第一行\n第二行\n", "第一行\n")]
    [InlineData("只有一行\n", "")]
    [InlineData("第一行\n\n\n第二行\n", "第一行\n")]
    [InlineData("", "")]
    public void RemoveEndLine_Text_DropsTheLastLine(string before, string after)
    {
        var sut = CreateSut();
        _harness.Run(() => sut.Message.Text = before);

        _harness.Run(sut.RemoveEndLine);

        Assert.Equal(after, sut.Message.Text);
    }

    [Fact]
    public void SetMessage_ButtonsShown_HidesThemAndHandsOverTheTextAndScroll()
    {
        var sut = CreateSut();
        // Shows both buttons first, so that the check for hidden ones depends on SetMessage.
        _harness.Run(() => sut.SetButton("确定", null, "取消", null));
        (Label, ScrollView)? handed = null;

        // The callback receives the controller's own label and scroll view, not copies, so it can
        // write to the log directly.
        _harness.Run(() => sut.SetMessage((label, scroll) =>
        {
            label.Text = string.Empty;
            handed = (label, scroll);
        }));

        Assert.Equal((sut.Message, sut.Scrollbar), handed);
        Assert.False(sut.SubmitButton.Owner.ActiveSelf || sut.CancelButton.Owner.ActiveSelf);
    }

    private FocusLogShowController CreateSut()
    {
        FocusLogShowController? sut = null;
        _harness.Run(() => sut = GlobalPrefabManager.Instance.OpenPage(FocusLogShowTemplate.Create()).GetComponent<FocusLogShowController>());
        // Gives the popup half a second after opening before a test taps or reads it.
        _harness.RunFor(0.5);
        return sut!;
    }
}
