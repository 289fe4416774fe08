/*
 * Opens popups through a MessagePopupOpener and inspects the result in LastPopup. Without a
 * template of its own the opener fills the standard message box from its properties, and with one
 * it opens that template instead. CreateSut only adds the component, so each test sets the values
 * it needs before calling OpenPopup.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class MessagePopupOpenerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Fact]
    public void OpenPopup_NoTemplate_FillsTheMessageBoxFromItsValues()
    {
        var sut = CreateSut();
        var submitted = 0;
        sut.Title = "帮助";
        // Holds a backslash and an n as two characters, which the box must turn into a real line
        // break.
        sut.Message = "点击鱼篓\\n可以查看今日渔获";
        sut.SubmitButtonText = "知道了";
        sut.OnSubmit.AddListener(() => submitted++);

        sut.OpenPopup();
        var box = sut.LastPopup!.GetComponent<MessagePopup>()!;
        _harness.RunFor(0.3);

        Assert.Equal("帮助", box.TitleLabel.Text);
        Assert.Equal("点击鱼篓\n可以查看今日渔获", box.MessageLabel.Text);
        Assert.True(box.CancelButton.ActiveSelf);
        Assert.False(box.CloseButton.ActiveSelf);
        _harness.Tap("SubmitButton");
        // The submit event comes a short while after the tap, so time has to pass before the count
        // is read.
        _harness.RunFor(0.25);
        Assert.Equal(1, submitted);
    }

    [Fact]
    public void OpenPopup_ClosesOnABackgroundTap()
    {
        var sut = CreateSut();
        sut.OpenPopup();
        _harness.RunFor(0.3);

        // A point near the screen's corner, away from the box, so the tap lands on the background.
        _harness.TapAt(new Vector2(10, 10));

        Assert.True(sut.LastPopup!.GetComponent<Popup>()!.IsClosing);
    }

    [Fact]
    public void OpenPopup_WithItsOwnTemplate_OpensItWithItsQuickCloseFlag()
    {
        var sut = CreateSut();
        // This template has a bare Popup and no MessagePopup, so the opener must manage without a
        // message box to fill.
        sut.PopupPrefab = new Template("GuidePopup", root =>
        {
            root.Rect.StretchFull();
            root.AddComponent<Popup>();
        });
        sut.QuickClose = true;

        sut.OpenPopup();

        Assert.Equal("GuidePopup", sut.LastPopup!.Name);
        Assert.Same(_harness.Canvas, sut.LastPopup.Parent);
        Assert.Equal(1, GlobalTempSpace.Instance.QuickCloseCount);
    }

    public void Dispose() => _harness.Dispose();

    private MessagePopupOpener CreateSut()
    {
        var opener = new SceneObject("HelpButton", _harness.Canvas).AddComponent<MessagePopupOpener>();
        _harness.Step();
        return opener;
    }
}
