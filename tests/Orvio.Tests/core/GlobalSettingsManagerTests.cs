/*
 * Tests the per-user settings record held by GlobalSettingsManager: loading it, filling it from
 * the server's configuration, recording where an install or a wake-up came from, and deciding when
 * tips are offered. Web calls end in an ApiStub that answers from a route table, and the device
 * services are fakes. Most tests begin with Loaded, which puts a default record straight into the
 * manager; those about stored data run DataInit instead. Asynchronous work is driven by stepping
 * the engine until its task is done. Many tests also follow IsDataChange, the mark that the record
 * was altered, and IsAttributeUpdate, which stays set while attribution data still has to be
 * reported.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class GlobalSettingsManagerTests : IDisposable
{
    /// <summary>
    /// The seeded JSON in the stored-record test repeats this id as a literal, so the two have to
    /// change together.
    /// </summary>
    private const string UserId = "1234567890123456";
    /// <summary>
    /// The player's own share code, repeated as a literal in the link data that must not be
    /// credited to the user.
    /// </summary>
    private const string OwnCode = "OWN12345";

    // Every configuration key with a value unlike its default: JSON value as sent, value expected in the record.
    private static readonly (string Key, string Json, object? Expected)[] _allConfig =
    [
        ("BonusFragmentCompound", "8", 8),
        ("FlowerPlantConsume", "\"9\"", 9),
        ("FlowerLifeDay", "10", 10),
        ("ResourceCodeKey", "\"rs\"", "rs"),
        ("BizKey", "\"biz\"", "biz"),
        ("CodeKey", "\"cd\"", "cd"),
        ("DaoRangeDestroyLimit", "6", 6),
        ("AdsPlayFocusDuration", "4", 4),
        ("AdsPlayProbBase", "22", 22),
        ("AdsPlayProbSize", "38", 38),
        ("RedCarpConvert", "12", 12),
        ("GreenCarpConvert", "16", 16),
        ("MateBattleUpDayTimes", "6", 6),
        ("AdsPlayRedCarp", "7", 7),
        ("AdsPlayGreenCarp", "8", 8),
        ("TimeCoinThreshold", "11", 11),
        ("ChallengeFee", "9", 9),
        ("TimingAtWill15", "20", 20),
        ("TimingAtWill25", "30", 30),
        ("GuideFocusTime", "4", 4),
        ("IsShowPopAtWill", "\"False\"", false),
        ("MediationAppId", "\"5400001\"", "5400001"),
        ("ServiceLink", "\"https://kefu.orvio.example/岚客\"", "https://kefu.orvio.example/岚客"),
        ("RewardVideoNormalCode", "\"952700001\"", "952700001"),
    ];

    /// <summary>
    /// Takes the place of the network and keeps the calls it receives, so tests can count requests
    /// and look into their queries, headers and bodies.
    /// </summary>
    private readonly ApiStub _api = new();
    private readonly EngineHarness _harness;
    private readonly RecordingShell _shell;
    /// <summary>
    /// Maps a request path to its answer, matched exactly. Tests fill it after the constructor has
    /// run, which works because the table is looked up for each call.
    /// </summary>
    private readonly Dictionary<string, Func<ApiCall, HttpResponseMessage>> _routes = new(StringComparer.Ordinal);

    public GlobalSettingsManagerTests()
    {
        _harness = new EngineHarness(webHandler: _api);
        _shell = RecordingShell.Install();
        // Makes the network count as reachable, so requests go out to the stub.
        NetworkManager.Instance.Probe = new OnlineProbe();
        // A path without a route gets code 6000, which the manager takes as success, so a test has
        // to set up only the replies it cares about.
        _api.Respond = (call, _) => Task.FromResult(_routes.TryGetValue(call.Path, out var route) ? route(call) : ApiStub.Envelope(6000));
        // The settings record belongs to a signed-in player: the id names its owner, and the code
        // is what a sharer's code is compared with.
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId, Code = OwnCode, Nickname = "晚舟" };
    }

    private FakeLauncherShortcuts Launcher => _harness.Services.FakeLauncherShortcuts;

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void DataInit_NewUser_MakesTheUsersRecordCountsTheLoginAndAddsBothShortcuts()
    {
        var sut = CreateSut();

        // The new record counts this load as its first login, hence the login count of 1 below.
        Assert.True(Run(() => sut.DataInit(null)));

        Assert.Equal((UserId, 1), (sut.BaseData!.Id, sut.BaseData.LoginCount));
        Assert.Equal(1, Launcher.RemoveAllCount);
        Assert.Equal(
            [
                new LauncherShortcut("Focus10", "10分钟", "行动10分钟", "shortcut10Image", "d4edo2://biz?z=Focus&time=10"),
                new LauncherShortcut("Focus25", "25分钟", "行动25分钟", "shortcut30Image", "d4edo2://biz?z=Focus&time=25"),
            ],
            Launcher.Added);
    }

    [Fact]
    public void DataInit_StoredRecord_CountsOneMoreLoginAndLinksWithTheConfiguredKey()
    {
        // The record has to be in the store before DataInit, which reads it. Its four logins
        // become five, and the custom bizKey shows up in the shortcut links.
        Seed(nameof(GlobalSettingsManager), """{"id":"1234567890123456","loginCount":4,"bizKey":"q","focusMusic":2,"restDuration":3}""");
        var sut = CreateSut();

        Run(() => sut.DataInit(null));

        Assert.Equal((5, 2), (sut.BaseData!.LoginCount, sut.BaseData.FocusMusic));

        // The rest length saved in an earlier run comes back with the music choice.
        Assert.Equal(3, GlobalTempSpace.Instance.RestDuration);
        // The configured key q takes the place of z. With z fixed in the links, the app could not
        // find the type when such a shortcut is opened.
        Assert.Equal(["d4edo2://biz?q=Focus&time=10", "d4edo2://biz?q=Focus&time=25"], Launcher.Added.Select(s => s.Link));
    }

    /// <summary>
    /// A shortcut counts as present when it is in either list, so one dynamic and one pinned are
    /// enough. In the fifth row Focus25 is pinned but Focus10 is in neither list, and then both are
    /// added anew. An unsupported launcher is left untouched.
    /// </summary>
    [Theory]
    [InlineData("Focus10,Focus25", "", true, false)]
    [InlineData("", "Focus10,Focus25", true, false)]
    [InlineData("Focus25", "Focus10", true, false)]
    [InlineData("Focus10", "", true, true)]
    [InlineData("Other", "Focus25", true, true)]
    [InlineData("", "", false, false)]
    public void DataInit_Shortcuts_RebuiltOnlyWhenOneIsNeitherDynamicNorPinned(string dynamicIds, string pinnedIds, bool supported, bool rebuilt)
    {
        Launcher.IsSupported = supported;
        // Splitting an empty text would otherwise give one empty id, and the fake launcher would
        // hold a shortcut that no row asked for.
        Launcher.Dynamic.AddRange(dynamicIds.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(id => new LauncherShortcut(id, id, id, "icon", "d4edo2://old")));
        Launcher.PinnedIds.AddRange(pinnedIds.Split(',', StringSplitOptions.RemoveEmptyEntries));

        Run(() => CreateSut().DataInit(null));

        Assert.Equal(rebuilt ? 1 : 0, Launcher.RemoveAllCount);
        Assert.Equal(rebuilt ? new[] { "Focus10", "Focus25" } : [], Launcher.Added.Select(s => s.Id));
    }

    [Fact]
    public void SyncRemoteData_AllConfigurationKeys_AreWrittenIntoTheirMembers()
    {
        // Guards the table itself: a row removed by mistake would otherwise just shrink the
        // coverage unseen. Adding a configuration key means changing this number too.
        Assert.Equal(24, _allConfig.Length);
        var config = string.Join(',', _allConfig.Select(c => $"\"{c.Key}\":{c.Json}"));
        // With two dollar signs the inner two braces mark the inserted value and the outer one is
        // literal, so the text becomes an object around the joined pairs.
        ReplyConfig($$"""{"config":{{{config}}},"version":"cv-2"}""");
        var sut = Loaded();

        Assert.True(Run(() => sut.SyncRemoteData(true)));

        foreach (var (key, _, expected) in _allConfig)
        {
            // Both sides are boxed, and boxed values are equal only if their types agree as well,
            // so a member of another number type would fail here.
            Assert.True(Equals(expected, Member(sut.BaseData!, key)), $"{key}: {Member(sut.BaseData!, key)}");
        }

        Assert.Equal("cv-2", sut.BaseData!.ConfigVersion);
        Assert.True(sut.IsDataChange);
    }

    [Fact]
    public void SyncRemoteData_KeysMissing_KeepTheirDefaults()
    {
        // The lower-case challengefee comes later yet does not overwrite the 9, which shows that
        // keys are matched by case. Unknown is skipped without failing the reply.
        ReplyConfig("""{"config":{"ChallengeFee":9,"challengefee":3,"Unknown":1}}""");
        var sut = Loaded();

        Assert.True(Run(() => sut.SyncRemoteData(false)));

        var defaults = new GlobalSettings();
        foreach (var (key, _, _) in _allConfig)
        {
            // Compares with a fresh record instead of written-out numbers, so a changed default
            // does not break this test.
            Assert.Equal(key == "ChallengeFee" ? 9 : Member(defaults, key), Member(sut.BaseData!, key));
        }

        // A reply without a version leaves the held one as it was, here null.
        Assert.Null(sut.BaseData!.ConfigVersion);
    }

    /// <summary>
    /// Blank text means 0 for a number and false for a boolean, but stays as it is for a text
    /// member. Null clears a text member, whereas a number cannot hold it and keeps its present
    /// value, 15 in the last row.
    /// </summary>
    [Theory]
    [InlineData("FlowerLifeDay", "\"\"", "0")]
    [InlineData("IsShowPopAtWill", "\" \"", "false")]
    [InlineData("ServiceLink", "null", "null")]
    [InlineData("MediationAppId", "\"\"", "\"\"")]
    [InlineData("GreenCarpConvert", "null", "15")]
    public void SyncRemoteData_EmptyOrNullValue_GivesZeroFalseOrNull(string key, string json, string expected)
    {
        ReplyConfig($$$"""{"config":{"{{{key}}}":{{{json}}}}}""");
        var sut = Loaded();
        // Gives the member something to lose: without it, the null row could not tell a cleared
        // link from one that was not touched.
        sut.BaseData!.ServiceLink = "https://kefu.orvio.example/old";

        Assert.True(Run(() => sut.SyncRemoteData(false)));

        // As JSON text, numbers, booleans, texts and null can all be compared with one string
        // parameter.
        Assert.Equal(expected, JsonSerializer.Serialize(Member(sut.BaseData, key)));
    }

    /// <summary>
    /// A version that is sent replaces the held one, even when it is null. If it is missing, as in
    /// an empty object or null records, cv-1 stays. None of these replies counts as a failure.
    /// </summary>
    [Theory]
    [InlineData("""{"version":"cv-3"}""", "cv-3")]
    [InlineData("""{"config":null,"version":null}""", null)]
    [InlineData("""{"config":{}}""", "cv-1")]
    [InlineData("{}", "cv-1")]
    [InlineData("null", "cv-1")]
    public void SyncRemoteData_NoConfigurationKeys_ChangesAtMostTheVersion(string records, string? version)
    {
        ReplyConfig(records);
        var sut = Loaded();
        sut.BaseData!.ConfigVersion = "cv-1";

        Assert.True(Run(() => sut.SyncRemoteData(false)));

        Assert.Equal(version, sut.BaseData.ConfigVersion);
        // The held version goes out with the request, so the server can tell which configuration
        // the phone has.
        Assert.Equal("cv-1", Assert.Single(_api.Calls[0].Query, p => p.Key == "version").Value);
        // Compares all keys of the table at once, to show that nothing but the version can have
        // moved.
        Assert.Equal(ConfigOf(new GlobalSettings()), ConfigOf(sut.BaseData));
    }

    [Fact]
    public void SyncRemoteData_NoVersionHeld_AsksWithoutIt()
    {
        ReplyConfig("{}");

        Run(() => Loaded().SyncRemoteData(false));

        // The parameter is left out altogether, not sent blank.
        Assert.DoesNotContain(_api.Calls[0].Query, p => p.Key == "version");
    }

    // Not even the keys before the bad one are taken: a half-applied configuration is no configuration.
    [Theory]
    [InlineData("""{"config":{"BonusFragmentCompound":8,"FlowerPlantConsume":"七","FlowerLifeDay":9},"version":"cv-4"}""", "FlowerPlantConsume")]
    [InlineData("""{"config":{"BonusFragmentCompound":8,"IsShowPopAtWill":7},"version":"cv-4"}""", "IsShowPopAtWill")]
    [InlineData("""{"config":{"BonusFragmentCompound":8,"RedCarpConvert":12345678901},"version":"cv-4"}""", "RedCarpConvert")]
    [InlineData("""{"config":[8],"version":"cv-4"}""", "config")]
    public void SyncRemoteData_ValueThatDoesNotFit_ChangesNothingAndNamesTheKey(string records, string named)
    {
        ReplyConfig(records);
        var sut = Loaded();
        // Cleared so that the check at the end speaks of this call and not of the setting up.
        sut.IsDataChange = false;

        Assert.False(Run(() => sut.SyncRemoteData(false)));

        Assert.Equal((7, 7, null), (sut.BaseData!.FlowerPlantConsume, sut.BaseData.FlowerLifeDay, sut.BaseData.ConfigVersion));
        // The 8 precedes the faulty key in three of the rows, so finding it here would mean that
        // values were written while the reply was still being checked.
        Assert.NotEqual(8, sut.BaseData.BonusFragmentCompound);
        Assert.False(sut.IsDataChange);
        // The user-facing message carries a log text, and the key named there is what leads a
        // maintainer to the faulty setting.
        Assert.Contains(named, Assert.Single(_shell.Toasts).ErrorLog, StringComparison.Ordinal);
    }

    [Fact]
    public void SyncRemoteData_FailedReply_ChangesNothing()
    {
        // Code 7003 stands for a refused request: the sync answers false, and neither the record
        // nor its change mark may move.
        _routes[GlobalSettingsManager.ConfigPath] = _ => ApiStub.Envelope(7003, "no");
        var sut = Loaded();
        sut.IsDataChange = false;

        Assert.False(Run(() => sut.SyncRemoteData(true)));

        Assert.False(sut.IsDataChange);
        Assert.Equal(ConfigOf(new GlobalSettings()), ConfigOf(sut.BaseData!));
    }

    /// <summary>
    /// The two texts are taken independently, so a reply with one leaves the other at its old
    /// value. An empty reply still counts as success, and a refused one does not.
    /// </summary>
    [Theory]
    [InlineData("""{"totalRank3":"青禾、远山、拾光","monthRank3":"晚舟"}""", true, "青禾、远山、拾光", "晚舟")]
    [InlineData("""{"monthRank3":"晚舟"}""", true, "旧", "晚舟")]
    [InlineData("{}", true, "旧", "旧")]
    [InlineData("fail", false, "旧", "旧")]
    public void SyncRunnerTop_Reply_TakesTheTextsItHolds(string records, bool answer, string total, string month)
    {
        // The word fail is a marker of this test and is not sent; it selects the refused answer in
        // place of one with records.
        _routes[GlobalSettingsManager.RunnerTopPath] = _ => records == "fail" ? ApiStub.Envelope(7003, "no") : ApiStub.Envelope(6000, recordsJson: records);
        var sut = Loaded();
        sut.BaseData!.RunnerTotalRank3 = "旧";
        sut.BaseData.RunnerMonthRank3 = "旧";

        Assert.Equal(answer, Run(() => sut.SyncRunnerTop()));

        Assert.Equal((total, month), (sut.BaseData.RunnerTotalRank3, sut.BaseData.RunnerMonthRank3));
    }

    /// <summary>
    /// A blank stored id counts as none. The last row shows that asking marks the record as changed
    /// even when the service has no id to give, while an id already kept neither asks nor marks.
    /// </summary>
    [Theory]
    [InlineData(null, "ad-7781", "ad-7781", true)]
    [InlineData("  ", "ad-7781", "ad-7781", true)]
    [InlineData("ad-0001", "ad-7781", "ad-0001", false)]
    [InlineData(null, null, null, true)]
    public void GetOaid_Stored_AsksTheAdServiceOnlyWhileNoneIsKept(string? stored, string? service, string? answer, bool marked)
    {
        _harness.Services.FakeRewardedVideo.AdvertisingId = service;
        var sut = Loaded();
        sut.BaseData!.Oaid = stored;
        sut.IsDataChange = false;

        Assert.Equal(answer, sut.GetOaid());

        Assert.Equal((answer, marked), (sut.BaseData.Oaid, sut.IsDataChange));
    }

    /// <summary>
    /// A code is reported when it differs from the held one. The same code again, the user's own, a
    /// blank one and missing link data all leave the record as it was and send nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"s":"SHARE001","k":"T1"}""", null, "SHARE001", true)]
    [InlineData("""{"s":"SHARE001"}""", "SHARE001", "SHARE001", false)]
    [InlineData("""{"s":"OWN12345"}""", null, null, false)]
    [InlineData("""{"s":"  "}""", "OLD00001", "OLD00001", false)]
    [InlineData(null, null, null, false)]
    public void WakeUpRecord_SharerCode_IsRecordedAndReportedOnlyWhenNewAndNotTheUsersOwn(string? bind, string? before, string? after, bool reported)
    {
        var sut = Loaded();
        sut.BaseData!.WakeupBy = before;

        _harness.Run(() => sut.WakeUpRecord(new InstallData(bind, null, false)));
        // WakeUpRecord gives no task to wait for, so half a second is run to let a report go out,
        // or to show that none does.
        _api.RunFor(_harness, 0.5);

        Assert.Equal(after, sut.BaseData.WakeupBy);
        Assert.Equal(reported ? 1 : 0, _api.Calls.Count(c => c.Path == GlobalSettingsManager.AttributionPath));
        // False in all rows for two reasons: an accepted report clears the mark, and a wake-up
        // without news does not set it.
        Assert.False(sut.BaseData.IsAttributeUpdate);
    }

    [Fact]
    public void InstallByRecord_NewData_IsRecordedAndReportedAndTheChannelGoesOutWithRequests()
    {
        var services = _harness.Services;
        services.FakeAnalytics.DeviceId = "did-31";
        services.FakeAnalytics.InstallId = "iid-32";
        services.FakeRewardedVideo.AdvertisingId = "oaid-33";
        var sut = Loaded();
        // Recorded before the install data arrives, to show that the report carries all the
        // attribution known so far and not just the latest change.
        sut.BaseData!.WakeupBy = "WAKE0001";

        _harness.Run(() => sut.InstallByRecord(new InstallData("""{"s":"SHARE002","from":"poster"}""", "xiaomi", false)));
        // The mark falls when the server has accepted the report, which makes it the sign to wait
        // for.
        _api.RunUntil(_harness, () => !sut.BaseData.IsAttributeUpdate, "the report accepted");

        var settings = sut.BaseData;
        Assert.Equal(("did-31", "iid-32", "oaid-33", "xiaomi", "SHARE002"), (settings.Did, settings.Iid, settings.Oaid, settings.InstallChannel, settings.InstallBy));
        var report = Assert.Single(_api.Calls);
        // Compared as a whole, so an extra field fails too. The link's own "from" entry, for
        // instance, must not be passed on.
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["wakeupBy"] = "WAKE0001",
                ["installBy"] = "SHARE002",
                ["installChannel"] = "xiaomi",
                ["did"] = "did-31",
                ["iid"] = "iid-32",
                ["oaid"] = "oaid-33",
                ["deviceModel"] = "fake phone",
            },
            Form(report));
        // The report already bears the new channel in its header, so the channel has to be set
        // before the request is built.
        Assert.Equal("xiaomi", report.Header("hc"));
        Assert.Equal((UserId, "xiaomi", (string?)null), Assert.Single(services.FakeRewardedVideo.Segments));
        Assert.True(sut.IsDataChange);
    }

    [Fact]
    public void InstallByRecord_NothingNewAndTheUsersOwnCode_ChangesNothing()
    {
        // Each source has nothing to add: the device and install ids equal the stored ones, the
        // advertising id and the channel are blank, and the link holds the user's own code. Blank
        // input must not wipe out the stored channel.
        var services = _harness.Services;
        services.FakeAnalytics.DeviceId = "did-31";
        services.FakeAnalytics.InstallId = "iid-32";
        services.FakeRewardedVideo.AdvertisingId = "";
        var sut = Loaded();
        sut.BaseData!.Did = "did-31";
        sut.BaseData.Iid = "iid-32";
        sut.BaseData.InstallChannel = "xiaomi";
        sut.IsDataChange = false;

        _harness.Run(() => sut.InstallByRecord(new InstallData("""{"s":"OWN12345"}""", "  ", false)));
        _api.RunFor(_harness, 0.5);

        // With nothing changed, no report may be sent, or each start of the app would repeat the
        // same one.
        Assert.Empty(_api.Calls);
        Assert.Equal((null, null, "xiaomi", false), (sut.BaseData.InstallBy, sut.BaseData.Oaid, sut.BaseData.InstallChannel, sut.IsDataChange));
    }

    [Fact]
    public void UploadAttribute_Refused_KeepsTheChangeForTheNextTry()
    {
        // The server refuses the report. The mark must survive that, since it is what makes a
        // later try send the data; the half second shows that no second try follows at once.
        _routes[GlobalSettingsManager.AttributionPath] = _ => ApiStub.Envelope(7003, "no");
        var sut = Loaded();

        _harness.Run(() => sut.InstallByRecord(new InstallData(null, "vivo", false)));
        _api.RunFor(_harness, 0.5);

        Assert.Single(_api.Calls);
        Assert.True(sut.BaseData!.IsAttributeUpdate);
    }

    [Fact]
    public void InstallByRecord_LinkDataNotAnObject_IsLoggedAndTheRestIsStillReported()
    {
        var sut = Loaded();

        // The link data is valid JSON but a list, so no sharer code can be read from it. That
        // costs the code alone: the channel from the same install data is still stored and
        // reported.
        _harness.Run(() => sut.InstallByRecord(new InstallData("[\"s\",\"SHARE003\"]", "oppo", false)));
        _api.RunFor(_harness, 0.5);

        Assert.Equal(("oppo", null), (sut.BaseData!.InstallChannel, sut.BaseData.InstallBy));
        Assert.Equal("oppo", Form(Assert.Single(_api.Calls))["installChannel"]);
        Assert.Contains(_harness.Errors, e => e.StartsWith("安装或唤醒的链接数据无法读取：", StringComparison.Ordinal));
    }

    [Fact]
    public void InstallInfoLoad_RetryAsked_AsksAgainOnlyAfter15SecondsAndStopsOnceEverythingIsKnown()
    {
        var services = _harness.Services;
        services.FakeAnalytics.DeviceId = "did-31";
        services.FakeAnalytics.InstallId = "iid-32";
        services.FakeRewardedVideo.AdvertisingId = "oaid-33";
        // The last argument asks for another try later, so this first answer does not settle the
        // matter.
        services.FakeAttribution.InstallData = new InstallData(null, "huawei", true);
        var sut = Loaded();

        Load(sut);
        // Repeated at once and again after 14 seconds, the load must not reach the attribution
        // service, because the 15-second pause is still running.
        Load(sut);
        _api.RunFor(_harness, 14);
        Load(sut);
        Assert.Single(services.FakeAttribution.InstallDataRequests);

        // Brings the wait to 15.1 seconds, just past the pause, so the next load may ask again.
        _api.RunFor(_harness, 1.1);
        services.FakeAttribution.InstallData = new InstallData(null, "huawei", false);
        Load(sut);
        _api.RunUntil(_harness, () => !sut.BaseData!.IsAttributeUpdate, "the report accepted");
        // All ids and the channel are known by now and no retry is wanted, so this load makes no
        // third request.
        Load(sut);

        // Two requests in all, each handing the service a limit of 15 seconds; this is the
        // argument passed along, not the pause between them.
        Assert.Equal([TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(15)], services.FakeAttribution.InstallDataRequests);
        Assert.Single(_api.Calls);
    }

    [Fact]
    public void WakeUpRecord_BusinessAction_IsDispatched15SecondsAfterPagesMayOpen()
    {
        var sut = Loaded();
        var dispatched = new List<(string Biz, string? Time)>();
        sut.DeepLinkHandler = (biz, values) => dispatched.Add((biz, values.GetStringValue("time")));

        _harness.Run(() => sut.WakeUpRecord(new InstallData("""{"z":"Focus","time":"10"}""", null, false)));
        // Twenty seconds exceed the 15-second delay, yet nothing is dispatched: the wait does not
        // count from the wake-up but from the moment when pages may open.
        _api.RunFor(_harness, 20);
        Assert.Empty(dispatched);

        var pages = GlobalTempSpace.Instance;
        // Both are needed to allow pages: the time of the last data load, from which the delay
        // counts, and the home page having been entered.
        pages.LastDataInitTime = TimeTools.GetPhoneTime();
        pages.IsIntoHome = true;
        _api.RunFor(_harness, 14.9);
        Assert.Empty(dispatched);
        // Together with the 14.9 seconds this makes 15.1, so the action falls due within this
        // short run.
        _api.RunFor(_harness, 0.2);

        Assert.Equal([("Focus", "10")], dispatched);
    }

    /// <summary>
    /// A tip that was not dismissed yet is offered. The limit is inclusive: exactly 24 hours are
    /// enough, 23.9 are not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(23.9, false)]
    [InlineData(24.0, true)]
    public void TestTelephoneTip_Dismissed_OfferedAgainAfterADay(double? hoursAgo, bool offered)
    {
        var sut = Loaded();
        sut.BaseData!.CloseTelephoneTipsTime = HoursAgo(hoursAgo);

        AssertGate(sut.TestTelephoneTip, offered, () => sut.BaseData.CloseTelephoneTipsTime);
    }

    /// <summary>
    /// Up to and including 36 focus sessions the user counts as new enough. A dismissal silences
    /// the tip for 72 hours, and both conditions have to hold.
    /// </summary>
    [Theory]
    [InlineData(36, null, true)]
    [InlineData(37, null, false)]
    [InlineData(0, 71.9, false)]
    [InlineData(36, 72.0, true)]
    public void TestProtectTip_FocusCountAndDismissal_OfferedToNewerUsersEveryThreeDays(int focusCount, double? hoursAgo, bool offered)
    {
        var sut = Loaded();
        sut.BaseData!.FocusCount = focusCount;
        sut.BaseData.CloseProtectTipsTime = HoursAgo(hoursAgo);

        AssertGate(sut.TestProtectTip, offered, () => sut.BaseData.CloseProtectTipsTime);
    }

    /// <summary>
    /// The first row meets all conditions: at least 5 focus sessions, notifications off, at least
    /// one flower growing and no recent dismissal. Each of the three rows after it breaks a single
    /// condition. The last two test the 48-hour limit, which is inclusive.
    /// </summary>
    [Theory]
    [InlineData(5, false, 1, null, true)]
    [InlineData(4, false, 1, null, false)]
    [InlineData(5, true, 1, null, false)]
    [InlineData(5, false, 0, null, false)]
    [InlineData(9, false, 2, 47.9, false)]
    [InlineData(9, false, 2, 48.0, true)]
    public void TestNotificationTip_Conditions_OfferedOnlyWhenAllHold(int focusCount, bool notificationsOn, int growing, double? hoursAgo, bool offered)
    {
        _harness.Services.FakeNotifications.AreEnabled = notificationsOn;
        var sut = Loaded();
        // The manager gets the number of growing flowers through a replaceable function, so the
        // test needs no real flowers.
        sut.CountGrowingFlowers = () => growing;
        sut.BaseData!.FocusCount = focusCount;
        sut.BaseData.CloseNotificationTipsTime = HoursAgo(hoursAgo);

        AssertGate(sut.TestNotificationTip, offered, () => sut.BaseData.CloseNotificationTipsTime);
    }

    [Fact]
    public void Accessors_Counters_KeepTheirRules()
    {
        var sut = Loaded();

        sut.AddDaoRangeCustomTime("team-1", 45);
        // Zero and negative minutes are ignored: they neither change the 45 already kept nor
        // create an entry for team-2.
        sut.AddDaoRangeCustomTime("team-1", 0);
        sut.AddDaoRangeCustomTime("team-1", -5);
        sut.AddDaoRangeCustomTime("team-2", -5);
        sut.AddUserActionTimes("tip-7");
        sut.AddUserActionTimes("tip-7");
        sut.ToCompleteGuid(UserTipsEnum.GuidFocusTips);
        // Completing a tip twice stores it twice. The question whether it is complete looks for
        // presence alone, so the repeat does no harm.
        sut.ToCompleteGuid(UserTipsEnum.GuidFocusTips);
        sut.IncreaseFocusCount();

        Assert.True(sut.TryGetDaoRangeCustomTime("team-1", out var minutes));
        Assert.Equal(45, minutes);
        Assert.False(sut.TryGetDaoRangeCustomTime("team-2", out _));
        Assert.Equal((2, 0), (sut.GetUserActionTimes("tip-7"), sut.GetUserActionTimes("tip-8")));
        Assert.Equal([UserTipsEnum.GuidFocusTips, UserTipsEnum.GuidFocusTips], sut.BaseData!.CompleteGuidTips);
        Assert.True(sut.IsCompleteGuidTips(UserTipsEnum.GuidFocusTips));
        Assert.False(sut.IsCompleteGuidTips(UserTipsEnum.GuidYardTips));
        // One call raises two counters, the lifetime count in this record and today's count in
        // TodayLimitManager.
        Assert.Equal((1, 1), (sut.BaseData.FocusCount, TodayLimitManager.Instance.GetToday().FocusTimes));
    }

    [Fact]
    public void Accessors_ListsMissingFromTheRecord_AreMadeOnFirstUse()
    {
        var sut = Loaded();
        sut.UpdateData(s =>
        {
            // Puts the record in the state of stored data that lacks these lists. Reads must then
            // answer with nothing found, and writes have to make the list before adding to it.
            s.CompleteGuidTips = null;
            s.UserTipsShowTimes = null;
            s.DaoRangeCustomizeContinueTimes = null;
        });

        Assert.False(sut.IsCompleteGuidTips(UserTipsEnum.FocusTips));
        Assert.False(sut.TryGetDaoRangeCustomTime("team-1", out _));
        sut.ToCompleteGuid(UserTipsEnum.FocusTips);
        sut.AddUserActionTimes("tip-1");
        sut.AddDaoRangeCustomTime("team-1", 30);

        Assert.Equal([UserTipsEnum.FocusTips], sut.BaseData!.CompleteGuidTips);
        Assert.Equal(1, sut.GetUserActionTimes("tip-1"));
        Assert.True(sut.TryGetDaoRangeCustomTime("team-1", out var minutes) && minutes == 30);
    }

    /// <summary>
    /// Null and blank text give an empty map, not null. The nested object is counted among the
    /// three, so this map keeps raw JSON values, where DeepLink.ValuesOf would drop it.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("   ", 0)]
    [InlineData("""{"s":"AB","time":10,"n":{"a":1}}""", 3)]
    public void GetBindData_Text_GivesTheLinksValues(string? text, int count) =>
        Assert.Equal(count, CreateSut().GetBindData(text).Count);

    /// <summary>
    /// Two exception types are possible, depending on whether the text is JSON of the wrong shape
    /// or no JSON at all, so a caller has to expect both.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("not json")]
    public void GetBindData_NotAJsonObject_Throws(string text) =>
        Assert.True(Assert.ThrowsAny<Exception>(() => CreateSut().GetBindData(text)) is FormatException or JsonException);

    /// <summary>
    /// Finds the property by the configuration key, which works because key and property share one
    /// spelling. A key without such a property would end in a null reference here.
    /// </summary>
    private static object? Member(GlobalSettings settings, string name) =>
        typeof(GlobalSettings).GetProperty(name)!.GetValue(settings);

    /// <summary>
    /// Joins all keys of the table and their values into one text, so two records can be compared
    /// in a single assertion whose message shows the difference.
    /// </summary>
    private static string ConfigOf(GlobalSettings settings) =>
        string.Join('|', _allConfig.Select(c => c.Key + "=" + JsonSerializer.Serialize(Member(settings, c.Key))));

    /// <summary>
    /// ToDictionary throws on a repeated key, so a form field sent twice fails the test.
    /// </summary>
    private static Dictionary<string, string> Form(ApiCall call) =>
        ApiCall.Pairs(call.BodyText).ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Asserts that the save worked; otherwise a failed write would look like a fault in loading.
    /// </summary>
    private static void Seed(string key, string value) => Assert.True(SaveStore.Instance.File.Save(key, value).Succeeded);

    /// <summary>
    /// No hours means that the tip was not dismissed, so the stamp stays null. Otherwise it is
    /// counted back from the engine's clock, the one the gates go by.
    /// </summary>
    private static DateTime? HoursAgo(double? hours) => hours is { } h ? TimeTools.GetSystemTime().AddHours(-h) : null;

    /// <summary>
    /// Checks a tip gate in two steps. The gate calls the given function, handing it a dismiss
    /// action, only if the tip is offered; then that action is run and must stamp the dismissal and
    /// mark the record as changed.
    /// </summary>
    private static void AssertGate(Action<Action<Action>> gate, bool offered, Func<DateTime?> stamp)
    {
        Action? dismiss = null;
        gate(d => dismiss = d);

        Assert.Equal(offered, dismiss is not null);
        if (dismiss is not null)
        {
            dismiss();
            // The exact comparison relies on the clock standing still between the dismissal and
            // this read.
            Assert.Equal(TimeTools.GetSystemTime(), stamp());
            Assert.True(GlobalSettingsManager.Instance.IsDataChange);
        }
    }

    private void ReplyConfig(string records) =>
        _routes[GlobalSettingsManager.ConfigPath] = _ => ApiStub.Envelope(6000, recordsJson: records);

    /// <summary>
    /// Finish needs a task with a result, so the plain one is wrapped in a function that returns a
    /// value nobody reads.
    /// </summary>
    private void Load(GlobalSettingsManager sut) => Finish(_harness.Start(async () =>
    {
        await sut.InstallInfoLoad();
        return true;
    }));

    private T Run<T>(Func<Task<T>> work) => Finish(_harness.Start(work));

    /// <summary>
    /// Waiting on the task directly would block the thread that steps the engine, and the task
    /// could not finish. GetResult then raises the work's own exception, without an
    /// AggregateException around it.
    /// </summary>
    private T Finish<T>(Task<T> task)
    {
        _api.RunUntil(_harness, () => task.IsCompleted, "the store's answer");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Skips DataInit, so there is no login count, no shortcut and no stored value to allow for:
    /// the record has its defaults and the player's id.
    /// </summary>
    private static GlobalSettingsManager Loaded()
    {
        var sut = CreateSut();
        sut.BaseData = new GlobalSettings { Id = UserId };
        return sut;
    }

    /// <summary>
    /// Fetches the manager without loading anything; until DataInit has run or a record is set, a
    /// test has no settings to read.
    /// </summary>
    private static GlobalSettingsManager CreateSut() => GlobalSettingsManager.Instance;
}
