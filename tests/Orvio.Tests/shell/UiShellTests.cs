/*
 * Checks that UiShell turns calls made through the AppShell interface into real popups, pages,
 * toasts and loading states. CreateSut installs the shell with ShellBootstrap and takes it back
 * from AppShell.Instance. The tests then call it and look for the result in the scene or in the
 * managers behind it. Those managers are reached through static instances, so the harness field
 * must exist before the shell is installed, and Dispose ends it after each test.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class UiShellTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Theory]
    [InlineData(false, MessagePopupTemplate.DarkName)]
    [InlineData(true, MessagePopupTemplate.WhiteName)]
    public void ShowMessageBox_Request_FillsTheBoxOfItsStyleAndAnswersThroughIt(bool white, string boxName)
    {
        var sut = CreateSut();
        var answers = new List<string>();

        var page = sut.ShowMessageBox(new MessageBoxRequest
        {
            Title = "网络提醒",
            Message = "网络未连接，无法连通服务器",
            SubmitText = "重新尝试",
            OnSubmit = () => answers.Add("submit"),
            CancelText = "暂不联网",
            OnCancel = () => answers.Add("cancel"),
            AutoSubmitSeconds = 7,
            ShowCancelButton = true,
            White = white,
        });
        // Gives the box time to open before it is read and tapped. The wait is under a second, so
        // the countdown on the submit button still reads 7.
        _harness.RunFor(0.3);

        var box = _harness.Find(boxName).GetComponent<MessagePopup>()!;
        Assert.Equal("网络提醒", box.TitleLabel.Text);
        Assert.Equal("重新尝试 7", box.SubmitButtonText.Text);
        Assert.Equal("暂不联网", box.CancelButtonText.Text);
        Assert.True(page.IsOpen);

        _harness.Tap("CancelButton");

        // The handle reports closed right after the tap, while the answer is checked only after a
        // further quarter second.
        Assert.False(page.IsOpen);
        _harness.RunFor(0.25);
        // Exactly one answer: the cancel tap must not be joined by a submit from the countdown.
        Assert.Equal(new[] { "cancel" }, answers);
    }

    [Fact]
    public void ShowMessageBox_HandleClosed_ClosesWithoutAnAnswer()
    {
        var sut = CreateSut();
        var answers = 0;
        var page = sut.ShowMessageBox(new MessageBoxRequest { Message = "网络状态不佳，请稍后尝试", SubmitText = "重新尝试", OnSubmit = () => answers++, OnCancel = () => answers++ });

        // Closing through the handle is the caller withdrawing the question, so neither OnSubmit
        // nor OnCancel may run, and the box must be gone from the scene afterwards.
        page.Close();
        _harness.RunFor(0.6);

        Assert.False(page.IsOpen);
        Assert.Equal(0, answers);
        Assert.Null(_harness.TryFind(MessagePopupTemplate.DarkName));
    }

    [Fact]
    public void OpenOfflineNotice_OpensUnderTheMainPageAndCloseRemovesIt()
    {
        var sut = CreateSut();
        var manager = GlobalPrefabManager.Instance;

        var notice = sut.OpenOfflineNotice();

        // The interface hides the scene object, so the cast to ShellPage is needed to see where
        // the page hangs.
        var page = ((ShellPage)notice).Page;
        Assert.Same(manager.MainPage, page.Parent);
        Assert.Equal(OfflineNoticeTemplate.Name, page.Name);
        notice.Close();
        // No frame is stepped after Close, so the page has to be destroyed within the call.
        Assert.True(page.IsDestroyed);
        Assert.False(notice.IsOpen);
    }

    [Fact]
    public void Forwarding_ToastQueueAndLoading_ReachTheShellsServices()
    {
        var sut = CreateSut();

        sut.Toast(NotificationLevel.Warning, "岚客，您的网络不太通畅");
        sut.QueueMessage("磁盘空间不足");
        _harness.Run(() => sut.OpenLoading(0, "/core/user"));
        _harness.Step();

        Assert.Equal("岚客，您的网络不太通畅", OrvioNotificationQueue.Instance.Current!.MessageLabel.PlainText);
        Assert.True(MessageQueuePopupManager.Instance.IsLoading);
        Assert.Equal(1, LoadingManager.Instance.Count);
        sut.CloseLoading();
        // The count goes from 1 back to 0, so each OpenLoading needs its matching CloseLoading.
        Assert.Equal(0, LoadingManager.Instance.Count);
    }

    [Fact]
    public void ReLogin_CarriedSettings_ReachTheStartUpPage()
    {
        var sut = CreateSut();
        GlobalSettings? carried = null;
        // Stands in for the start-up page's receiver and keeps only the settings argument.
        // Assert.Same then demands the very same instance, not an equal copy.
        GlobalPrefabManager.Instance.SetInitUserAndSettings = (_, _, settings) => carried = settings;
        var settings = new GlobalSettings();

        sut.ReLogin(null, "u123456789", settings);

        Assert.Same(settings, carried);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The cast holds only after Install has put a UiShell behind AppShell, so the order of these
    /// two lines matters.
    /// </summary>
    private static UiShell CreateSut()
    {
        ShellBootstrap.Install();
        return (UiShell)AppShell.Instance.Shell;
    }
}
