using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.EndToEnd.Tests.Garden;

/// <summary>
/// A goal's whole season against the real stand-in server, the days passing on the shared clock:
/// planted from the sow-seed form, focused on, watered from its pot, a day skipped under the
/// shield of the day before's focus, a day lost after a mere watering, ripened, and harvested
/// through the harvest page. The server settles the days; the client's copy follows its list.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GardenLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;
    private Testing.RecordingShell _shell = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartAsync();
        _client.Register();
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            FlowerSowSeedTemplate.Register();
            RewardRevealTemplate.Register();
        });
        _shell = Testing.RecordingShell.Install();
        NetworkManager.Instance.Probe = new AlwaysOnline();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = _client.UserId, Nickname = "青禾", TimeDews = 14, CreateTime = TimeTools.GetSystemTime() };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { FlowerPotLockMask = "110".ToCharArray() };
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 1 };
        TodayFocusManager.Instance.BaseData = [];
        UserEmailManager.Instance.BaseData = [];
        UserTaskManager.Instance.BaseData = [];
        ChallengeManager.Instance.BaseData = [];
        DaoRangeManager.Instance.BaseData = [];
        YardManager.Instance.DataInit();
        Assert.True(_client.Finish(_client.Start(() => YardManager.Instance.SyncRemoteData(true))));
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void Season_PlantFocusWaterSkipProtectRipenHarvest_TheServersDaysReachTheGardenAndTheHarvestPaysOnce()
    {
        var garden = OpenGarden();

        // Day 0: the empty pot's offer, the form, planted into pot 0 for the crystals.
        _client.Harness.Run(() => garden.FlowerItemControllers[0].OnTap());
        Submit(_shell.MessageBoxes[^1]);
        var form = _client.Harness.Canvas.GetComponentsInChildren<FlowerSowSeedController>().Single();
        _client.Harness.Run(() => form.Title.SetTextWithoutNotify("每天练琴二十分钟"));
        _client.Harness.Run(form.Submit);
        Submit(_shell.MessageBoxes[^1]);
        Assert.True(_client.Finish(form.Planting!));
        var flower = YardManager.Instance.FindFlowerAtLocation(0)!;
        Assert.Equal(7, PlayerManager.Instance.BaseData!.TimeDews);
        Assert.Equal(7, Server(f => f.Id == flower.Id, f => f.LifeDay));

        Focus(flower);                      // day 0: kept 1, shielded for tomorrow
        NextDay();
        Focus(flower);                      // day 1: kept 2, shielded for tomorrow
        NextDay();                          // day 2: skipped, the shield holds
        NextDay();
        Water(garden, flower, expectKeep: 3); // day 3: kept 3 by watering, no shield
        NextDay();                          // day 4: skipped and lost
        for (var day = 5; day <= 8; day++)
        {
            NextDay();
            Focus(flower);                  // days 5 to 8: kept 4 to 7
        }

        Assert.True(_client.Finish(_client.Start(() => YardManager.Instance.SyncRemoteData(false))));
        flower = YardManager.Instance.FindById(flower.Id)!;
        Assert.Equal((7, 1, true), (flower.KeepDays, flower.LoseDays, flower.IsCanHarvest()));
        Assert.Equal((1, 1), Server(f => f.Id == flower.Id, f => (f.ProtectedDays, f.HurtTimes)));

        // The harvest page of the ripe pot pays once and marks the flower harvested on both sides.
        var crystals = _client.Host.State.WithFeature<UserGameState, int>(_client.UserId!, g => g.TimeDew);
        _client.Harness.Run(() => garden.FlowerItemControllers[0].OnTap());
        _client.Harness.Run(garden.HarvestHandler);
        _client.RunUntil(() => Harvest() is { } page && page.NextButton.ActiveSelf, "the harvest summary typed out", TimeSpan.FromSeconds(30));
        var harvest = Harvest()!;
        _client.Harness.Run(harvest.Next);
        _client.RunUntil(() => harvest.HarvestTask is { IsCompleted: true }, "the harvest revealed", TimeSpan.FromSeconds(20));

        Assert.Equal(nameof(FlowerStatusEnum.Harvested), flower.Status);
        Assert.Equal("Harvested", Server(f => f.Id == flower.Id, f => f.Status));
        Assert.Single(_client.Transport.Sent, s => s.Path == GardenApi.HarvestPath);
        Assert.True(_client.Host.State.WithFeature<UserGameState, int>(_client.UserId!, g => g.TimeDew) > crystals);
        Assert.True(harvest.RewardParent.ChildCount >= 2);
        Assert.False(GlobalSettingsManager.Instance.BaseData!.IsLockingOfFlowerPot(2));
        var again = _client.Finish(_client.Start(() => GardenApi.Harvest(flower.Id)));
        Assert.Equal(GardenEndpoints.Harvested, again.ErrorMsg);
    }

    private FlowerGroupController OpenGarden()
    {
        FlowerGroupController? garden = null;
        _client.Harness.Run(() =>
        {
            var manager = GlobalPrefabManager.Instance;
            var group = HomeFrameTemplate.Build(manager.MainPage);
            manager.LoadPage.SetActive(false);
            manager.MainPage.SetActive(true);
            group.JumpToPage(PageType.Flower);
            garden = manager.MainPage.GetComponentInChildren<FlowerGroupController>();
        });
        _client.Step();
        return garden!;
    }

    private FlowerHarvestController? Harvest() => _client.Harness.Canvas.GetComponentsInChildren<FlowerHarvestController>().SingleOrDefault();

    private void Submit(Core.MessageBoxRequest box) => _client.Harness.Run(() => box.OnSubmit!());

    // A one-minute focus phase on the flower, recorded as the focus page records it.
    private void Focus(FlowerDomain flower)
    {
        var start = TimeTools.GetSystemTime();
        _client.Harness.PhoneClock.Advance(TimeSpan.FromMinutes(1));
        var reply = _client.Finish(_client.Start(() => FocusRecordApi.AddFocus(flower, Guid.NewGuid().ToString("D"), 0, start, 1)));
        Assert.True(reply.Success, reply.ErrorMsg);
        _client.Harness.Run(() => YardManager.Instance.UpdateKeepDateTime(flower, -1));
    }

    // The pot's own watering, from the selected pot's tool.
    private void Water(FlowerGroupController garden, FlowerDomain flower, int expectKeep)
    {
        Assert.True(_client.Finish(_client.Start(() => YardManager.Instance.SyncRemoteData(false))));
        _client.Harness.Run(() => garden.FlowerItemControllers[0].OnTap());
        _client.Harness.Run(garden.Water);
        _client.RunUntil(() => _shell.Toasts.Exists(t => t.Message.StartsWith("浇水完成", StringComparison.Ordinal)), "the watering done", TimeSpan.FromSeconds(10));
        _client.Harness.Step(120);
        Assert.Equal(expectKeep, YardManager.Instance.FindById(flower.Id)!.KeepDays);
    }

    private void NextDay() => _client.Harness.PhoneClock.Advance(TimeSpan.FromDays(1));

    private T Server<T>(Func<GardenState.Flower, bool> which, Func<GardenState.Flower, T> read) =>
        _client.Host.State.WithFeature<GardenState, T>(_client.UserId!, g => read(g.Flowers.Single(which)));

    private sealed class AlwaysOnline : INetworkProbe
    {
        public bool IsNetworkAvailable() => true;
    }
}
