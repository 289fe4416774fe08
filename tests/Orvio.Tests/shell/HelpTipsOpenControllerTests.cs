/*
 * Checks the help button that shows itself only where a help tip exists and opens that tip in a
 * message box. CreateSut seeds one tip, creates the button and steps a frame so that it can look
 * its tip up. The location decides whether the box is the white or the dark one.
 */
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class HelpTipsOpenControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Start_NoHelpTipForTheLocation_HidesTheButton()
    {
        // The single tip belongs to another location, so the button finds none for its own.
        var sut = CreateSut(HelpTipsEnum.YardPageTip, tipAt: HelpTipsEnum.FocusPageTip);

        Assert.False(sut.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(HelpTipsEnum.FocusPageTip, MessagePopupTemplate.WhiteName)]
    [InlineData(HelpTipsEnum.YardPageTip, MessagePopupTemplate.DarkName)]
    public void Tap_TipAtTheLocation_OpensItInTheMessageBoxWithoutButtons(HelpTipsEnum location, string box)
    {
        var sut = CreateSut(location, tipAt: location);
        Assert.True(sut.Owner.ActiveSelf);

        _harness.Tap(HelpTipsOpenController.ObjectName);

        var opened = sut.OpenedBox!;
        Assert.Equal(box, opened.Owner.Name);
        Assert.Equal("花园说明", opened.TitleLabel.Text);
        Assert.Equal("第一行\n第二行", opened.MessageLabel.Text);
        // A help text asks nothing, so just the close button is left.
        Assert.False(opened.SubmitButton.ActiveSelf);
        Assert.False(opened.CancelButton.ActiveSelf);
        Assert.True(opened.CloseButton.ActiveSelf);
        Assert.Equal(Orvio.Engine.TextAlign.TopLeft, opened.MessageLabel.Alignment);
        _harness.RunFor(0.5);
        // A tap near the corner, outside the box, must close it as well.
        _harness.TapAt(new System.Numerics.Vector2(10, 10));
        Assert.True(opened.Popup.IsClosing);
    }

    private HelpTipsOpenController CreateSut(HelpTipsEnum location, HelpTipsEnum tipAt)
    {
        HelpTipsOpenController? sut = null;
        _harness.Run(() =>
        {
            ShellBootstrap.Install();
            // Set before the button is created, since it looks for its tip on start. The content
            // holds a backslash and an n as two characters, which the box must show as a real line
            // break.
            UserTipsManager.Instance.BaseData = [new UserTipsDomain { Id = "h1", Location = tipAt.ToString(), Title = "花园说明", Content = "第一行\\n第二行" }];
            sut = HelpTipsOpenController.Create(_harness.Canvas, location);
        });
        _harness.Step();
        return sut!;
    }
}
