/*
 * Drives YardManager's remote sync through a LoopbackClient and a local server whose garden state
 * the tests can edit directly. InitializeAsync starts and registers a client for each test, and
 * DataInit comes before the first sync. Sync starts the operation on the client and has Finish run
 * it to its result, so the assertions that follow read the manager after the sync has ended.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Garden;

[Collection(EngineCollection.Name)]
public sealed class YardManagerSyncTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartAsync();
        _client.Register();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void SyncRemoteData_NewUser_BringsTheStartingFlowerIntoThePotAndTheSaveFile()
    {
        YardManager.Instance.DataInit();

        Assert.True(Sync());

        var flower = YardManager.Instance.FindFlowerAtLocation(1);
        Assert.NotNull(flower);
        Assert.Equal(("早起读书", 2, 7, "Normal"), (flower.Title, flower.KeepDays, flower.LifeDay, flower.Status));
        Assert.True(flower.IsNeedWater());
        Assert.Equal(0, flower.GetLoseDaysAfterLastKeep());
        Assert.Equal(-1, YardManager.Instance.FindFreeLocation(1));

        // Saving lags behind the sync, so the restart has to wait until the change flag clears. No
        // second sync follows, so the matching Id must come from the save file.
        _client.RunUntil(() => !YardManager.Instance.IsDataChange, "the garden saved");
        _client.Restart();
        YardManager.Instance.DataInit();
        Assert.Equal(flower.Id, YardManager.Instance.FindFlowerAtLocation(1)?.Id);
    }

    [Fact]
    public void SyncRemoteData_FlowerGoneFromTheServer_IsAbandonedLocallyAndThePotFreed()
    {
        YardManager.Instance.DataInit();
        Assert.True(Sync());
        _client.Host.State.WithFeature<GardenState>(_client.UserId!, garden => garden.Flowers.Clear());

        Assert.True(Sync());

        Assert.Equal("Abandoned", Assert.Single(YardManager.Instance.BaseData!).Status);
        Assert.Equal(1, YardManager.Instance.FindFreeLocation(1));
        Assert.Empty(_client.Shell.Toasts);
    }

    private bool Sync() => _client.Finish(_client.Start(() => YardManager.Instance.SyncRemoteData(true)));
}
