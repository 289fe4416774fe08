/*
 * Runs the client's user and settings stores against a real server, in the order a start-up calls
 * them. Each test starts its own LoopbackClient, drives the stores' asynchronous calls through
 * Finish, and then compares the stores with the server's state or with the requests sent.
 * PlayerManager has to be initialised before GlobalSettingsManager, whose record takes the user's
 * id. Restart stands for closing the app and opening it again with the same stored data.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;

namespace Orvio.EndToEnd.Tests.User;

/// <summary>The user and settings stores against the real stand-in, as start-up runs them.</summary>
[Collection(EngineCollection.Name)]
public sealed class UserStoresLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync() => _client = await LoopbackClient.StartAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void DataInit_FreshInstallThenNextRun_RegistersSyncsAndConfirmsTheStoredUser()
    {
        // Nothing is stored yet, so this first call registers a user; the id is kept to compare
        // after the restart.
        Assert.True(Finish(() => PlayerManager.Instance.DataInit(null)));
        var id = PlayerManager.Instance.BaseData!.Id!;
        Assert.True(Finish(() => PlayerManager.Instance.SyncRemoteData(true)));
        Assert.Equal((14, 1), (PlayerManager.Instance.BaseData.TimeDews, PlayerManager.Instance.BaseData.GetAllBonus()));
        // The record has to be saved before the restart, since the second run can only confirm a
        // user it finds stored.
        _client.RunUntil(() => !PlayerManager.Instance.IsDataChange, "the user record saved", TimeSpan.FromSeconds(3));

        _client.Restart();
        Assert.True(Finish(() => PlayerManager.Instance.DataInit(null)));
        _client.RunUntil(() => _client.Transport.Sent.Any(r => r.Url.AbsolutePath == UserApi.AttributePath), "the mailing details asked");

        // The same id, no new-register flag and a server count of 1 together show that the second
        // run confirmed the stored user instead of registering another.
        Assert.Equal(id, PlayerManager.Instance.BaseData!.Id);
        Assert.False(PlayerManager.Instance.IsNewRegister);
        Assert.Equal(1, _client.Host.State.UserCount);
        Assert.Empty(_client.Shell.Toasts);
    }

    [Fact]
    public void DataInit_UserExpiredOnTheServer_AsksAndStartsOverWithANewUser()
    {
        Finish(() => PlayerManager.Instance.DataInit(null));
        var expired = PlayerManager.Instance.BaseData!.Id!;
        _client.RunUntil(() => !PlayerManager.Instance.IsDataChange, "the user record saved", TimeSpan.FromSeconds(3));
        // Expired on the server only: the client still holds the id and learns of the expiry when
        // the next run asks.
        _client.Host.State.Expire(expired);

        _client.Restart();
        // Started without waiting for its end, because DataInit can't finish until the dialog is
        // answered. The test waits for the box, submits it, and only then finishes the call.
        var init = _client.Start(() => PlayerManager.Instance.DataInit(null));
        _client.RunUntil(() => _client.Shell.MessageBoxes.Count > 0, "the expiry dialog");
        _client.Shell.MessageBoxes[0].OnSubmit!();

        Assert.True(_client.Finish(init));
        var renewed = PlayerManager.Instance.BaseData!.Id;
        Assert.NotEqual(expired, renewed);
        Assert.True(PlayerManager.Instance.IsNewRegister);
        // The expired user still counts, so the old one and the new one make 2.
        Assert.Equal(2, _client.Host.State.UserCount);
        Assert.True(Finish(() => PlayerManager.Instance.SyncRemoteDataNotMonth(false)));
    }

    [Fact]
    public void SyncRemoteData_Settings_MergesTheConfigurationAndAsksWithItsStampNextTime()
    {
        // The user comes first: the settings record is checked below to carry the same id.
        Finish(() => PlayerManager.Instance.DataInit(null));
        Finish(() => GlobalSettingsManager.Instance.DataInit(null));
        var settings = GlobalSettingsManager.Instance.BaseData!;
        Assert.Equal(PlayerManager.Instance.BaseData!.Id, settings.Id);

        Assert.True(Finish(() => GlobalSettingsManager.Instance.SyncRemoteData(true)));
        Assert.True(Finish(() => GlobalSettingsManager.Instance.SyncRemoteData(false)));
        Assert.True(Finish(() => GlobalSettingsManager.Instance.SyncRunnerTop()));

        Assert.Equal(("20261201.1", "https://kefu.orvio.example/help", "5402617", "952731046"), (settings.ConfigVersion, settings.ServiceLink, settings.MediationAppId, settings.RewardVideoNormalCode));
        // A new install's floor board is led by its seeded climbers; nobody has climbed this month yet.
        Assert.Equal(("谷雨、听风、霜降", string.Empty), (settings.RunnerTotalRank3, settings.RunnerMonthRank3));
        var configAsks = _client.Transport.Sent.Where(r => r.Url.AbsolutePath == GlobalSettingsManager.ConfigPath).ToList();
        Assert.Equal(2, configAsks.Count);
        // The first ask has no stamp to send. Its reply sets ConfigVersion to "20261201.1", and
        // the second ask carries that value in its query.
        Assert.DoesNotContain("version=", configAsks[0].Url.Query, StringComparison.Ordinal);
        Assert.Contains("version=20261201.1", configAsks[1].Url.Query, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts the work and runs the client until it has a result. A test that must act halfway, as
    /// with the expiry dialog, calls Start and Finish separately.
    /// </summary>
    private T Finish<T>(Func<Task<T>> work) => _client.Finish(_client.Start(work));
}
