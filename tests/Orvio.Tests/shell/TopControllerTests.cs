/*
 * Drives the top bar through a whole simulated start-up and checks what it does with time, focus,
 * links, the clipboard and the back key. CreateSut seeds a save if none exists, starts the bed,
 * and replaces the bar's DailyRoutine and LinkHandler with recorders that fill _routines and
 * _links. Tests that watch the entry into home pass enterHome: false and call RunUntilHome
 * themselves; the others begin after the entry delay has passed. Time moves only when the harness
 * is stepped or run, so the delays are checked by looking just before and just after them.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Shell;

/// <summary>The top bar over the main page of a returning user: its counters, its 60-second sync, links, the clipboard and the back key.</summary>
public sealed class TopControllerTests : IDisposable
{
    /// <summary>
    /// A complete invitation: the bracketed marker, a link with the keys z, k and s, then further
    /// lines of text. The cases of ParseCopyText each take one of these away and expect no
    /// dispatch.
    /// </summary>
    private const string Invitation = "【栗舟】http://s.orvio.example/jil5h?z=d&k=A1B2&s=U9 \n我组建了个摸鱼小队，\n快来跟我一起摸鱼";

    private readonly StartupTestBed _bed = new();
    /// <summary>
    /// Every link the bar hands on, with its type (the z value) and its query values, in order of
    /// arrival.
    /// </summary>
    private readonly List<(string Type, IReadOnlyDictionary<string, string> Values)> _links = [];
    private int _routines;

    [Fact]
    public void RefreshLabels_UserRecord_ShowsTheNicknameAndEveryCounter()
    {
        var harness = CreateSut();
        var top = Top();

        Assert.Equal(("青禾", "14 枚", "1 枚", "0 枚", "0 张", "3 天", "0 株", "0 条"), (top.Nickname.PlainText, top.TimeDew.PlainText, top.TimeBonus.PlainText, top.TimeSeed.PlainText, top.Health.PlainText, top.TimeAge.PlainText, top.TimeFlower.PlainText, top.TodayDone.PlainText));

        harness.Run(() =>
        {
            // The values are chosen so each rule shows: 123456 / 10000 rounds to 12.35w, and 1300
            // / 1000 gives 1.30k. The seed label follows TimeSeedHistory, since the monthly 700 or
            // the sum 2000 would read differently. A nickname of one space counts as missing.
            var user = PlayerManager.Instance.BaseData!;
            user.Nickname = " ";
            user.TimeDews = 123456;
            user.MyCurrentMonthTimeSeed = 700;
            user.TimeSeedHistory = 1300;
            // Changing the record alone is not what the test relies on; this event tells the bar
            // to rewrite its labels.
            Orvio.Core.EventHandler.OnUserInfoRefresh();
        });

        Assert.Equal((TopController.NoNickname, "12.35w 枚", "1.30k 枚"), (top.Nickname.PlainText, top.TimeDew.PlainText, top.TimeSeed.PlainText));
        Assert.True(GlobalSettingsManager.Instance.BaseData!.FlowerPotLockMask[1] == '1');
    }

    [Fact]
    public void OnEnable_Shown_RunsTheSixtySecondSyncUntilHiddenAndEntersHomeAfter890Ms()
    {
        var harness = CreateSut(enterHome: false);
        _bed.RunUntilHome();
        // Taken as soon as home is reached, so the range below measures only the delay until the
        // daily routine. The 30 ms above 0.89 leave room for the frame on which the delay is
        // noticed.
        var shownAt = harness.Engine.RealTimeSinceStartup;
        harness.RunUntil(() => _routines == 1, "the daily routine");
        Assert.InRange(harness.Engine.RealTimeSinceStartup - shownAt, 0.89, 0.92);
        Assert.True(GlobalTempSpace.Instance.IsIntoHome);
        // Start-up may already have asked for game data, so later counts are compared with this
        // baseline and not with zero.
        var syncs = _bed.Count(UserApi.GameDataPath);

        harness.RunFor(60.5);
        // The pass begins at about 60 seconds but takes time to finish; waiting for it keeps the
        // count from being read halfway.
        harness.RunUntil(() => !RepeatingTaskManager.Instance.IsSyncRunning, "the 60-second pass");
        Assert.Equal(syncs + 1, _bed.Count(UserApi.GameDataPath));

        harness.Run(() => GlobalPrefabManager.Instance.MainPage.SetActive(false));
        // Long enough for two passes, so an unchanged count shows that hiding the page stopped the
        // timer.
        harness.RunFor(125);
        Assert.Equal(syncs + 1, _bed.Count(UserApi.GameDataPath));

        harness.Run(() => GlobalPrefabManager.Instance.MainPage.SetActive(true));
        // One full interval after showing again gives exactly one more pass: the hidden time is
        // not caught up.
        harness.RunFor(61);
        harness.RunUntil(() => !RepeatingTaskManager.Instance.IsSyncRunning, "the 60-second pass");
        Assert.Equal(syncs + 2, _bed.Count(UserApi.GameDataPath));
    }

    // clipboard text, selected tab, whether the user owns team A1B2, dispatched
    [Theory]
    [InlineData(Invitation, PageType.Home, false, true)]
    [InlineData(Invitation, PageType.Home, true, true)]
    [InlineData(Invitation, PageType.Dao, false, true)]
    [InlineData(Invitation, PageType.Dao, true, false)]
    [InlineData("http://s.orvio.example/jil5h?z=d&k=A1B2&s=U9 \n没有标记", PageType.Home, false, false)]
    [InlineData("【栗舟】http://s.orvio.example/jil5h?k=A1B2&s=U9 \n没有类型键", PageType.Home, false, false)]
    [InlineData("【栗舟】http://s.orvio.example/jil5h?z=d&k=A1B2&s=U9", PageType.Home, false, false)]
    [InlineData("", PageType.Home, false, false)]
    public void ParseCopyText_ClipboardText_DispatchesAnInvitationOnceAndEmptiesTheClipboard(string text, PageType tab, bool ownTeam, bool dispatched)
    {
        var harness = CreateSut();
        var clipboard = (FakeClipboard)harness.Services.Clipboard;
        harness.Run(() =>
        {
            // An invitation to the user's own team A1B2 is refused only while the Dao tab is
            // selected; on the Home tab the same text is still dispatched.
            DaoRangeManager.Instance.BaseData = ownTeam ? [new DaoRangeDomain { Id = "dao-1", Code = "A1B2", Title = "晨读小队" }] : [];
            MenuSwitchGroup.Instance!.JumpToPage(tab);
            clipboard.Text = text;
        });

        var answer = false;
        harness.Run(() => answer = Top().ParseCopyText());

        Assert.Equal(dispatched, answer);
        // The clipboard is emptied only when its text was used. Text that is not an invitation
        // belongs to the user and must stay as it was.
        Assert.Equal(dispatched ? string.Empty : text, clipboard.Text);
        if (dispatched)
        {
            var link = Assert.Single(_links);
            // In the clipboard text a space and a line break follow U9, so the exact match also
            // shows that the link ends before them.
            Assert.Equal(("d", "A1B2", "U9"), (link.Type, link.Values["k"], link.Values["s"]));
        }
        else
        {
            Assert.Empty(_links);
        }
    }

    [Fact]
    public void OnApplicationFocus_NamedUserComesBack_RunsTheRoutineAndReadsTheClipboardASecondLater()
    {
        var harness = CreateSut();
        var clipboard = (FakeClipboard)harness.Services.Clipboard;
        harness.Run(() => clipboard.Text = Invitation);
        // Entering home has already run the routine, so the test counts from here.
        var routines = _routines;

        harness.Engine.SetApplicationFocus(true);
        Assert.Equal(routines + 1, _routines);
        // The routine runs at once on focus, but the clipboard is read about a second later:
        // nothing at 0.9 s, dispatched by 1.1 s.
        harness.RunFor(0.9);
        Assert.Empty(_links);
        harness.RunFor(0.2);

        Assert.Equal("d", Assert.Single(_links).Type);
        Assert.Equal(string.Empty, clipboard.Text);
    }

    [Fact]
    public void OnDeepLinkActivated_LinkEventWhileShown_DispatchesItsTypeAndValuesAndNothingOnceHidden()
    {
        var harness = CreateSut();
        var links = (FakeDeepLinkSource)harness.Services.DeepLinks;

        links.Raise("d4edo2://biz?z=Focus&time=10");
        harness.Step(2);
        harness.Run(() => GlobalPrefabManager.Instance.MainPage.SetActive(false));
        links.Raise("d4edo2://biz?z=Focus&time=25");
        harness.Step(2);
        harness.Run(() => Top().OnDeepLinkActivated(null));
        harness.Run(() => Top().OnDeepLinkActivated("d4edo2://biz?time=25"));

        // Of the four attempts only the first, with time=10, may arrive. The others come with the
        // page hidden, and the last two also lack a link or its z key.
        var link = Assert.Single(_links);
        Assert.Equal(("Focus", "10"), (link.Type, link.Values["time"]));
    }

    [Fact]
    public void OnEnable_LaunchedWithALink_HandsItOnOnceHomeIsEntered()
    {
        // Home is not entered yet, so the launch link can be put in place before the main page is
        // first shown.
        var harness = CreateSut(enterHome: false);
        ((FakeDeepLinkSource)harness.Services.DeepLinks).LaunchUrl = "d4edo2://biz?z=Focus&time=25";
        _bed.RunUntilHome();
        // The launch link waits for the same 0.89 s entry delay as the daily routine: nothing at
        // 0.8 s, handed on by 1.0 s.
        harness.RunFor(0.8);
        Assert.Empty(_links);

        harness.RunFor(0.2);

        var link = Assert.Single(_links);
        Assert.Equal(("Focus", "25"), (link.Type, link.Values["time"]));
    }

    // the button tapped in the protection tip, whether it opens the background-running guide
    [Theory]
    [InlineData("SubmitButton", true)]
    [InlineData("CancelButton", false)]
    public void Start_FocusEndedAbnormallyLastTime_OffersTheProtectionTipAndClearsTheMark(string button, bool guide)
    {
        StartupTestBed.SeedReturningUser();
        // Written before CreateSut, which leaves an existing PlayerManager save alone, so start-up
        // loads these settings with inFocus still true.
        StartupTestBed.Seed(nameof(GlobalSettingsManager), $$"""{"id":"{{StartupTestBed.UserId}}","confirmAgreementTime":"2026-11-02T08:30:00","inFocus":true}""");
        var harness = CreateSut(enterHome: false);
        _bed.RunUntilHome();
        // The tip must appear between 0.6 and 0.8 s after home is reached.
        harness.RunFor(0.6);
        Assert.Null(ProtectTip(harness));
        harness.RunFor(0.2);
        var tip = ProtectTip(harness)!;
        Assert.Equal((TopController.ProtectSubmit, TopController.ProtectCancel, true), (tip.SubmitButtonText.PlainText, tip.CancelButtonText.PlainText, tip.CloseButton.ActiveSelf));
        harness.RunFor(0.5);

        harness.Tap(tip.Owner.FindDeep(button)!);
        harness.RunFor(0.5);

        var settings = GlobalSettingsManager.Instance.BaseData!;
        // Either button clears the mark, so the tip is not offered again for the same focus.
        // Submit opens the guide and leaves CloseProtectTipsTime null; cancel opens nothing and
        // records the time.
        Assert.False(settings.InFocus);
        Assert.Equal(guide, harness.TryFind(GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.AutoRunDescPrefab).Name) is not null);
        Assert.Equal(!guide, settings.CloseProtectTipsTime is not null);
    }

    // seconds between the two presses, whether the second one quits
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(2.5, false)]
    public void Update_BackKeyPressedTwice_QuitsOnlyWithinTwoSeconds(double gapSeconds, bool quits)
    {
        var harness = CreateSut();

        harness.Back();
        harness.Step();
        harness.RunFor(gapSeconds);
        harness.Back();
        harness.Step();

        Assert.Equal(quits ? 1 : 0, _bed.QuitCount);
        // A second press after 2.5 s counts as a new first press, so it raises the toast again.
        // Within the limit the second press quits and adds no toast.
        Assert.Equal(quits ? 1 : 2, QuitToasts(harness));
    }

    [Fact]
    public void Update_BackKeyDuringAFocus_NeverCountsTowardLeaving()
    {
        var harness = CreateSut();
        harness.Run(() => GlobalTempSpace.Instance.IsInFocus = true);

        harness.Back();
        harness.Step();
        harness.Back();
        harness.Step();

        Assert.Equal(0, _bed.QuitCount);
        Assert.Equal(0, QuitToasts(harness));
        // No toast and no running countdown: a press during a focus is not remembered, so it
        // cannot combine with a later one.
        Assert.False(Top().IsTiming);
    }

    [Fact]
    public void Update_BackKeyWhileAPopupWithoutQuickCloseIsOpen_NeverCountsTowardLeaving()
    {
        var harness = CreateSut();
        // This request does not enable quick closing, so the back key can neither close the box
        // nor start the quit countdown behind it.
        harness.Run(() => AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest { Message = "提示", SubmitText = "确定" }));
        harness.RunFor(0.5);

        harness.Back();
        harness.Step();
        harness.Back();
        harness.Step();

        Assert.Equal(0, _bed.QuitCount);
        Assert.Equal(0, QuitToasts(harness));
        Assert.Equal("再次按下Esc键将退出App", TopController.QuitToast);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Searches inactive objects too, because several tests need the bar while the main page is
    /// hidden.
    /// </summary>
    private static TopController Top() => GlobalPrefabManager.Instance.MainPage.GetComponentInChildren<TopController>(includeInactive: true)!;

    /// <summary>
    /// Picks the tip out by its message, since other popups use the same component. Null means it
    /// is not on the canvas.
    /// </summary>
    private static MessagePopup? ProtectTip(EngineHarness harness) =>
        harness.Canvas.GetComponentsInChildren<MessagePopup>().FirstOrDefault(b => b.MessageLabel.PlainText == TopController.ProtectMessage);

    /// <summary>
    /// Adds toasts still waiting in the queue to the labels already in the scene, because a second
    /// toast may not be displayed yet. PendingCount does not look at the text, so callers must not
    /// queue other notices.
    /// </summary>
    private static int QuitToasts(EngineHarness harness) =>
        harness.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<Label>(includeInactive: true)).Count(l => l.PlainText == TopController.QuitToast)
        + OrvioNotificationLauncher.Instance.Queue.PendingCount;

    private EngineHarness CreateSut(bool enterHome = true)
    {
        if (!SaveStore.Instance.File.KeyExists(nameof(PlayerManager)))
        {
            StartupTestBed.SeedReturningUser();
        }

        // Start-up requests begin with Start, so the reply to the update check has to be
        // registered before it.
        _bed.Reply(GlobalPrefabManager.UpdatePath, "null");
        _bed.Start();
        _bed.Harness.Run(() =>
        {
            // Replaced before home is entered; later, the first routine or a launch link would
            // already have gone to the real handlers.
            Top().DailyRoutine = () => _routines++;
            Top().LinkHandler = (type, values) => _links.Add((type, values));
        });
        if (enterHome)
        {
            _bed.RunUntilHome();
            // Runs past the 0.89 s entry delay, so its effects do not fall into the test's own
            // steps.
            _bed.Harness.RunFor(1.5);
        }

        return _bed.Harness;
    }
}
