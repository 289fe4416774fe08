/*
 * Runs the start-up chain from the loading page to the home page, with a stubbed API, a
 * controllable phone clock and real save data. A test creates the bed, seeds local data and sets
 * up replies, and only then calls Start, because the chain reads both as it runs. Hold keeps a
 * request open until the test sets its result, which freezes the chain at a known point; Refuse,
 * Reply and Route decide the other answers. Times are measured from the loader's StartTime on the
 * engine's clock. Later tests cover re-login, account switching and starting offline.
 */
using System.Net.Http;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Tests.Core;

/// <summary>The start-up chain as the user meets it: the whole application on an in-process API.</summary>
public sealed class DataLoaderTests : IDisposable
{
    private const string AgreementName = UserProtocolTemplate.Name;

    /// <summary>
    /// Null until a test calls CreateSut, because each test picks its own phone time; Dispose
    /// allows for that.
    /// </summary>
    private StartupTestBed? _bed;

    /// <summary>
    /// Weeks start on Monday and the first may be short. 1 December 2026 is a Tuesday, so Sunday
    /// the 6th still belongs to week 1, Monday the 7th opens week 2, and the 28th, three Mondays
    /// later, opens week 5.
    /// </summary>
    public static TheoryData<int, string, string> WeekLines => new()
    {
        // day of December 2026, date line, week line
        { 6, "2026年12月06日", "第1周 周天" },
        { 7, "2026年12月07日", "第2周 周一" },
        { 13, "2026年12月13日", "第2周 周天" },
        { 28, "2026年12月28日", "第5周 周一" },
    };

    [Fact]
    public void Start_FreshInstall_RegistersAsksForTheAgreementOnceAndEntersHomeThreeSecondsAfterTheInnerStart()
    {
        var bed = CreateSut();
        var loader = bed.Start();
        bed.Harness.RunUntil(() => loader.ProcessText.Text == DataLoader.Tips1, "the agreement's line");
        // Read once the agreement's line shows, so the inner start has already set it; the
        // one-second and three-second limits below both count from here.
        var innerStart = loader.StartTime;
        bed.Harness.RunUntil(() => bed.Harness.TryFind(AgreementName) is not null, "the agreement");
        Assert.InRange(Now(bed) - innerStart, 1.0, 1.05);
        // The first form key tells the two uses of /login apart: "appid" registers a new user,
        // "token" confirms a known one. Exactly one call is expected.
        Assert.Equal(["appid"], bed.Api.Calls.Where(c => c.Path == "/login").Select(c => ApiCall.Pairs(c.BodyText)[0].Key));

        bed.Harness.RunFor(0.5);
        // Taken right before the tap, so the stored agreement time can be held to a tenth of a
        // second around it.
        var agreedAt = bed.Harness.PhoneClock.GetLocalNow().DateTime;
        bed.Harness.Tap("AgreeButton");
        bed.RunUntilHome();

        // The minimum runs from the inner start and not from the tap, so time spent on the
        // agreement counts towards the three seconds.
        Assert.InRange(Now(bed) - innerStart, 3.0, 3.05);
        var settings = GlobalSettingsManager.Instance.BaseData!;
        Assert.Equal(StartupTestBed.UserId, settings.Id);
        Assert.InRange(settings.ConfirmAgreementTime!.Value, agreedAt.AddSeconds(-0.1), agreedAt.AddSeconds(0.1));
        Assert.Equal(1, bed.Count(UserProtocolController.SignedPath));
        Assert.True(MenuSwitchGroup.Instance!.IsPage(PageType.Home));
        Assert.True(bed.Harness.IsShown(HomeFrameTemplate.PageName(PageType.Home)));
        Assert.Equal(0, LoadingManager.Instance.Count);
        Assert.NotNull(GlobalTempSpace.Instance.LastDataInitTime);
        Assert.Empty(bed.Harness.Errors);
    }

    [Fact]
    public void Start_AgreementAcceptedBefore_ConfirmsTheUserAndLoadsWithoutAskingAgain()
    {
        var bed = CreateSut();
        StartupTestBed.SeedReturningUser();
        var loader = bed.Start();

        var asked = false;
        bed.Harness.RunUntil(
            () =>
            {
                // Remembered on every check, because an agreement that came and went before the
                // home page would be missed by a look at the end.
                asked |= loader.ProcessText.Text == DataLoader.Tips1 || bed.Harness.TryFind(AgreementName) is not null;
                return bed.IsHome;
            },
            "the home page");

        Assert.False(asked, "the agreement was asked for again");
        Assert.Equal(["token"], bed.Api.Calls.Where(c => c.Path == "/login").Select(c => ApiCall.Pairs(c.BodyText)[0].Key));
        Assert.Equal(0, bed.Count(UserProtocolController.SignedPath));
        // This value comes from the server's sync; the same seeded user has 5 when the start is
        // offline.
        Assert.Equal(14, PlayerManager.Instance.BaseData!.TimeDews);
    }

    /// <summary>
    /// A sync of 1 s ends before the minimum, so home waits until 3 s. One of 5 s is past it, so
    /// home follows at once, at 5 s and not at 8.
    /// </summary>
    [Theory]
    [InlineData(1.0, 3.0)]
    [InlineData(5.0, 5.0)]
    public void DataSmarten_UserSyncTakesItsTime_HomeFollowsTheThreeSecondMinimumOrAtOnce(double syncSeconds, double expectedSeconds)
    {
        var bed = CreateSut();
        StartupTestBed.SeedReturningUser();
        // Held before Start, so the request cannot be answered before the test releases it.
        var userSync = bed.Hold(UserApi.GameDataPath);
        var loader = bed.Start();
        bed.Harness.RunUntil(() => bed.Count(UserApi.GameDataPath) == 1, "the user sync asked");

        bed.Harness.RunUntil(() => Now(bed) >= loader.StartTime + syncSeconds, "the sync's time to pass", TimeSpan.FromSeconds(10));
        Assert.False(bed.IsHome);
        userSync.SetResult(ApiStub.Envelope(6000, recordsJson: """{"timeDew":3}"""));
        bed.RunUntilHome();

        // The released reply reaches the chain on the next frame, however busy the machine; a
        // wrong rule is seconds off: home at once (1 s), or a 3 s minimum after the sync (8 s).
        Assert.InRange(Now(bed) - loader.StartTime, expectedSeconds, expectedSeconds + 0.2);
    }

    [Theory]
    [MemberData(nameof(WeekLines))]
    public void StartInit_PhoneDate_ShowsTheDateAndTheWeekOfTheMonthAndTheTitleInItsSlots(int day, string dateLine, string weekLine)
    {
        var bed = CreateSut(new DateTimeOffset(2026, 12, day, 9, 0, 0, TimeSpan.FromHours(8)));
        // The unanswered login keeps the loading page in its first state while its texts are read.
        bed.Hold("/login");
        var loader = bed.Start();

        Assert.Equal(DataLoader.Tips4, loader.ProcessText.Text);
        Assert.True(loader.TimeObj.ActiveInHierarchy);
        Assert.False(loader.Reset.ActiveInHierarchy);
        Assert.Equal((dateLine, weekLine), (loader.TimeMonth.Text, loader.TimeWeek.Text));
        // The title is spread over several labels; joining them in order checks that each piece is
        // in its slot.
        Assert.Equal("栗舟栗舟恒持此念笃行证道", string.Concat(loader.TitleTexts.Select(t => t.Text)));
    }

    [Fact]
    public void StartInitInner_RegistrationRefused_ShowsTheNoIdScreenWhoseRetryStartsAgain()
    {
        var bed = CreateSut();
        bed.Refuse("/login");
        var loader = bed.Start();
        bed.Harness.RunUntil(() => loader.Reset.ActiveInHierarchy, "the retry control");

        Assert.Equal(DataLoader.Tips3, loader.ProcessText.Text);
        Assert.False(loader.TimeObj.ActiveInHierarchy);
        Assert.False(PlayerManager.Instance.IsRegisterInServer());

        // The new answer has to be in place before the tap, since the retry asks /login again
        // straight away.
        bed.Reply("/login", $$"""{"id":"{{StartupTestBed.UserId}}","code":"{{StartupTestBed.UserCode}}"}""");
        bed.Harness.Tap(LoadingPageTemplate.ResetName);
        bed.Harness.RunUntil(() => bed.Harness.TryFind(AgreementName) is not null, "the agreement after the retry");

        // One refused call and one from the retry; the chain does not repeat the request by
        // itself.
        Assert.Equal(2, bed.Count("/login"));
        Assert.Equal(StartupTestBed.UserId, PlayerManager.Instance.BaseData!.Id);
        Assert.False(loader.Reset.ActiveInHierarchy);
    }

    [Fact]
    public void StartInit_WhileAChainRuns_NeitherRetryNorActivationNorAgreementStartsASecondOne()
    {
        var bed = CreateSut();
        var registration = bed.Hold("/login");
        var loader = bed.Start();
        bed.Harness.RunUntil(() => bed.Count("/login") == 1, "the registration asked");

        // While the registration is open, each known way to begin a chain is tried: the retry, a
        // direct start, the step after the agreement, and hiding and showing the page.
        loader.ResetNetwork();
        loader.StartInit();
        loader.DataInit();
        var loadPage = GlobalPrefabManager.Instance.LoadPage;
        loadPage.SetActive(false);
        loadPage.SetActive(true);
        registration.SetResult(ApiStub.Envelope(6000, recordsJson: $$"""{"id":"{{StartupTestBed.UserId}}","code":"{{StartupTestBed.UserCode}}"}"""));
        bed.Harness.RunUntil(() => bed.Harness.TryFind(AgreementName) is not null, "the agreement");
        var agreement = bed.Harness.Find(AgreementName).GetComponent<UserProtocolController>()!;
        // All three calls fall into one run, so the second acceptance and the extra DataInit
        // arrive before the chain has moved on from the first.
        bed.Harness.Run(() =>
        {
            agreement.AgreeProtocol();
            agreement.AgreeProtocol();
            loader.DataInit();
        });
        bed.RunUntilHome();

        // A second chain would show up as a second request to one of these paths.
        Assert.Equal(1, bed.Count("/login"));
        Assert.Equal(1, bed.Count(UserApi.GameDataPath));
        Assert.Equal(1, bed.Count(UserProtocolController.SignedPath));
    }

    [Fact]
    public void ReLogin_ExpiredOnConfirmationDuringTheChain_OnlyTheExpiryDialogAnswersAndLaterReLoginsRestart()
    {
        var bed = CreateSut();
        StartupTestBed.SeedReturningUser();
        // The answer depends on the body: confirming the seeded user is refused as expired, while
        // any other login returns a new id. That lets the chain go on after the dialog without
        // changing the route.
        bed.Route("/login", call => call.BodyText.Contains("token=" + StartupTestBed.UserId, StringComparison.Ordinal)
            ? ApiStub.Envelope(9001, "临时用户已失效")
            : ApiStub.Envelope(6000, recordsJson: """{"id":"5550001112223334","code":"NEW001"}"""));
        bed.Start();
        // Placed after Start, because the hand-over it wraps has to be set by then.
        var reLogins = CountReLogins();
        bed.Harness.RunUntil(() => bed.Harness.TryFind("SubmitButton") is not null, "the expiry dialog");

        Assert.Equal(PlayerManager.ExpiredMessage, bed.Harness.TextOf("Message"));
        bed.Harness.RunFor(0.4);
        bed.Harness.Tap("SubmitButton");
        bed.Harness.RunUntil(() => bed.Harness.TryFind(AgreementName) is not null, "the agreement of the new user");
        Assert.Equal("5550001112223334", PlayerManager.Instance.BaseData!.Id);
        // The expiry inside the chain was answered by the dialog alone; a re-login on top would
        // have started the chain a second time.
        Assert.Equal(0, reLogins());

        bed.Harness.RunFor(0.5);
        bed.Harness.Tap("AgreeButton");
        bed.RunUntilHome();
        // From here the sync is refused with a demand to log in again, this time with no chain
        // running, so a restart is expected.
        bed.Refuse(UserApi.GameDataPath, 8005, "请重新登录");
        bed.Harness.Start(() => PlayerManager.Instance.SyncRemoteDataNotMonth(false));
        bed.Harness.RunUntil(() => !bed.IsHome, "the restart");
        // Put back before the restarted chain syncs, or the same refusal would meet it again.
        bed.Reply(UserApi.GameDataPath, "{}");
        bed.RunUntilHome("the home page after the restart");

        Assert.Equal(1, reLogins());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReLogin_SettingsCarriedForATarget_AreTakenOnlyWhenTheUserReachedIsThatTarget(bool reachesTarget)
    {
        var bed = CreateSut();
        StartupTestBed.SeedReturningUser();
        bed.Start();
        bed.RunUntilHome();
        // Local data from before the re-login, which must be gone afterwards in both cases.
        RewardWinningRecordManager.Instance.BaseData = [new RewardWinningRecordDomain { Id = "win-1", RewardContent = "TimeDew,2;" }];
        // The id differs from the user's on purpose: the settings may be taken over, but they must
        // end up under the id of the user reached.
        var carried = new GlobalSettings { Id = "someone-else", FocusCount = 42, ConfirmAgreementTime = new DateTime(2026, 12, 1) };

        // Whichever target is named, the chain ends as the seeded user. Naming another id
        // therefore makes the carried settings a mismatch, and the focus count is 0 instead of 42.
        bed.Harness.Run(() => GlobalPrefabManager.Instance.ReLogin(null, reachesTarget ? StartupTestBed.UserId : "9999999999999999", carried));
        Assert.False(bed.IsHome);
        bed.RunUntilHome("the home page after the restart");

        var settings = GlobalSettingsManager.Instance.BaseData!;
        Assert.Equal(reachesTarget ? 42 : 0, settings.FocusCount);
        Assert.Equal(StartupTestBed.UserId, settings.Id);
        Assert.Empty(RewardWinningRecordManager.Instance.BaseData!);
    }

    [Fact]
    public void InitUser_LoginWithACodeFails_RestoresTheBackupAndGoesOnAsThePreviousUser()
    {
        var bed = CreateSut();
        StartupTestBed.SeedReturningUser();
        bed.Start();
        bed.RunUntilHome();

        // What an account switch does before it restarts: the backup, then the other account's file.
        var file = SaveStore.Instance.File;
        Assert.True(file.CreateBackup().Succeeded);
        Assert.True(file.DeleteKey(nameof(PlayerManager)).Succeeded);
        // Only a login with a code fails; confirming the previous user by token still works, which
        // the way back depends on.
        bed.Route("/login", call => call.BodyText.Contains("code=", StringComparison.Ordinal)
            ? ApiStub.Envelope(7000, "登录码已过期")
            : ApiStub.Envelope(6000, recordsJson: "{}"));
        var carried = new GlobalSettings { FocusCount = 42 };
        bed.Harness.Run(() => GlobalPrefabManager.Instance.ReLogin("wx-login-code", "8888888888888888", carried));
        // The toast is awaited before the home page, as it may be gone by the time that page
        // shows.
        bed.Harness.RunUntil(() => ShowsText(bed, DataLoader.SwitchFailedToast), "the toast");
        bed.RunUntilHome("the home page of the previous user");

        Assert.Contains(DataLoader.SwitchFailedLog, bed.Harness.Errors);
        Assert.Equal(StartupTestBed.UserId, PlayerManager.Instance.BaseData!.Id);
        // The carried count of 42 belonged to the switch that failed, so it is dropped along with
        // it.
        Assert.Equal(0, GlobalSettingsManager.Instance.BaseData!.FocusCount);
        // The backup is used up by the restore; one left behind could be restored later over newer
        // data.
        Assert.False(file.BackupExists());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DataSmarten_UserSync_NotesTheFullSyncOnlyWhenItSucceeded(bool succeeds)
    {
        var bed = CreateSut();
        StartupTestBed.SeedReturningUser();
        if (!succeeds)
        {
            // Set before Start, so the very first sync already meets the refusal.
            bed.Refuse(UserApi.GameDataPath);
        }

        bed.Start();
        bed.RunUntilHome();

        Assert.Equal(succeeds, GlobalTempSpace.Instance.LastDataInitTime is not null);
    }

    /// <summary>
    /// The list opens only when both hold: the setting is on and the item has text. The two
    /// negative cases each drop one condition.
    /// </summary>
    [Theory]
    [InlineData(true, "晨读二十分钟", true)]
    [InlineData(true, "", false)]
    [InlineData(false, "晨读二十分钟", false)]
    public void Jump_TodayListAskedForAtStart_OpensItShortlyAfterHomeOnlyWithAnItem(bool onStart, string item, bool opens)
    {
        var bed = CreateSut();
        StartupTestBed.SeedReturningUser();
        // Carries an agreement time as well, so the start does not stop to ask for the agreement
        // before reaching home.
        StartupTestBed.Seed(nameof(GlobalSettingsManager), $$"""{"id":"{{StartupTestBed.UserId}}","confirmAgreementTime":"2026-11-02T08:30:00","showTodayFocusOnStart":{{(onStart ? "true" : "false")}}}""");
        StartupTestBed.Seed(nameof(Orvio.Focus.TodayFocusManager), $$"""[{"id":"t1","info":"{{item}}"}]""");
        bed.Start();
        bed.RunUntilHome();
        var homeAt = Now(bed);

        // Brackets the delay: still closed 0.65 s after home, open about 0.1 s later. The negative
        // cases are checked at that same later moment.
        bed.Harness.RunUntil(() => Now(bed) >= homeAt + 0.65, "most of the wait");
        Assert.Null(bed.Harness.TryFind(GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.TodayFocusPrefab).Name));
        bed.Harness.RunFor(0.1);

        Assert.Equal(opens, bed.Harness.TryFind(GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.TodayFocusPrefab).Name) is not null);
    }

    [Fact]
    public void Start_Offline_TheNetworkWindowThenHomeOnTheLocalDataAfterTheMinimum()
    {
        var bed = CreateSut();
        StartupTestBed.SeedReturningUser();
        // Cut off before Start, so the chain meets the missing network at its first request.
        bed.Network.Available = false;
        var loader = bed.Start();
        bed.Harness.RunUntil(() => bed.Harness.TryFind("CancelButton") is not null, "the network window");

        bed.Harness.RunFor(0.4);
        bed.Harness.Tap("CancelButton");
        bed.RunUntilHome();

        // Only a lower bound, because the wait for the tap on the network window is part of the
        // time.
        Assert.True(Now(bed) - loader.StartTime >= 3.0);
        // The seeded local values must survive, since no sync could replace them.
        Assert.Equal(5, PlayerManager.Instance.BaseData!.TimeDews);
        Assert.Equal("青禾", PlayerManager.Instance.BaseData.Nickname);
        // HEAD requests are left out; no call that fetches or sends data may have been made.
        Assert.DoesNotContain(bed.Api.Calls, c => c.Method != "HEAD");
        Assert.Null(GlobalTempSpace.Instance.LastDataInitTime);
    }

    public void Dispose() => _bed?.Dispose();

    /// <summary>
    /// The same clock as the loader's StartTime, so the two can be subtracted to give seconds.
    /// </summary>
    private static double Now(StartupTestBed bed) => bed.Harness.Engine.RealTimeSinceStartup;

    /// <summary>
    /// Looks through the labels under every root for the exact text, because the toast is found by
    /// its wording and not by an object name.
    /// </summary>
    private static bool ShowsText(StartupTestBed bed, string text) =>
        bed.Harness.Engine.Roots.Any(root => root.GetComponentsInChildren<Label>().Any(l => l.PlainText == text));

    // Every re-login reaches the start-up through this hand-over.
    private static Func<int> CountReLogins()
    {
        // Swaps the manager's hand-over for one that counts and then passes the call on, so the
        // re-login itself runs as usual. A function is returned and not a number, so the caller
        // reads the count as it stands at that moment.
        var manager = GlobalPrefabManager.Instance;
        var handOver = manager.SetInitUserAndSettings!;
        var count = 0;
        manager.SetInitUserAndSettings = (code, toId, settings) =>
        {
            count++;
            handOver(code, toId, settings);
        };
        return () => count;
    }

    /// <summary>
    /// Keeps the bed for Dispose; a second call in one test would replace the first bed without
    /// disposing it.
    /// </summary>
    private StartupTestBed CreateSut(DateTimeOffset? phoneTime = null) => _bed = new StartupTestBed(phoneTime);
}
