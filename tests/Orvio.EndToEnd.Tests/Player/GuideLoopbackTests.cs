/*
 * Plays the garden guide as a user would, tapping its buttons through to the reward, and compares
 * the client's balance with the server's. The setup must register the pages and templates before a
 * guide can be opened, and the test syncs the tips before opening one. WaitForGuide and Tap keep
 * the client running until the object they need appears. The guide is then opened again and its
 * last step claimed again, to show that neither pays twice.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.State;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.EndToEnd.Tests.Player;

/// <summary>A guide from the stand-in's tips, walked to its rewarded end against the real server.</summary>
[Collection(EngineCollection.Name)]
public sealed class GuideLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        // The local balance starts at 14, which with the guide's reward of 5 gives the 19 checked
        // later.
        _client = await LoopbackClient.StartSignedInAsync(u =>
        {
            u.TimeDews = 14;
        });
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            RewardRevealTemplate.Register();
            GuidTipsTemplate.Register();
        });
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void GardenGuide_WalkedToItsEnd_CreditsItsRewardOnceAndIsNotOfferedAgain()
    {
        Assert.True(_client.Finish(_client.Start(() => UserTipsManager.Instance.SyncRemoteData(true))));
        // The server keeps its own balance, which need not equal the local 14, so its gain is
        // measured from here.
        var serverBefore = ServerDew();
        // Collects the value of each end callback, so the list shows both how often a guide ended
        // and how.
        var ended = new List<bool>();

        _client.Harness.Run(() => UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidYardTips, ended.Add, 100, false, false, null));
        var guide = WaitForGuide();
        Tap(guide, "下一步");
        Tap(guide, "下一步");
        // Two taps on "next" lead from step 1 to step 3, whose button carries a different label.
        Assert.Equal(3, guide.CurrentTip!.Sequence);
        Tap(guide, "开始种花");

        var reveal = guide.RewardPopup!;
        _client.RunUntil(() => reveal.IsCanClose, "the guide's reward revealed", TimeSpan.FromSeconds(15));
        Assert.Equal(1, reveal.RewardParent.ChildCount);
        Assert.Equal(19, PlayerManager.Instance.BaseData!.TimeDews);
        Assert.Equal(serverBefore + 5, ServerDew());
        _client.Harness.Tap(reveal.CloseButton.Owner);
        _client.RunUntil(() => ended.Count > 0, "the guide's end", TimeSpan.FromSeconds(3));

        Assert.Equal([true], ended);
        Assert.True(GlobalSettingsManager.Instance.IsCompleteGuidTips(UserTipsEnum.GuidYardTips));
        _client.Harness.Run(() => UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidYardTips, ended.Add, 100, false, false, null));
        _client.Harness.RunFor(0.5);
        // The completed guide reports false at once and adds no second true.
        Assert.Equal([true, false], ended);

        // The same step claimed again (another device, a replayed request) wins nothing more.
        var again = _client.Finish(_client.Start(() => TipsApi.GuideRewards(guide.TipsList[^1].Id)));
        // A repeated claim is a successful call with no result, not an error, so a caller has to
        // check Result before showing a reward.
        Assert.True(again.Success);
        Assert.Null(again.Result);
        Assert.Equal(serverBefore + 5, ServerDew());
    }

    private GuidTipsController WaitForGuide()
    {
        GuidTipsController? guide = null;
        // The condition assigns the captured variable while it searches, so the instance that ends
        // the wait is the one returned.
        _client.RunUntil(() => (guide = _client.Harness.Canvas.GetComponentsInChildren<GuidTipsController>().FirstOrDefault()) is not null, "the garden guide", TimeSpan.FromSeconds(3));
        return guide!;
    }

    private void Tap(GuidTipsController guide, string label)
    {
        // Buttons are matched by visible label among the active ones, since inactive buttons may
        // carry the same text. The wait allows for a button that appears only after the step has
        // played.
        Button? button = null;
        _client.RunUntil(
            () => (button = guide.ButtonObjs.FirstOrDefault(b => b.Owner.ActiveInHierarchy && b.Owner.GetComponentInChildren<Label>()!.PlainText == label)) is not null,
            "the button " + label,
            TimeSpan.FromSeconds(15));
        _client.Harness.Tap(button!.Owner);
    }

    private int ServerDew() => _client.Host.State.WithFeature<UserGameState, int>(_client.UserId!, g => g.TimeDew);
}
