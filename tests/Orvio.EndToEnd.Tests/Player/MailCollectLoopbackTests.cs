/*
 * Signs a loopback client in, syncs the inbox and claims the same gift mail twice through the
 * detail page. Receive drives one claim from opening the page to the closed popup, and the test
 * compares what the popup showed with the balances held in the server's state. The second claim
 * relies on the first having been credited, so the two must stay in this order. Engine work goes
 * through Harness.Run, and waiting goes through RunUntil.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.State;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.EndToEnd.Tests.Player;

/// <summary>The inbox on a test engine against the real stand-in: a new account's welcome gift, collected once.</summary>
[Collection(EngineCollection.Name)]
public sealed class MailCollectLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync();
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            RewardRevealTemplate.Register();
            UserEmailTemplate.Register();
        });
        _client.Shell.Toasts.Clear();
        _client.Step();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void ReceiveRewards_WelcomeGift_RevealedOnceAndTheBalancesAreTheServers()
    {
        Assert.True(_client.Finish(_client.Start(() => UserEmailManager.Instance.SyncRemoteData(true))));
        // Single also checks the seed: the test stops here if no mail, or more than one, carries a
        // reward.
        var gift = UserEmailManager.Instance.BaseData!.Single(m => m.HasReward());

        var first = Receive(gift);

        Assert.Equal(2, first.RewardParent.ChildCount);
        Assert.True(gift.HasGet);
        var server = _client.Host.State.WithFeature<UserGameState, (int Dew, int Bonus)>(_client.UserId!, g => (g.TimeDew, g.Bonus));
        // The client's balances may lag behind the popup, so the test waits until the pair matches
        // the server's instead of asserting at once.
        _client.RunUntil(() => (PlayerManager.Instance.BaseData!.TimeDews, PlayerManager.Instance.BaseData.Bonus) == server, "the balances from the server");

        // A second claim of the same mail, as a stale copy on another device would send it: refused, nothing credited.
        gift.HasGet = false;
        var second = Receive(gift);

        Assert.Equal(UserEmailDetailController.FailureText, second.TipsText.PlainText);
        Assert.Equal(0, second.RewardParent.ChildCount);
        Assert.Equal(server, _client.Host.State.WithFeature<UserGameState, (int, int)>(_client.UserId!, g => (g.TimeDew, g.Bonus)));
    }

    /// <summary>
    /// Opens the detail page for the mail, claims, waits for the reveal to become closable and
    /// closes it. The returned popup is already destroyed; callers only read its texts and child
    /// count.
    /// </summary>
    private RewardGainTimeController Receive(UserEmailDomain mail)
    {
        UserEmailDetailController detail = null!;
        _client.Harness.Run(() =>
        {
            var page = GlobalPrefabManager.Instance.OpenPage(UserEmailTemplate.CreateDetail(), null, false);
            detail = page.GetComponent<UserEmailDetailController>()!;
            detail.DataInit(mail);
        });
        _client.Step();
        _client.Harness.RunFor(2.1);
        _client.Harness.Run(detail.ReceiveRewards);
        var popup = _client.Harness.Engine.FindObjectOfType<RewardGainTimeController>()!;
        _client.RunUntil(() => popup.IsCanClose, "the reveal's end", TimeSpan.FromSeconds(15));
        // Closing and waiting for destruction keeps a later FindObjectOfType from picking up this
        // popup instead of the next one.
        _client.Harness.Run(popup.Close);
        _client.RunUntil(() => popup.IsDestroyed, "the reveal closed", TimeSpan.FromSeconds(5));
        return popup;
    }
}
