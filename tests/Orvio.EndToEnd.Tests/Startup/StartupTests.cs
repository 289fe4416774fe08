/*
 * Drives the whole program from launch to the home page on virtual time, against a local server or
 * a closed port. Each test holds one StartupRun: Launch starts the program, Agree accepts the user
 * agreement and RunUntilHome runs frames until home shows. A second Launch carries the save file
 * over to a new engine while the server keeps its users, so a test can compare two starts of one
 * installation. Results are read from singleton managers, the server's state, the requests sent
 * and the save file, so these tests must not run in parallel.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.Faults;
using Orvio.LocalServer.State;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.EndToEnd.Tests.Startup;

/// <summary>From launch to the home page against the real stand-in server, as a user meets it.</summary>
[Collection(EngineCollection.Name)]
public sealed class StartupTests : IAsyncLifetime
{
    /// <summary>
    /// Save-file keys that must all exist shortly after a first start; each store is saved under
    /// its manager's class name.
    /// </summary>
    private static readonly string[] _loadedStores =
    [
        nameof(TodayLimitManager), nameof(YardManager), nameof(MessageManager), nameof(TodayFocusManager),
        nameof(CoreRewardConfigManager), nameof(CoreRewardConfigMonthManager), nameof(CoreStoreManager),
        nameof(CoreStoreUserOrderManager), nameof(UserTipsManager), nameof(FriendsManager), nameof(DaoRangePublicManager),
        nameof(DaoRangeManager), nameof(ChallengeManager), nameof(ChallengePublicManager), nameof(UserEmailManager),
        nameof(UserTaskManager), nameof(ClockManager), nameof(TimeMateManager),
    ];

    // The full sync: seven started without waiting, then four awaited together.
    private static readonly string[] _fullSync =
    [
        CoreRewardConfigManager.Path, CoreRewardConfigMonthManager.Path, UserTaskManager.Path, DaoRangeManager.MyPath,
        ChallengeManager.MyPath, YardManager.ListPath, TimeMateManager.MatePath,
        UserApi.GameDataPath, GlobalSettingsManager.ConfigPath, UserTipsManager.Path, UserEmailManager.Path,
    ];

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test on a fresh instance, so no test
    /// sees another's server or save file.
    /// </summary>
    private StartupRun _run = null!;

    /// <summary>
    /// This starts only the server; each test launches the program itself, since the host and the
    /// save file to start with differ.
    /// </summary>
    public async Task InitializeAsync() => _run = await StartupRun.StartAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public void Launch_FreshDataFolderThenASecondStart_RegistersAsksOnceSyncsAllAndConfirmsTheSameUser()
    {
        var loader = _run.Launch();
        _run.Agree();
        _run.RunUntilHome();

        Assert.True(_run.Harness.Engine.RealTimeSinceStartup - loader.StartTime >= 3.0, "home no sooner than 3 s after the inner start");
        var id = PlayerManager.Instance.BaseData!.Id!;
        Assert.Equal(1, _run.Host.State.UserCount);
        Assert.NotNull(_run.Host.State.WithFeature<AgreementState, DateTimeOffset?>(id, a => a.SignedAt));
        // Compares eleven ones with the number of requests per path, so a path that was skipped
        // and a path that was synced twice both fail.
        Assert.Equal(_fullSync.Select(_ => 1), _fullSync.Select(_run.Sent));
        Assert.NotNull(GlobalTempSpace.Instance.LastDataInitTime);
        Assert.Empty(_run.Harness.Errors);
        // Gives the stores time to reach the disk before the file is read.
        _run.Harness.RunFor(1.5);
        Assert.Contains($"\"id\":\"{id}\"", _run.ReadDisk(nameof(PlayerManager)), StringComparison.Ordinal);
        Assert.Contains("\"confirmAgreementTime\":\"2026-12-27T", _run.ReadDisk(nameof(GlobalSettingsManager)), StringComparison.Ordinal);
        // Collects the keys missing from the file, so a failure names the stores that were not
        // saved.
        Assert.Equal([], _loadedStores.Where(key => _run.ReadDisk(key) is null));

        // The second launch gets a new transport, so the Sent counts below cover this run only,
        // while the server's counts span both runs.
        _run.Launch();
        var asked = false;
        _run.Harness.RunUntil(
            () =>
            {
                // Noted at each check of the condition, because an agreement that came up and went
                // away again would no longer be found once home shows.
                asked |= _run.Harness.TryFind(UserProtocolTemplate.Name) is not null;
                return _run.IsHome;
            },
            "the home page of the second start",
            TimeSpan.FromSeconds(30));

        Assert.False(asked, "the second start asked for the agreement again");
        Assert.Equal(id, PlayerManager.Instance.BaseData!.Id);
        Assert.Equal(1, _run.Host.State.UserCount);
        Assert.Equal(1, _run.Sent(UserApi.AttributePath));
        // Counted on the server over both runs: the first start signed once and the second added
        // nothing.
        Assert.Equal(1, _run.Host.State.WithFeature<AgreementState, int>(id, a => a.SignedCount));
        Assert.Empty(_run.Harness.Errors);
    }

    [Fact]
    public void Launch_ServerRefusesConnections_ShowsTheNoIdScreenWhoseRetryAsksAgain()
    {
        var loader = _run.Launch(StartupRun.ClosedHost);
        GiveUpTheNetwork();
        _run.Harness.RunUntil(() => loader.Reset.ActiveInHierarchy, "the no-id screen");

        Assert.Equal(DataLoader.Tips3, loader.ProcessText.Text);
        Assert.False(loader.TimeObj.ActiveInHierarchy);
        // Taken after the first failure as the baseline for the retry; requests to the closed port
        // count as sent too.
        var asked = _run.Sent("/login");
        _run.Harness.RunFor(0.6);
        _run.Harness.Tap(LoadingPageTemplate.ResetName);
        // The no-id screen may still be up from the first failure, so its being visible proves
        // nothing alone; a further login request must have gone out as well.
        _run.Harness.RunUntil(() => loader.Reset.ActiveInHierarchy && _run.Sent("/login") > asked, "the retry to fail again");

        Assert.Equal(DataLoader.Tips3, loader.ProcessText.Text);
        Assert.False(_run.IsHome);
    }

    [Fact]
    public void Launch_StoredUserAndTheServerGone_NetworkWindowThenHomeOnTheLocalData()
    {
        _run.Launch();
        _run.Agree();
        _run.RunUntilHome();
        _run.Harness.RunFor(1.5);
        var user = PlayerManager.Instance.BaseData!;
        var (id, crystals, mails) = (user.Id, user.TimeDews, UserEmailManager.Instance.BaseData!.Count);
        // Guards the comparison below: with no mails in the first run, equal counts would not show
        // that the local mails were loaded.
        Assert.True(mails > 0);

        // The save file of the first run is kept, but the program now talks to a port where
        // nothing listens.
        var loader = _run.Launch(StartupRun.ClosedHost);
        GiveUpTheNetwork();
        _run.RunUntilHome();

        Assert.True(_run.Harness.Engine.RealTimeSinceStartup - loader.StartTime >= 3.0, "home no sooner than 3 s after the inner start");
        Assert.Equal((id, crystals, mails), (PlayerManager.Instance.BaseData!.Id, PlayerManager.Instance.BaseData.TimeDews, UserEmailManager.Instance.BaseData!.Count));
        // Home was reached on stored data alone, so no full sync is recorded, unlike after a
        // launch with the server up.
        Assert.Null(GlobalTempSpace.Instance.LastDataInitTime);
    }

    // A registration reply retyped on its way (the id a boolean) once bricked the install: the
    // id was stored as "True" and every later request failed before it was sent.
    [Fact]
    public void Launch_RegistrationReplyRetyped_StoresNoIdAndTheRetryRegistersProperly()
    {
        // The reply carries the success code and a usable-looking body, so only the type of the id
        // is wrong. The test relies on the rule no longer applying by the time of the retry, which
        // must reach the real login.
        _run.Host.Faults.Add(new FaultRule
        {
            Path = UserApi.LoginPath,
            Kind = FaultKind.MalformedBody,
            Body = """{"code":6000,"msg":"ok","records":{"id":true,"code":"AB12CD34"}}""",
        });
        var loader = _run.Launch();
        _run.Harness.RunUntil(() => loader.Reset.ActiveInHierarchy, "the no-id screen", TimeSpan.FromSeconds(30));

        Assert.Null(PlayerManager.Instance.BaseData?.Id);
        _run.Harness.RunFor(0.6);
        _run.Harness.Tap(LoadingPageTemplate.ResetName);
        // The agreement comes only now, because the launch stopped at the no-id screen before
        // asking for it.
        _run.Agree();
        _run.RunUntilHome();

        var id = PlayerManager.Instance.BaseData!.Id;
        // The id is passed as the message too, so a failure prints the value that was stored.
        Assert.True(ServerId.IsValid(id), id);
        Assert.NotNull(_run.Host.State.FindUser(id!));
        _run.Harness.RunFor(1.5);
        Assert.Contains($"\"id\":\"{id}\"", _run.ReadDisk(nameof(PlayerManager)), StringComparison.Ordinal);
    }

    // The server forgot the session (a restart before sessions were kept, a purge): the next
    // request is answered 9001, and one re-login follows even in the run that registered.
    [Fact]
    public void SessionLostRightAfterRegistering_OneReLoginFollowsAndRequestsSucceedAgain()
    {
        _run.Launch();
        _run.Agree();
        _run.RunUntilHome();
        _run.Harness.RunFor(1.5);
        var id = PlayerManager.Instance.BaseData!.Id;
        // The baseline for the check below that exactly one more login is sent, rather than a
        // series of them.
        var logins = _run.Sent(UserApi.LoginPath);
        SkTools.Instance.Tk = new string('0', 48);

        var lost = _run.Harness.Start(() => PlayerManager.Instance.SyncRemoteData(false));
        // The sync that meets the lost session reports failure itself; the re-login follows
        // separately, and only a later sync succeeds.
        Assert.False(_run.Harness.Await(lost, "the refused sync"));
        // IsHome may still be true from before the re-login starts, so the wait also asks for a
        // new login request.
        _run.Harness.RunUntil(() => _run.Sent(UserApi.LoginPath) > logins && _run.IsHome, "the re-login", TimeSpan.FromSeconds(28));

        Assert.Equal(logins + 1, _run.Sent(UserApi.LoginPath));
        Assert.Equal(id, PlayerManager.Instance.BaseData!.Id);
        Assert.Equal(1, _run.Host.State.UserCount);
        var again = _run.Harness.Start(() => PlayerManager.Instance.SyncRemoteData(false));
        Assert.True(_run.Harness.Await(again, "the sync after the re-login"));
    }

    [Fact]
    public void Launch_UserExpiredOnTheServer_OffersANewLoginOrLeaving()
    {
        _run.Launch();
        _run.Agree();
        _run.RunUntilHome();
        _run.Harness.RunFor(1.5);
        var expired = PlayerManager.Instance.BaseData!.Id!;
        // Expires the user on the server between the two launches, so the second start presents a
        // stored id that is no longer accepted.
        _run.Host.State.Expire(expired);

        _run.Launch();
        _run.Harness.RunUntil(() => _run.Harness.TryFind("MessagePopup") is not null, "the expiry dialog");
        // Lets the dialog settle before its texts are read and its button is tapped.
        _run.Harness.RunFor(0.4);

        Assert.Equal("长时间未活跃，临时用户已失效，是否重新登录？", _run.Harness.TextOf("Canvas/MessagePopup/Dialog/Card/Body/Message"));
        Assert.Equal(("登录", "退出重试"), (_run.Harness.TextOf("SubmitButton"), _run.Harness.TextOf("CancelButton")));
        _run.Harness.Tap("SubmitButton");
        _run.Agree();
        _run.RunUntilHome("the home page of the new user");

        Assert.NotEqual(expired, PlayerManager.Instance.BaseData!.Id);
        // The expired user still counts on the server, so the new login makes two.
        Assert.Equal(2, _run.Host.State.UserCount);
        Assert.Equal(0, _run.QuitCount);
    }

    [Fact]
    public void Launch_StoreValueDamagedInTheSaveFile_StartsWithThatStoreEmptyKeepsTheOthersAndTheTextAside()
    {
        _run.Launch();
        _run.Agree();
        _run.RunUntilHome();
        _run.Harness.RunFor(1.5);
        // Broken in two ways: the JSON ends in the middle of the object, and the createTime is no
        // date.
        const string damaged = """[{"id":"t1","text":"晨读 20 分钟","createTime":"not a date""";

        // The callback runs after the earlier save file is put back and before the program starts,
        // so only these two stores are replaced. The message store gets a well-formed value, to
        // show that the damage next to it does not spread.
        _run.Launch(beforeStart: file =>
        {
            Assert.True(file.Save(nameof(TodayFocusManager), damaged).Succeeded);
            Assert.True(file.Save(nameof(MessageManager), """[{"id":"m1","info":"【时光元年】在清晨开始了第一段专注"}]""").Succeeded);
        });
        _run.RunUntilHome();

        Assert.Empty(TodayFocusManager.Instance.BaseData!);
        Assert.Equal(["【时光元年】在清晨开始了第一段专注"], MessageManager.Instance.BaseData!.Select(m => m.Info));
        Assert.NotEmpty(UserEmailManager.Instance.BaseData!);
        Assert.Contains(_run.Harness.Errors, e => e.StartsWith(nameof(TodayFocusManager) + " held a value that does not fit it", StringComparison.Ordinal));
        _run.Harness.RunFor(1.5);
        // The unreadable text is kept unchanged under the store's key plus a suffix, so it is not
        // lost when the store starts empty.
        Assert.Equal(damaged, _run.ReadDisk(nameof(TodayFocusManager) + SaveStore.DamagedSuffix));
    }

    // The client's retry window: the user gives up on the network.
    private void GiveUpTheNetwork()
    {
        _run.Harness.RunUntil(() => _run.Harness.TryFind("CancelButton") is not null, "the network window", TimeSpan.FromSeconds(30));
        _run.Harness.RunFor(0.4);
        // The expiry dialog has a CancelButton as well, so the label confirms that this is the
        // network window before it is tapped.
        Assert.Equal("放弃联网", _run.Harness.TextOf("CancelButton"));
        _run.Harness.Tap("CancelButton");
    }
}
