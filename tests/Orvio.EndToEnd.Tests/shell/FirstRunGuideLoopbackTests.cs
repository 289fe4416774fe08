/*
 * Plays a new user's first run from launch to a running focus session, on a test engine against a
 * real server. The single test is one long chain: agreement, home guide, nickname, welcome box,
 * guided focus page. Each step opens only after the one before it, so the order of taps can't be
 * changed. Between taps the test runs the engine until the next element appears, with a time limit
 * on each such wait. WalkHomeGuide and Welcome find the popups it has to tap.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.EndToEnd.Tests.Client;
using Orvio.EndToEnd.Tests.Startup;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.EndToEnd.Tests.Shell;

/// <summary>A new user's first run against the real stand-in: from the agreement through the onboarding to the guided focus.</summary>
[Collection(EngineCollection.Name)]
public sealed class FirstRunGuideLoopbackTests : IAsyncLifetime
{
    private StartupRun _run = null!;

    public async Task InitializeAsync() => _run = await StartupRun.StartAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public void Onboarding_FreshInstall_RegistersTheNicknameOnTheServerAndStartsTheThreeMinuteGuidedFocus()
    {
        _run.Launch();
        _run.Agree();
        _run.RunUntilHome();
        var harness = _run.Harness;
        // The starting point: no nickname yet and the guiding flag up. The flag must still be up
        // when the focus page opens at the end.
        Assert.False(PlayerManager.Instance.IsRegisterName());
        Assert.True(GlobalTempSpace.Instance.IsGuiding);

        // The home page's guide comes first; the nickname follows once it has ended.
        WalkHomeGuide();
        Assert.True(GlobalSettingsManager.Instance.IsCompleteGuidTips(UserTipsEnum.GuidHomeTips));

        harness.RunUntil(() => harness.TryFind(RegisterTemplate.Name) is not null, "the nickname popup", TimeSpan.FromSeconds(10));
        harness.RunFor(0.5);
        harness.Tap("Username");
        harness.Type("晨读的鱼");
        harness.Tap("RegisterButton");
        // The client counts the name as registered only after the server's reply, so the server's
        // state can be read right after this wait.
        harness.RunUntil(() => PlayerManager.Instance.IsRegisterName(), "the nickname accepted", TimeSpan.FromSeconds(10));

        var id = PlayerManager.Instance.BaseData!.Id!;
        Assert.Equal("晨读的鱼", _run.Host.State.Read(id, u => u.Nickname));
        // The home page's top bar must show the new name without being reopened.
        var top = GlobalPrefabManager.Instance.MainPage.GetComponentInChildren<TopController>()!;
        Assert.Equal("晨读的鱼", top.Nickname.PlainText);

        // The desktop's permissions are granted when asked, so the welcome box follows.
        harness.RunUntil(() => Welcome() is not null, "the welcome box", TimeSpan.FromSeconds(10));
        Assert.True(GlobalSettingsManager.Instance.BaseData!.IsAllowPhonePermission);
        harness.RunFor(0.5);
        harness.Tap(Welcome()!.SubmitButton);

        // The page is looked up by its prefab's name, taken from the prefab manager, so the test
        // doesn't repeat that name as text.
        var focusPageName = GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.FocusPagePrefab).Name;
        harness.RunUntil(() => harness.TryFind(focusPageName) is not null, "the guided focus page", TimeSpan.FromSeconds(10));
        var page = harness.Find(focusPageName).GetComponent<FocusPageController>()!;
        Assert.Equal(3, page.Flower!.ContinueMinutes);
        Assert.True(GlobalTempSpace.Instance.IsGuiding);
        // The page being open doesn't yet prove a session; two more seconds of engine time run
        // before the focus flag is checked.
        harness.RunFor(2);
        Assert.True(GlobalTempSpace.Instance.IsInFocus);
        Assert.Empty(harness.Errors);
    }

    /// <summary>
    /// Taps through the home guide's two steps and closes its reward. It returns once the closing
    /// tap is made, and the caller then checks that the guide is recorded as complete.
    /// </summary>
    private void WalkHomeGuide()
    {
        var harness = _run.Harness;
        GuidTipsController? guide = null;
        // The condition also stores what it finds, so the guide is set once the wait succeeds.
        harness.RunUntil(() => (guide = harness.Canvas.GetComponentsInChildren<GuidTipsController>().FirstOrDefault()) is not null, "the home guide", TimeSpan.FromSeconds(10));
        foreach (var label in new[] { "下一步", "我知道了" })
        {
            Button? button = null;
            // A button counts only while it is active and carries the expected label, so the wait
            // also covers the time before the guide reaches that step.
            harness.RunUntil(
                () => (button = guide!.ButtonObjs.FirstOrDefault(b => b.Owner.ActiveInHierarchy && b.Owner.GetComponentInChildren<Label>()!.PlainText == label)) is not null,
                "the guide's button " + label,
                TimeSpan.FromSeconds(15));
            harness.Tap(button!.Owner);
        }

        var reveal = guide!.RewardPopup!;
        // The reward can't be closed at once; a tap before IsCanClose would be too early.
        harness.RunUntil(() => reveal.IsCanClose, "the guide's reward", TimeSpan.FromSeconds(15));
        harness.Tap(reveal.CloseButton.Owner);
    }

    /// <summary>
    /// Picked by its title, so another message box on the canvas isn't mistaken for it. Null until
    /// the box is there, which lets the test poll it.
    /// </summary>
    private MessagePopup? Welcome() =>
        _run.Harness.Canvas.GetComponentsInChildren<MessagePopup>().FirstOrDefault(b => b.TitleLabel.PlainText == FirstRunGuide.WelcomeTitle);
}
