/*
 * Runs GlobalPrefabManager inside an engine harness whose web handler is an ApiStub, so time,
 * frames and server replies are under the test's control. The constructor wires the stub, and
 * CreateSut then installs the shell, fills the player and settings singletons and swaps the full
 * sync for a counter. A test changes the settings or the reply fields, starts a routine through
 * the harness and lets simulated seconds pass. Results are read from recorded API calls, the fake
 * services, log lines and the pages found under the canvas.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Shell;

/// <summary>
/// The daily routine on the page manager: once per app-clock date, the day's steps, the delayed
/// follow-up of the last call, and the update check with its dialog.
/// </summary>
public sealed class RoutineTests : IDisposable
{
    private const string Nickname = "岚客";
    private const string UserId = "u1234567890abcdef";
    private const string DownloadUrl = "https://download.orvio.example/orvio-1.3.0.apk";

    private readonly ApiStub _api = new();
    private readonly EngineHarness _harness;
    /// <summary>
    /// Raw JSON put into the envelope as the update reply's records. The text "null" stands for a
    /// reply that carries no update record.
    /// </summary>
    private string _updateRecords = "null";
    /// <summary>
    /// Result code of the update reply only; calls to other paths are answered with 6000 whatever
    /// this holds.
    /// </summary>
    private int _updateCode = 6000;
    /// <summary>
    /// Raised by the FullSync delegate that CreateSut installs, so it shows how often the follow-up
    /// got as far as syncing.
    /// </summary>
    private int _fullSyncs;

    public RoutineTests()
    {
        _harness = new EngineHarness(webHandler: _api);
        _harness.BeforeFrame = _api.Flush;
        // The lambda reads the two reply fields when a call arrives, not when it is assigned, so a
        // test may still change them after construction as long as it does so before the check is
        // sent.
        _api.Respond = (call, _) => Task.FromResult(call.Path == GlobalPrefabManager.UpdatePath
            ? ApiStub.Envelope(_updateCode, "ok", _updateRecords)
            : ApiStub.Envelope(6000));
    }

    /// <summary>
    /// Counted afresh from the stub's recorded calls. The update request doubles as the visible
    /// trace that the day's steps ran, because these tests have no nickname and so get no start
    /// prompt in its place.
    /// </summary>
    private int UpdateCalls => _api.Calls.Count(c => c.Path == GlobalPrefabManager.UpdatePath);

    /// <summary>
    /// The expected count grows by one only when a run is allowed: 1 after two calls on one date, 2
    /// after the clock moves a day, 3 after MarkCanInit lifts the block on the same date.
    /// </summary>
    [Fact]
    public void DataInitEveryday_SameDateTwice_RunsTheDayStepsOnceAndAgainOnTheNextDateOrWhenForgotten()
    {
        var sut = CreateSut();

        _harness.Run(sut.DataInitEveryday);
        _harness.RunFor(0.5);
        _harness.Run(sut.DataInitEveryday);
        _harness.RunFor(0.5);
        Assert.Equal(1, UpdateCalls);

        _harness.PhoneClock.Advance(TimeSpan.FromDays(1));
        _harness.Run(sut.DataInitEveryday);
        _harness.RunFor(0.5);
        Assert.Equal(2, UpdateCalls);

        _harness.Run(sut.MarkCanInit);
        _harness.Run(sut.DataInitEveryday);
        _harness.RunFor(0.5);
        Assert.Equal(3, UpdateCalls);
    }

    /// <summary>
    /// The install data is requested in both cases; only the full sync, together with its log line,
    /// depends on whether a sync already ran today.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void DataInitEveryday_ThreeSecondsLater_LoadsTheInstallDataAndSyncsUnlessTodaysSyncRan(bool todayInit, int syncs)
    {
        var sut = CreateSut();
        if (todayInit)
        {
            // Stamps today's sync as done before the routine starts, using the phone time the
            // harness controls.
            GlobalTempSpace.Instance.LastDataInitTime = TimeTools.GetPhoneTime();
        }

        _harness.Run(sut.DataInitEveryday);
        // 2.9 seconds, then 0.2 more, bracket the three-second delay: nothing may have happened at
        // 2.9, and the follow-up must be through at 3.1.
        _harness.RunFor(2.9);
        Assert.Equal((0, 0), (_fullSyncs, _harness.Services.FakeAttribution.InstallDataRequests.Count));

        _harness.RunFor(0.2);
        Assert.Equal((syncs, 1), (_fullSyncs, _harness.Services.FakeAttribution.InstallDataRequests.Count));
        Assert.Equal(syncs, _harness.LogLines.Count(l => l.Message == GlobalPrefabManager.NotInitTodayLog));
    }

    /// <summary>
    /// The first call is due at 3 s and the second, made at 2 s, at 5 s. At 3.5 s the count must
    /// still be 0, which shows the first follow-up was dropped; at 5.1 s it is 1, and five more
    /// seconds must not add another.
    /// </summary>
    [Fact]
    public void DataInitEveryday_SecondCallWithinThreeSeconds_OnlyTheLastRunsTheFollowUp()
    {
        var sut = CreateSut();

        _harness.Run(sut.DataInitEveryday);
        _harness.RunFor(2);
        // Without this the second call would fall on a date that is already done, and the day's
        // steps would not run again.
        _harness.Run(sut.MarkCanInit);
        _harness.Run(sut.DataInitEveryday);
        _harness.RunFor(1.5);
        Assert.Equal(0, _fullSyncs);

        _harness.RunFor(1.6);
        Assert.Equal(1, _fullSyncs);
        _harness.RunFor(5);
        Assert.Equal(1, _fullSyncs);
    }

    /// <summary>
    /// The fifth row is the only one that meets every condition for the prompt: a nickname, the
    /// setting on, no focus open on the page or in the settings, and the home page entered. Each
    /// other row breaks exactly one of them and must fall back to the update check.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, false, true, false)]
    [InlineData(Nickname, false, false, false, true, false)]
    [InlineData(Nickname, true, false, false, true, true)]
    [InlineData(Nickname, true, true, false, true, false)]
    [InlineData(Nickname, true, false, true, true, false)]
    [InlineData(Nickname, true, false, false, false, false)]
    public void ExecuteEveryday_UserAndSettings_ReportTheDayAndPromptForAFocusOrCheckForAnUpdate(
        string? nickname, bool showFocusOnStart, bool focusPageOpen, bool settingsInFocus, bool intoHome, bool prompt)
    {
        var sut = CreateSut(nickname);
        var settings = GlobalSettingsManager.Instance.BaseData!;
        settings.ShowFocusOnStart = showFocusOnStart;
        settings.InFocus = settingsInFocus;
        // Differs from the 15 in the member's name, so the "20分钟" expected in the prompt can only
        // come from this setting.
        settings.TimingAtWill15 = 20;
        GlobalTempSpace.Instance.IsInFocus = focusPageOpen;
        GlobalTempSpace.Instance.IsIntoHome = intoHome;

        _harness.Run(sut.ExecuteEveryday);
        _harness.RunFor(0.5);

        // The day is reported only for a user with a nickname; the other switches affect the
        // prompt but not the report.
        var reported = nickname is null ? 0 : 1;
        // Both reports must carry the hash of the user id under "userid", not the id itself.
        var hash = UserIdHash.Of(UserId);
        Assert.Equal(reported, _harness.Services.FakeAttribution.EffectPoints.Count(p => p.Name == "DayActive" && p.Value == 1 && p.Extras["userid"] == hash));
        Assert.Equal(reported, _harness.Services.FakeAnalytics.Events.Count(e => e.Name == "DayActive" && e.Extras["userid"] == hash));
        // The prompt and the update check exclude each other within one run: one request without
        // the prompt, none with it.
        Assert.Equal(prompt ? 0 : 1, UpdateCalls);
        var box = _harness.Canvas.GetComponentInChildren<MessagePopup>();
        Assert.Equal(prompt, box is not null);
        if (box is not null)
        {
            Assert.Equal(GlobalPrefabManager.StartPromptTitle, box.TitleLabel.Text);
            Assert.StartsWith("人生苦短，不如摸鱼 - 20分钟\n", box.MessageLabel.Text, StringComparison.Ordinal);
            Assert.Equal((GlobalPrefabManager.StartPromptSubmit, GlobalPrefabManager.StartPromptCancel), (box.SubmitButtonText.Text, box.CancelButtonText.Text));
            // The start prompt must be answered with one of its buttons, so quick closing is off.
            // The focus page that follows from accepting has it on.
            Assert.False(box.Owner.GetComponent<Popup>()!.QuickClose);
        }
    }

    [Fact]
    public void ExecuteEveryday_StartPromptAccepted_StartsAFreeFocusOfTheConfiguredMinutesOnAQuickClosePage()
    {
        var sut = CreateSut(Nickname);
        var settings = GlobalSettingsManager.Instance.BaseData!;
        settings.ShowFocusOnStart = true;
        settings.TimingAtWill15 = 20;
        var temp = GlobalTempSpace.Instance;
        temp.IsIntoHome = true;
        // A pot is selected beforehand so that the reset to -1 at the end can be seen; a free
        // focus belongs to no pot.
        temp.SelectedFlowerLocation = 1;
        _harness.Run(sut.ExecuteEveryday);
        _harness.RunFor(0.5);

        _harness.Tap("SubmitButton");
        _harness.RunFor(0.5);

        var page = FocusPages.Single();
        Assert.True(page.Owner.GetComponent<Popup>()!.QuickClose);
        Assert.Equal((LifeLogType.Focus, GlobalPrefabManager.StartPromptFlowerTitle, 20), (page.LifeLogType, page.Flower!.Title, page.Flower.ContinueMinutes));
        // The id is generated for each free focus, so only its form can be checked.
        Assert.True(Guid.TryParse(page.Flower.AtWillFocusId, out _));
        Assert.Equal((20, -1), (temp.FocusDuration, temp.SelectedFlowerLocation));
    }

    /// <summary>
    /// The registration day counts as day one: registered two days ago makes today the third day
    /// and unlocks the pot, one day ago makes it the second and leaves it locked.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void ExecuteEveryday_DayOfTheUser_UnlocksTheFirstPotOnTheThirdDayWithOneNotice(int registeredDaysAgo, bool unlocks)
    {
        var sut = CreateSut(Nickname);
        PlayerManager.Instance.BaseData!.CreateTime = TimeTools.GetSystemTime().AddDays(-registeredDaysAgo);
        var refreshes = 0;
        void Count() => refreshes++;
        // The event is static and would hold on to the handler beyond this test, hence the
        // matching removal below, which needs the same Count function.
        EventHandler.FlowerPageRefresh += Count;

        _harness.Run(sut.DataInitEveryday);
        // Six hours later the routine is called again; the pot must not be unlocked, refreshed or
        // announced a second time.
        _harness.PhoneClock.Advance(TimeSpan.FromDays(0.25));
        _harness.Run(sut.DataInitEveryday);
        _harness.RunFor(0.5);
        EventHandler.FlowerPageRefresh -= Count;

        // One character per pot. Only the first changes, from 0 to 1, so here 1 means open; the
        // "010" of the locked case is what fresh settings start with.
        Assert.Equal(unlocks ? "110" : "010", new string(GlobalSettingsManager.Instance.BaseData!.FlowerPotLockMask));
        Assert.Equal(unlocks ? 1 : 0, refreshes);
        // The mail list may still be null when no notice was sent, so null is read as empty.
        var mail = UserEmailManager.Instance.BaseData ?? [];
        Assert.Equal(unlocks ? [(GlobalPrefabManager.FirstPotTitle, GlobalPrefabManager.FirstPotContent)] : [], mail.Select(m => (m.Title, m.Content)).ToList());
    }

    /// <summary>
    /// The reply offers 1.3.0 while the app reports itself as 1.2.3, so the dialog has to open, and
    /// the offered version is also kept in the settings.
    /// </summary>
    [Fact]
    public void UpdateCheck_NewerVersion_OpensTheDialogAndKeepsTheVersion()
    {
        var sut = CreateSut();
        // Expected back as the "channel" value of the request's query.
        GlobalSettingsManager.Instance.BaseData!.InstallChannel = "huawei";
        _updateRecords = Reply("1.3.0", DownloadUrl);

        _harness.Run(() => sut.UpdateCheck(false));
        _harness.RunUntil(() => _harness.TryFind(UpdateAppTipsTemplate.Name) is not null, "the update dialog");

        var dialog = _harness.Canvas.GetComponentInChildren<UpdateAppTipsController>()!;
        Assert.Equal(("1.3.0", DownloadUrl), (dialog.Version.Text, dialog.Url));
        Assert.False(dialog.Owner.GetComponent<Popup>()!.QuickClose);
        Assert.Equal("1.3.0", GlobalSettingsManager.Instance.BaseData.LatestVersion);
        var query = _api.Calls.Single(c => c.Path == GlobalPrefabManager.UpdatePath).Query.ToDictionary(p => p.Key, p => p.Value);
        // Only these three parameters are compared; the filter leaves out whatever else the query
        // carries.
        Assert.Equal(new Dictionary<string, string> { ["appVersion"] = "1.2.3", ["channel"] = "huawei", ["deviceModel"] = "fake phone" }, query.Where(p => p.Key is "appVersion" or "channel" or "deviceModel").ToDictionary());
    }

    /// <summary>
    /// Against the running 1.2.3, the rows cover no record, the same version, an older one and a
    /// record without a version. None opens the dialog; the toast follows the nullTips argument
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("null", true, true)]
    [InlineData("null", false, false)]
    [InlineData("{\"latestVersion\":\"1.2.3\",\"url\":\"" + DownloadUrl + "\"}", true, true)]
    [InlineData("{\"latestVersion\":\"1.0.9\",\"url\":\"" + DownloadUrl + "\"}", false, false)]
    [InlineData("{\"url\":\"" + DownloadUrl + "\"}", true, true)]
    public void UpdateCheck_NoNewerVersion_OpensNothingAndSaysSoOnlyWhenAsked(string records, bool nullTips, bool toast)
    {
        var sut = CreateSut();
        _updateRecords = records;

        _harness.Run(() => sut.UpdateCheck(nullTips));
        // Waits until the request is recorded; the half second after it gives the reply time to be
        // handled, so that finding no dialog means something.
        _harness.RunUntil(() => UpdateCalls == 1, "the update check");
        _harness.RunFor(0.5);

        Assert.Null(_harness.TryFind(UpdateAppTipsTemplate.Name));
        Assert.Equal(toast ? GlobalPrefabManager.LatestToast : null, OrvioNotificationQueue.Instance.Current?.MessageLabel.Text);
    }

    /// <summary>
    /// The offered 1.3.0 is newer in each row, so the address alone holds the dialog back. Rows
    /// include schemes other than web ones, a path without a host and a web address with a bare
    /// space in it. The refusal must leave a warning in the log and open nothing.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("intent://update#Intent;end")]
    [InlineData("/orvio-1.3.0.apk")]
    [InlineData("https://download.orvio.example/a b.apk")]
    [InlineData("")]
    public void UpdateCheck_AddressThatIsNoWebPage_OpensNoDialogAndSaysWhyInTheLog(string url)
    {
        var sut = CreateSut();
        _updateRecords = Reply("1.3.0", url);

        _harness.Run(() => sut.UpdateCheck(false));
        _harness.RunUntil(() => UpdateCalls == 1, "the update check");
        _harness.RunFor(0.5);

        Assert.Null(_harness.TryFind(UpdateAppTipsTemplate.Name));
        Assert.Empty(_harness.Services.FakeUrlOpener.Opened);
        Assert.Contains(_harness.LogLines, l => l.Type == LogType.Warning && l.Message.StartsWith(GlobalPrefabManager.BadUpdateUrlLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// The record itself is a good one that would open the dialog under code 6000, so the test
    /// proves that the code is looked at before the record is used or its version stored.
    /// </summary>
    [Fact]
    public void UpdateCheck_FailedReply_LeavesEverythingAsItWas()
    {
        var sut = CreateSut();
        _updateCode = 7003;
        _updateRecords = Reply("1.3.0", DownloadUrl);

        _harness.Run(() => sut.UpdateCheck(false));
        _harness.RunUntil(() => UpdateCalls == 1, "the update check");
        _harness.RunFor(0.5);

        Assert.Null(_harness.TryFind(UpdateAppTipsTemplate.Name));
        Assert.Null(GlobalSettingsManager.Instance.BaseData!.LatestVersion);
    }

    public void Dispose() => _harness.Dispose();

    private IEnumerable<FocusPageController> FocusPages => _harness.Canvas.GetComponentsInChildren<FocusPageController>();

    /// <summary>
    /// The values are joined into the JSON without escaping, so pass only text that needs none,
    /// such as no quotes or backslashes.
    /// </summary>
    private static string Reply(string version, string url) =>
        "{\"latestVersion\":\"" + version + "\",\"releaseDate\":\"2026-12-20\",\"updateDesc\":\"新增花园浇水提醒\",\"url\":\"" + url + "\",\"inStore\":false}";

    /// <summary>
    /// Puts the singletons into a known state and returns the shared GlobalPrefabManager. Call it
    /// before touching settings or player data in a test, since it replaces both. Without a
    /// nickname the user gets neither a day report nor a start prompt, which suits tests that count
    /// update checks.
    /// </summary>
    private GlobalPrefabManager CreateSut(string? nickname = null)
    {
        ShellBootstrap.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        RequestIdentity.Instance.UserId = () => UserId;
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId, Nickname = nickname };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
        // The update dialog and the focus page are opened by their catalogue entry, so both need a
        // template registered before a routine runs.
        PageCatalogue.Register(GlobalPrefabEnum.UpdatePrefab, UpdateAppTipsTemplate.Create());
        PageCatalogue.Register(GlobalPrefabEnum.FocusPagePrefab, RoutineFocusPage.Create());
        var sut = GlobalPrefabManager.Instance;
        // Replaces the real sync with one that completes at once and only counts.
        sut.FullSync = () =>
        {
            _fullSyncs++;
            return Task.CompletedTask;
        };
        return sut;
    }
}
