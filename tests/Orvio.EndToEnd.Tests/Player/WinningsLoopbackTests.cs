/*
 * Makes one jar draw through the client's API, then opens the winnings page and compares its only
 * row with the draw's result. The draw has to finish before the page opens, because the page gets
 * its list from the server. The time and the number of rewards are taken from the reply, so the
 * test does not depend on what was drawn.
 */
using System.Globalization;
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.State;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.EndToEnd.Tests.Player;

/// <summary>The winnings page on a test engine against the real stand-in: a gold-jar draw, then the page lists it from the server.</summary>
[Collection(EngineCollection.Name)]
public sealed class WinningsLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync();
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
        });
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void Open_AfterAJarDraw_ListsThatWinWithItsRewards()
    {
        // Set directly in the server's state before the draw, which the test needs to succeed.
        _client.Host.State.WithFeature<UserGameState>(_client.UserId!, g => g.TimePrana = 8);
        var draw = _client.Finish(_client.Start(GardenApi.OpenJar));
        Assert.True(draw.Success);

        TimeRewardDetailsController page = null!;
        _client.Harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(TimeRewardDetailsTemplate.Create(), null, true).GetComponent<TimeRewardDetailsController>()!);
        _client.RunUntil(() => page.IsSynced, "the winnings from the server");
        _client.Step();

        // Destroyed children and those without the row controller are skipped; OfType also drops
        // the nulls that GetComponent returns. Exactly one row must remain.
        var row = Assert.Single(page.DetailParent.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<TimeRewardDetailController>()).OfType<TimeRewardDetailController>());
        // The format is culture-invariant, so the comparison does not change with the machine's
        // regional settings.
        Assert.Equal(draw.Result!.WinTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), row.TimeText.Text);
        Assert.Equal(draw.Result.GetRewards().Count, row.RewardParent.Children.Count);
        Assert.False(page.DetailParent.Children[0].ActiveSelf);
    }
}
