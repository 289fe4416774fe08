/*
 * Checks the client's social stores against a local server over loopback. Each test gets its own
 * LoopbackClient, already registered as a user, and drives the singleton managers through it:
 * DataInit loads what is stored locally, the sync calls fetch from the server, and BaseData holds
 * the result. Work that spans frames goes through Start and Finish, while RunUntil waits for a
 * state to be reached.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Social;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>
/// The managers are process-wide singletons, so sharing a collection keeps these tests from running
/// in parallel with the others in it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SocialStoresTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartAsync();
        _client.Register();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void Syncs_NewUser_LeaveEmptyOwnListsAndALevelOnePartnerThatSurvivesARestart()
    {
        GlobalSettingsManager.Instance.MarkUpdated(new GlobalSettings());
        foreach (var load in new Action[] { FriendsManager.Instance.DataInit, DaoRangeManager.Instance.DataInit, ChallengeManager.Instance.DataInit })
        {
            load();
        }

        // With nothing stored yet, loading the partner reports false; the same call after the
        // restart below reports true.
        Assert.False(_client.Finish(_client.Start(() => TimeMateManager.Instance.DataInit())));
        var teams = _client.Finish(_client.Start(() => DaoRangeManager.Instance.SyncDaoRanges(true)));
        var rounds = _client.Finish(_client.Start(() => ChallengeManager.Instance.SyncDaoRanges(true)));
        var friends = _client.Finish(_client.Start(() => FriendsManager.Instance.SyncRemoteData(false)));
        var mate = _client.Finish(_client.Start(() => TimeMateManager.Instance.SyncRemoteData(false)));

        Assert.Equal((0, 0, true, true), (teams?.Count, rounds?.Count, friends, mate));
        var partner = TimeMateManager.Instance.BaseData!;
        Assert.Equal((1, 0, 60), (partner.Level, partner.Progress, partner.MaxProgress));
        Assert.Empty(_client.Shell.Toasts);
        Assert.Empty(_client.Harness.Errors);

        // The restart has to wait until the change flag clears, or the new partner might not be
        // stored yet.
        _client.RunUntil(() => !TimeMateManager.Instance.IsDataChange, "the partner to be saved");
        var id = partner.Id;
        _client.Restart();
        Assert.True(_client.Finish(_client.Start(() => TimeMateManager.Instance.DataInit())));
        Assert.Equal((id, 1, 60), (TimeMateManager.Instance.BaseData!.Id, TimeMateManager.Instance.BaseData.Level, TimeMateManager.Instance.BaseData.MaxProgress));
    }

    [Fact]
    public void OpenDaoRangeDetailPage_SeededCodeOnlyTheServerKnows_OpensThatTeam()
    {
        DaoRangeManager.Instance.DataInit();
        var sut = DaoRangePublicManager.Instance;
        sut.DataInit();
        var opened = new List<DaoRangeDomain>();
        sut.DetailPageOpener = opened.Add;

        // The own list is empty before this and stays empty: opening a team by its code does not
        // join it.
        _client.Harness.Run(() => sut.OpenDaoRangeDetailPage("DRF7K2PW"));
        _client.RunUntil(() => opened.Count == 1, "the team detail to open");

        Assert.Equal(("番茄工作法互助组", 25, "Lv4"), (opened[0].Title, opened[0].ContinueMinutes, opened[0].LevelShortStr));
        Assert.Empty(DaoRangeManager.Instance.BaseData!);
    }
}
