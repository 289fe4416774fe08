/*
 * Checks the message box from SetInfo to its answer: paddings, button widths, label sizes,
 * countdown and the events for submit and cancel. CreateSut opens a box and Fill calls SetInfo
 * with defaults, wiring both events to the _answers list. Tests then tap or let time pass and
 * compare that list, which shows which event ran, how often and in what order. A tapped button
 * starts closing the box at once, but its event follows 200 ms later, so most checks on _answers
 * come after a RunFor.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Shell;

public sealed class MessagePopupTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly List<string> _answers = new();

    /// <summary>
    /// The last two columns are paddings in units, and null means no change. An untitled box with
    /// at least one button gets 51 on top. With no button at all the bottom becomes 31 and the top
    /// 39, or 46 if there is a title.
    /// </summary>
    [Theory]
    [InlineData("确认", "确定", true, null, null)]
    [InlineData("", "确定", true, 51f, null)]
    [InlineData("", "", true, 51f, null)]
    [InlineData("", "确定", false, 51f, null)]
    [InlineData("", "", false, 39f, 31f)]
    [InlineData("网络提醒", "", false, 46f, 31f)]
    public void SetInfo_TitleAndButtons_SetTheBoxPaddings(string title, string submit, bool showCancel, float? topUnits, float? bottomUnits)
    {
        var sut = CreateSut();
        var template = sut.TemplatePadding;

        Fill(sut, title: title, submit: submit, showCancel: showCancel);

        // No units: the template's padding stays.
        var expectedTop = topUnits * MessagePopup.PaddingUnit ?? template.Top;
        // The product is worked out before the ?? and is null when the units are null, so the
        // template's value takes over.
        var expectedBottom = bottomUnits * MessagePopup.PaddingUnit ?? template.Bottom;
        Assert.Equal(expectedTop, sut.Layout.Padding.Top);
        Assert.Equal(expectedBottom, sut.Layout.Padding.Bottom);
        Assert.Equal(title.Length > 0, sut.TitleLabel.Owner.ActiveSelf);
        Assert.Equal(submit.Length > 0, sut.SubmitButton.ActiveSelf);
        Assert.Equal(showCancel, sut.CancelButton.ActiveSelf);
    }

    /// <summary>
    /// Four characters or fewer keep the template's width. Longer labels get 11 units a character
    /// plus 22: "Retry" has 5, so 55 + 22 = 77, and seven characters give 77 + 22 = 99.
    /// </summary>
    [Theory]
    [InlineData("确定", null)]
    [InlineData("重新尝试", null)]
    [InlineData("现在去设置保护", 99)]
    [InlineData("Retry", 77)]
    public void SetInfo_SubmitText_WidensLongLabelsOnly(string text, int? widthUnits)
    {
        var sut = CreateSut();

        // Both buttons get the same text, so one expected width serves for both.
        Fill(sut, submit: text, cancel: text);
        _harness.Step();

        var expected = widthUnits is { } units ? units * MessagePopup.ButtonUnit : MessagePopup.TemplateButtonWidth;
        Assert.Equal(expected, sut.SubmitButton.GetComponent<LayoutElement>()!.PreferredWidth, 2);
        Assert.Equal(expected, sut.CancelButton.GetComponent<LayoutElement>()!.PreferredWidth, 2);
        Assert.Equal(Theme.ButtonHeight, sut.SubmitButton.Rect.Height, 2);
        Assert.Equal(text, sut.SubmitButtonText.PlainText);
    }

    [Fact]
    public void SetInfo_LabelsTooLongForTheirButtons_AreSetSmallerToFitShortOnesKeepTheirSize()
    {
        var sut = CreateSut();
        // Read before SetInfo, so it is the size the template gives the label.
        var size = sut.SubmitButtonText.FontSize;

        sut.SetInfo(null, "您是否遇到了行动非正常结束？", "现在去设置保护", null, "3日内不再提示", null, 0, true, true, false, null, false, null);
        _harness.RunFor(0.2);

        foreach (var (button, label) in new[] { (sut.SubmitButton, sut.SubmitButtonText), (sut.CancelButton, sut.CancelButtonText) })
        {
            // The room for a label is the button's width less its left and right padding. Half a
            // unit is allowed for rounding.
            var padding = button.GetComponent<HorizontalLayoutGroup>()!.Padding;
            Assert.True(label.PreferredWidth <= button.Rect.Width - padding.Left - padding.Right + 0.5f, label.Text + " fits its button");
        }

        Assert.True(sut.CancelButtonText.FontSize < size);

        // A second box with two-character labels shows that shrinking happens only where it is
        // needed.
        var other = CreateSut();
        other.SetInfo(null, "确认？", "好的", null, "算了", null, 0, true, true, false, null, false, null);
        _harness.RunFor(0.2);
        Assert.Equal(size, other.SubmitButtonText.FontSize);
    }

    [Fact]
    public void SetInfo_TextsAndPicture_AreShownWithTheMessageUnescaped()
    {
        var sut = CreateSut();
        // Only the reference is compared below, so the bytes need not form a picture.
        var picture = Sprite.FromPng("test", Array.Empty<byte>());

        sut.SetInfo("提示", "第一行\\n第二行", "好的", null, "算了", null, 0, true, true, true, picture, false, null);

        Assert.Equal("提示", sut.TitleLabel.Text);
        Assert.Equal("第一行\n第二行", sut.MessageLabel.Text);
        Assert.Equal(TextAlign.TopLeft, sut.MessageLabel.Alignment);
        Assert.Equal("算了", sut.CancelButtonText.Text);
        Assert.True(sut.CloseButton.ActiveSelf);
        Assert.Same(picture, sut.Image.Sprite);
        Assert.True(sut.Image.Owner.ActiveSelf);
    }

    /// <summary>
    /// The close mark has no event of its own and answers as a cancel.
    /// </summary>
    [Theory]
    [InlineData("SubmitButton", "submit")]
    [InlineData("CancelButton", "cancel")]
    [InlineData("CloseButton", "cancel")]
    public void Button_Tapped_ClosesTheBoxAndRunsItsEvent200MsLater(string button, string answer)
    {
        var sut = CreateSut();
        Fill(sut, submit: "离开", showCloseMark: true);

        _harness.Tap(button);

        Assert.True(sut.Popup.IsClosing);
        // The checks fall at 0.18 s and 0.22 s, on either side of the 200 ms wait, while the box
        // is closing from the start.
        _harness.RunFor(0.18);
        Assert.Empty(_answers);
        _harness.RunFor(0.04);
        Assert.Equal(new[] { answer }, _answers);
    }

    [Fact]
    public void Submit_TappedTwiceOrAfterCancel_AnswersOnce()
    {
        var sut = CreateSut();
        Fill(sut, submit: "离开");

        _harness.Tap("SubmitButton");
        // The tap has already decided the answer, so these direct calls must add nothing. The 0.6
        // s that follow leave time for the event and for the box to be destroyed.
        sut.Submit();
        sut.Cancel();
        _harness.RunFor(0.6);

        Assert.Equal(new[] { "submit" }, _answers);
        Assert.True(sut.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackgroundTap_CloseOnClickBg_ClosesWithoutAnyEvent(bool closeOnClickBg)
    {
        var sut = CreateSut();
        Fill(sut, submit: "确定", closeOnClickBg: closeOnClickBg);

        _harness.TapAt(new System.Numerics.Vector2(10, 10));
        _harness.RunFor(0.5);

        // A background tap closes the box only if the flag is set, and in neither case does it run
        // submit or cancel.
        Assert.Equal(closeOnClickBg, sut.Popup.IsClosing);
        Assert.Empty(_answers);
    }

    [Fact]
    public void Countdown_RunsOut_ShowsTheSecondsAndSubmitsAtZero()
    {
        var sut = CreateSut();
        Fill(sut, submit: "重新尝试", countdown: 3);
        Assert.Equal("重新尝试 3", sut.SubmitButtonText.Text);
        // The width is the one for 5 characters, one more than the text's own four, although the
        // label now shows a space and a digit as well.
        Assert.Equal(MessagePopup.WidthForLabel(5), sut.SubmitButton.GetComponent<LayoutElement>()!.PreferredWidth);

        // The extra 0.01 s keeps each check just past a tick: at 2.01 s the box is still open, and
        // at 3.01 s the count has reached zero and it closes.
        _harness.RunFor(1.01);
        Assert.Equal("重新尝试 2", sut.SubmitButtonText.Text);
        _harness.RunFor(1.0);
        Assert.False(sut.Popup.IsClosing);
        _harness.RunFor(1.0);

        Assert.True(sut.Popup.IsClosing);
        _harness.RunFor(0.25);
        Assert.Equal(new[] { "submit" }, _answers);
    }

    [Fact]
    public void Countdown_CheckTurnsTrueAfterTwoTicks_SubmitsAtTheSecondTick()
    {
        var sut = CreateSut();
        var asked = 0;
        // The check is asked once a tick, so it says false at 1 s and true at 2 s. The box then
        // submits with the label at 7 - 2 = 5, long before the count runs out.
        Fill(sut, submit: "重新尝试", countdown: 7, check: () => ++asked >= 2);

        _harness.RunFor(1.01);
        Assert.False(sut.Popup.IsClosing);
        _harness.RunFor(1.0);

        Assert.True(sut.Popup.IsClosing);
        Assert.Equal("重新尝试 5", sut.SubmitButtonText.Text);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void Countdown_BoxClosedByHand_StopsCounting()
    {
        var sut = CreateSut();
        var asked = 0;
        Fill(sut, submit: "重新尝试", countdown: 3, check: () => { asked++; return false; });

        _harness.Tap("CancelButton");
        // Runs past the full 3 s count. A countdown still alive would have asked the check and
        // added a submit to the answers.
        _harness.RunFor(4);

        Assert.Equal(0, asked);
        Assert.Equal(new[] { "cancel" }, _answers);
    }

    [Fact]
    public void OpenPage_WhiteValue_OpensTheLightBox()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MessagePopupWhitePrefab);

        Assert.Equal(MessagePopupTemplate.WhiteName, page.Name);
        Assert.Equal(Theme.Card, page.FindDeep("Card")!.GetComponent<Image>()!.Color);
        Assert.NotNull(page.GetComponent<MessagePopup>());
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Passes its values on by position, so the order must match SetInfo. The text, the false and
    /// the null before closeOnClickBg are the same for each caller.
    /// </summary>
    private void Fill(MessagePopup box, string title = "确认", string submit = "确定", string cancel = "", bool showCancel = true, bool showCloseMark = false, bool closeOnClickBg = false, int countdown = 0, Func<bool>? check = null) =>
        box.SetInfo(
            title,
            "确定要离开吗？",
            submit,
            EventHandler.Action2Event(() => _answers.Add("submit")),
            cancel,
            EventHandler.Action2Event(() => _answers.Add("cancel")),
            countdown,
            showCloseMark,
            showCancel,
            false,
            null,
            closeOnClickBg,
            check);

    private MessagePopup CreateSut()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MessagePopupPrefab);
        // Lets 0.3 s go by before the box is handed out, so a test's own timing starts with
        // SetInfo on a box that is already open.
        _harness.RunFor(0.3);
        return page.GetComponent<MessagePopup>()!;
    }
}
