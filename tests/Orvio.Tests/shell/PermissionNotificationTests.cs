/*
 * Checks the permission banner: its action button, its close mark and the confirmation box behind
 * that mark. CreateSut opens the banner through GlobalPrefabManager, which needs the template
 * registered by the constructor. Tests launch it with actions from Record, tap its buttons by
 * name, let animations run, and then look at _calls and at whether the banner was destroyed.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class PermissionNotificationTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly List<string> _calls = [];

    public PermissionNotificationTests()
    {
        PermissionNotificationTemplate.Register();
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Launch_WithoutAction_HidesTheButtonAndTheCloseMarkStillAsks()
    {
        var sut = CreateSut();

        sut.Launch("音频播放异常暂停，可能未授予后台运行权限", "去授予", null, Record("close"));
        _harness.Step();

        Assert.False(_harness.IsShown(PermissionNotificationTemplate.ActionButtonName));
        _harness.Tap(PermissionNotificationTemplate.CloseButtonName);
        // Gives the confirmation box time to open before it is looked up.
        _harness.RunFor(0.4);
        var box = OpenBox();
        Assert.Equal(("提示", "关闭后今日将不再提醒", "确认"), (box.TitleLabel.Text, box.MessageLabel.Text, box.SubmitButtonText.Text));
        Assert.True(box.CancelButton.ActiveSelf);
        Assert.False(box.CloseButton.ActiveSelf);
    }

    [Fact]
    public void Handler_Tapped_RunsTheActionOnceThenGoesAfterOneSecond()
    {
        var sut = CreateSut();
        sut.Launch("去启用每日约定提醒功能？", "启用", Record("action"), Record("close"));
        _harness.Step();

        _harness.Tap(PermissionNotificationTemplate.ActionButtonName);
        // A second call straight after the tap stands for a double press. It must be ignored, so
        // _calls holds "action" only once.
        sut.Handler();

        Assert.Equal(["action"], _calls);
        Assert.True(sut.Animator.IsInState(PermissionNotification.Close));
        // Checks at 0.9 s and 1.05 s bracket the one second between the tap and the banner's
        // removal.
        _harness.RunFor(0.9);
        Assert.False(sut.IsDestroyed);
        _harness.RunFor(0.15);
        Assert.True(sut.IsDestroyed);
    }

    [Theory]
    [InlineData("SubmitButton", true, "close")]
    [InlineData("CancelButton", false, "")]
    public void CloseNotification_BoxAnswered_OnlyTheConfirmationRemovesTheBanner(string answer, bool removed, string calls)
    {
        var sut = CreateSut();
        sut.Launch("去启用每日约定提醒功能？", "启用", Record("action"), Record("close"));
        _harness.Step();

        _harness.Tap(PermissionNotificationTemplate.CloseButtonName);
        _harness.RunFor(0.4);
        // The close mark alone removes nothing; the answer in the box decides.
        Assert.False(sut.IsDestroyed);
        _harness.Tap(answer);
        _harness.RunFor(0.5);

        Assert.Equal(removed, sut.IsDestroyed);
        // Cancelling leaves the banner up and runs neither action, so the joined text is empty.
        // Confirming runs the close action alone.
        Assert.Equal(calls, string.Join(",", _calls));
    }

    /// <summary>
    /// Single throws when there is no box or more than one, so this also checks that exactly one is
    /// open.
    /// </summary>
    private static MessagePopup OpenBox() =>
        GlobalPrefabManager.Instance.Canvas.GetComponentsInChildren<MessagePopup>().Single();

    private Action Record(string what) => () => _calls.Add(what);

    private PermissionNotification CreateSut() =>
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.PermissionNotificationPrefab, null, false).GetComponent<PermissionNotification>()!;
}
