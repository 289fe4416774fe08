/*
 * Tests the log panel that LogPanelTemplate.CreateFocusLog builds: how it writes lines, scrolls,
 * shows its footer and runs its progress bar. Tests take a controller from CreateSut, or from
 * CreateSutWithFooter when they need buttons or the bar, and touch it only through the shared
 * harness, which runs actions on the engine and moves its clock. Start returns the task of an
 * asynchronous call, so a test can check what was written at once, then step frames or seconds and
 * check when the task ends. Timing checks come in pairs, one just before a deadline and one just
 * after it.
 */
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class FocusLogShow2ControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The rows cover null, empty, spaces and a tab. Each must return a finished task with no frame
    /// stepped, so a caller awaiting a blank item loses no time.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void AddMessage_BlankItem_CompletesAtOnceAndAddsNothing(string? item)
    {
        var sut = CreateSut();
        // Text is put in first so that a stray newline from the blank item would show up in the
        // comparison.
        _harness.Run(() => sut.Message.Text = "已有\n");

        var task = _harness.Start(() => sut.AddMessage(item));

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("已有\n", sut.Message.Text);
    }

    [Fact]
    public void AddMessage_Line_IsAppendedAtOnceAndCompletesWhenScrolledIntoView()
    {
        var sut = CreateSut();
        Fill(sut, 30);
        // Puts the scroll position at 1, away from the 0 the test expects at the end, so the jump
        // made by AddMessage can be seen.
        _harness.Run(() => sut.Scrollbar.VerticalNormalized = 1f);
        _harness.Step();

        var task = _harness.Start(() => sut.AddMessage("<b>阿远 </b>钓到一条红鲤鱼"));

        Assert.EndsWith("<b>阿远 </b>钓到一条红鲤鱼\n", sut.Message.Text, StringComparison.Ordinal);
        // The text is there at once but the scroll waits: after ScrollFrames - 1 frames the
        // position is still 1 and the task open, and one more frame brings both the 0 and the
        // completion.
        _harness.Step(FocusLogShow2Controller.ScrollFrames - 1);
        Assert.False(task.IsCompleted);
        Assert.Equal(1f, sut.Scrollbar.VerticalNormalized);
        _harness.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(0f, sut.Scrollbar.VerticalNormalized);
    }

    [Fact]
    public void AddMessage_SeveralInARow_AreAllWrittenWithoutPause()
    {
        var sut = CreateSut();

        _harness.Run(() =>
        {
            // Both calls sit in one Run, so no frame passes between them. The tasks are dropped on
            // purpose, since only the order and completeness of the text matter.
            sut.AddMessage("第一行").Forget();
            sut.AddMessage("第二行").Forget();
        });

        Assert.Equal("第一行\n第二行\n", sut.Message.Text);
    }

    [Fact]
    public void AddMessages_LineEmptyLine_WritesTheEmptyLineAtOnceAndTheNextASecondLater()
    {
        var sut = CreateSut();

        // Timeline: line one at 0 s, still alone at 0.95 s, then the empty line and line three
        // together by 1.05 s, and the end by 2.05 s. Unlike AddMessage, AddMessages keeps an empty
        // item as a line of its own, but adds no pause for it.
        var task = _harness.Start(() => sut.AddMessages(["正在记录行动日志", "", "记录成功"]));

        Assert.Equal("正在记录行动日志\n", sut.Message.Text);
        _harness.RunFor(0.95);
        Assert.Equal("正在记录行动日志\n", sut.Message.Text);
        _harness.RunFor(0.1);
        Assert.Equal("正在记录行动日志\n\n记录成功\n", sut.Message.Text);
        Assert.False(task.IsCompleted);
        _harness.RunFor(1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void AddMessages_OneLine_PausesASecondAfterIt()
    {
        var sut = CreateSut();

        var task = _harness.Start(() => sut.AddMessages(["正在记录行动日志"]));
        // The pause also follows the last line: the task is open at 0.9 s and done at 1.1 s, so
        // awaiting callers get that second too.
        _harness.RunFor(0.9);
        Assert.False(task.IsCompleted);
        _harness.RunFor(0.2);

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void AddMessage_PanelDestroyedBeforeTheScroll_EndsWithoutError()
    {
        var sut = CreateSut();
        var task = _harness.Start(() => sut.AddMessage("最后一行"));

        // Destroys the panel while AddMessage still waits for its scroll frames. The wait must end
        // as a cancelled task, not a faulted one, and leave nothing in the harness errors.
        _harness.Run(() => SceneObject.Destroy(sut.Owner));
        _harness.Step(5);

        Assert.True(task.IsCanceled);
        Assert.Empty(_harness.Errors);
    }

    [Fact]
    public void SetButton_CalledTwice_ShowsTheButtonsWithTextsAndGivesUpTheFooterOnce()
    {
        var sut = CreateSutWithFooter();
        // Measured before the footer appears. Two SetButton calls must take FooterHeight off once,
        // so the expected height is 64 lower and not 128.
        var height = Height(sut);

        // The first call has an empty cancel text and the second names it, so the cancel button
        // has to appear on a footer that is already open.
        _harness.Run(() => sut.SetButton("再来一轮", null, "", null));
        _harness.Run(() => sut.SetButton("再来一轮", null, "休息一下", null));

        Assert.Equal((true, true, true), (sut.Footer!.ActiveSelf, sut.SubmitButton!.Owner.ActiveSelf, sut.CancelButton!.Owner.ActiveSelf));
        Assert.Equal(("再来一轮", "休息一下"), (sut.SubmitButtonText!.PlainText, sut.CancelButtonText!.PlainText));
        Assert.Equal(height - FooterHeight, Height(sut));
    }

    [Fact]
    public void Submit_AfterSetButton_HidesTheFooterAndRunsOnlyTheNewAction200MsLater()
    {
        var sut = CreateSutWithFooter();
        var height = Height(sut);
        var ran = new List<string>();
        _harness.Run(() => sut.SetButton("旧", () => ran.Add("old"), null, null));
        // Replaces the action of the first call instead of adding to it. The cancel action is
        // recorded too, to prove that Submit leaves it alone.
        _harness.Run(() => sut.SetButton("新", () => ran.Add("new"), null, () => ran.Add("cancel")));

        _harness.Run(sut.Submit);
        // Brackets the 200 ms delay: nothing has run at 0.15 s, and the action has run by 0.25 s.
        _harness.RunFor(0.15);
        Assert.Empty(ran);
        _harness.RunFor(0.1);

        Assert.Equal(["new"], ran);
        Assert.False(sut.Footer!.ActiveSelf);
        // Hiding the footer gives the log its full height back.
        Assert.Equal(height, Height(sut));
    }

    [Fact]
    public void StartProcess_HoldMark_HoldsUntilRaisedThenRunsToTheEndAndHides()
    {
        var sut = CreateSutWithFooter();
        _harness.Run(() =>
        {
            // The mark 2 lies below the total 7, so the bar fills to 2/7 and waits there, although
            // 4 s would have taken it further.
            sut.SetProcessConfig(2, 7);
            sut.StartProcess();
        });

        _harness.RunFor(4);
        Assert.True(sut.IsProcess);
        Assert.True(sut.ProcessObj!.ActiveSelf);
        Assert.InRange(sut.SlicedImage!.FillAmount, 2 / 7f, (2 / 7f) + 0.01f);

        // Raises the mark to the end. The total of 0 leaves the earlier 7 in place, as the last
        // assertion shows. From 2 to 7 takes about 5 s, so the bar still runs at 4.8 s and is
        // finished at 5.2 s.
        _harness.Run(() => sut.SetProcessConfig(7, 0));
        _harness.RunFor(4.8);
        Assert.True(sut.IsProcess);
        _harness.RunFor(0.4);

        Assert.False(sut.IsProcess);
        Assert.False(sut.ProcessObj.ActiveSelf);
        Assert.Equal(7f, sut.AllProcess);
    }

    [Fact]
    public void StopProcess_AfterThePanelIsDestroyed_DoesNothing()
    {
        var sut = CreateSutWithFooter();
        _harness.Run(sut.StartProcess);
        // The panel goes while its progress is running, and the steps let the destruction take
        // effect before StopProcess is called on it.
        _harness.Run(() => SceneObject.Destroy(sut.Owner));
        _harness.Step(3);

        _harness.Run(sut.StopProcess);
        _harness.Step(3);

        Assert.Empty(_harness.Errors);
    }

    /// <summary>
    /// Blank lines before the last line go with it, a missing final newline makes no difference,
    /// and a single line or empty text ends as an empty string.
    /// </summary>
    [Theory]
    [InlineData("甲\n乙\n", "甲\n")]
    [InlineData("甲\n\n乙\n", "甲\n")]
    [InlineData("甲\n乙", "甲\n")]
    [InlineData("独行", "")]
    [InlineData("", "")]
    public void RemoveEndLine_Text_DropsTheLastLine(string text, string expected)
    {
        var sut = CreateSut();
        _harness.Run(() => sut.Message.Text = text);

        _harness.Run(sut.RemoveEndLine);

        Assert.Equal(expected, sut.Message.Text);
    }

    /// <summary>
    /// Sets the text directly instead of calling AddMessage, so no scroll is left pending when the
    /// test starts its own.
    /// </summary>
    private void Fill(FocusLogShow2Controller sut, int lines) =>
        _harness.Run(() => sut.Message.Text = string.Concat(Enumerable.Range(0, lines).Select(i => "第" + i + "行\n")));

    private const float FooterHeight = 64f;

    private static float Height(FocusLogShow2Controller sut) => sut.Owner.GetComponent<LayoutElement>()!.PreferredHeight;

    // The log with the footer the focus page gives it: two buttons and a progress bar, hidden.
    private FocusLogShow2Controller CreateSutWithFooter()
    {
        var sut = CreateSut();
        // The parts are built and hidden first, then handed to the controller. Each button is
        // hidden as well as the footer, so a test can tell whether SetButton showed the button
        // itself.
        _harness.Run(() =>
        {
            var footer = Widgets.Row(_harness.Canvas, "Footer");
            var progress = new SceneObject("Progress", footer);
            sut.SlicedImage = Widgets.ProgressBar(progress, "Track");
            progress.SetActive(false);
            // The buttons call the controller's own Submit and Cancel, which run the actions given
            // to SetButton.
            var submit = Widgets.PrimaryButton(footer, "Submit", string.Empty, sut.Submit);
            var cancel = Widgets.SecondaryButton(footer, "Cancel", string.Empty, sut.Cancel);
            submit.Owner.SetActive(false);
            cancel.Owner.SetActive(false);
            footer.SetActive(false);
            sut.Footer = footer;
            sut.FooterHeight = FooterHeight;
            sut.ProcessObj = progress;
            sut.SubmitButton = submit;
            sut.SubmitButtonText = submit.Owner.FindChild("Label")!.GetComponent<Label>();
            sut.CancelButton = cancel;
            sut.CancelButtonText = cancel.Owner.FindChild("Label")!.GetComponent<Label>();
        });
        return sut;
    }

    /// <summary>
    /// Creates the panel inside Run and lets one frame pass before a test uses it.
    /// </summary>
    private FocusLogShow2Controller CreateSut()
    {
        FocusLogShow2Controller? sut = null;
        _harness.Run(() => sut = LogPanelTemplate.CreateFocusLog(_harness.Canvas, 240));
        _harness.Step();
        return sut!;
    }
}
