/*
 * Tests the focus page as a whole, from opening through focus, rest and the wait for the next
 * round, including its dialogs, log, server calls and saved settings. FocusPageBed opens the real
 * page against stubbed replies, and CreateSut then takes it to a chosen phase through the page's
 * own methods. Actions run on the engine through the bed's harness, and results are read from the
 * page, the recorded calls, toasts and message boxes, or the shared managers. A dialog only asks;
 * its effect comes when a test invokes the submit or cancel of the recorded box. The focus phase
 * starts 813 ms after opening, so a test that needs it running must let that time pass first.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

public sealed class FocusPageControllerTests : IDisposable
{
    /// <summary>
    /// Receives both the start and the stop of a team focus; the isStart field tells them apart.
    /// </summary>
    private const string ReportPath = "/core/dao/range/log/report";
    private readonly FocusPageBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The states CreateSut can reach. A pause is split by the phase it interrupted, because the
    /// question asked on leaving differs between the two.
    /// </summary>
    public enum Phase
    {
        Focus,
        PausedFocus,
        Rest,
        PausedRest,
        WaitNext,
    }

    /// <summary>
    /// Only a running rest offers to go straight into focus. The warning on leaving depends on
    /// whether a focus would be cut short, so a paused focus still gets it and a paused rest does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(Phase.Focus, "立即重新开始计时？", "重新开始", "当前处于摸鱼状态，确定要离开？", "离开")]
    [InlineData(Phase.PausedFocus, "立即重新开始计时？", "重新开始", "当前处于摸鱼状态，确定要离开？", "离开")]
    [InlineData(Phase.Rest, "立即进入摸鱼状态？", "确定", "岚客，再会", "再会")]
    [InlineData(Phase.PausedRest, "立即重新开始计时？", "重新开始", "岚客，再会", "再会")]
    [InlineData(Phase.WaitNext, "立即重新开始计时？", "重新开始", "岚客，再会", "再会")]
    public void ReStartAndClose_ByPhase_AskWithTheTextsOfThatPhase(Phase phase, string restartMessage, string restartButton, string closeMessage, string closeButton)
    {
        var page = CreateSut(phase);

        _bed.Harness.Run(() => page.ReStart(true));
        _bed.Harness.Run(page.Close);

        // Neither box is confirmed, so the page keeps its phase and the last two boxes are the
        // restart and the close, in that order.
        var restart = _bed.Shell.MessageBoxes[^2];
        var close = _bed.Shell.MessageBoxes[^1];
        Assert.Equal(("确认", restartMessage, restartButton, true, true, true), (restart.Title, restart.Message, restart.SubmitText, restart.White, restart.ShowCancelButton, restart.CloseOnBackgroundTap));
        Assert.Equal(("确认", closeMessage, closeButton, true, true), (close.Title, close.Message, close.SubmitText, close.White, close.ShowCancelButton));
    }

    // the bar's title ("" hidden) and whether the dial's "垂钓中" shows, by phase
    [Theory]
    [InlineData(Phase.Focus, "正在摸鱼", true)]
    [InlineData(Phase.PausedFocus, "", false)]
    [InlineData(Phase.Rest, "稍作休息", false)]
    [InlineData(Phase.PausedRest, "", false)]
    [InlineData(Phase.WaitNext, "", false)]
    public void Captions_ByPhase_ShowOnlyInTheStateTheyDescribe(Phase phase, string title, bool fishing)
    {
        var page = CreateSut(phase);

        var bar = page.ProgressBarControl!.TitleText!;
        // Reads a hidden title as an empty string, whether the label or one of its parents is
        // switched off.
        Assert.Equal(title, bar.Owner.ActiveInHierarchy ? bar.PlainText : string.Empty);
        Assert.Equal(fishing, page.FocusFishing!.FishingCaption!.Owner.ActiveSelf);
        // The caption keeps its text while hidden; only its visibility follows the phase.
        Assert.Equal(FocusFishingController.FishingCaptionText, page.FocusFishing.FishingCaption.PlainText);
    }

    [Fact]
    public void Captions_PausedThenContinued_ComeBack()
    {
        var page = CreateSut(Phase.PausedFocus);

        _bed.Harness.Run(page.CountdownContinue);

        Assert.True(page.ProgressBarControl!.TitleText!.Owner.ActiveSelf);
        Assert.True(page.FocusFishing!.FishingCaption!.Owner.ActiveSelf);
    }

    [Fact]
    public void FollowGuideTitle_GuidedFocusLengthChanged_TitleNamesTheNewMinutes()
    {
        // Starts with a guide title made for 3 minutes, in the format the page has to recognise
        // and rewrite.
        var guide = HomeController.NewFreeFlower(3, string.Format(System.Globalization.CultureInfo.InvariantCulture, FirstRunGuide.GuideTitleFormat, 3));
        var page = CreateSut(Phase.Focus, guide);
        Assert.StartsWith("3分钟摸鱼体验", page.SubTitle!.Text, StringComparison.Ordinal);

        _bed.Harness.Run(() =>
        {
            // The new length goes into both the target and the shared duration before ResetTime,
            // so the page finds 10 in either place.
            guide.ContinueMinutes = 10;
            GlobalTempSpace.Instance.FocusDuration = 10;
            page.ResetTime(true, false, false);
        });

        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, FirstRunGuide.GuideTitleFormat, 10), page.SubTitle.Text);
        // The page changes the flower object it was given, so the caller's title moves along with
        // the one on screen.
        Assert.Equal(page.SubTitle.Text, guide.Title);
    }

    [Fact]
    public void FollowGuideTitle_OtherTargets_KeepTheirTitles()
    {
        var free = HomeController.NewFreeFlower(15, HomeController.FreeFocusTitle);
        var page = CreateSut(Phase.Focus, free);

        // A free focus is not the guided one, so a new length of 40 minutes must leave its title
        // alone.
        _bed.Harness.Run(() => page.FollowGuideTitle(40));

        Assert.Equal(HomeController.FreeFocusTitle, free.Title);
    }

    [Fact]
    public void CountdownPause_InFocusThenContinue_HoldsTheBarAndSwapsTheControls()
    {
        var page = CreateSut(Phase.Focus);
        _bed.RunFor(3);
        // Read just before the pause. Five seconds later the bar must show the same value, and
        // after continuing it must go on from there.
        var counted = page.ProgressBarControl!.Time;

        _bed.Harness.Run(page.CountdownPause);
        _bed.RunFor(5);

        Assert.Equal(FocusStatusEnum.Pause, page.FocusStatus);
        Assert.Equal(counted, page.ProgressBarControl.Time);
        // The order is continue, pause, restart, mute. A pause leaves only the continue button,
        // and continuing gives the exact reverse.
        Assert.Equal((true, false, false, false), (page.ContinueButton!.ActiveSelf, page.PauseButton!.ActiveSelf, page.RestartButton!.ActiveSelf, page.MuteButton!.ActiveSelf));

        _bed.Harness.Run(page.CountdownContinue);
        _bed.RunFor(2);

        Assert.Equal(FocusStatusEnum.Focus, page.FocusStatus);
        Assert.True(page.ProgressBarControl.Time > counted);
        Assert.Equal((false, true, true, true), (page.ContinueButton.ActiveSelf, page.PauseButton.ActiveSelf, page.RestartButton.ActiveSelf, page.MuteButton.ActiveSelf));
    }

    [Fact]
    public void CountdownPauseAndContinue_WhileWaitingForTheNextRound_ChangeNothing()
    {
        var page = CreateSut(Phase.WaitNext);
        // Taken before the calls, so the test demands no change without fixing which buttons this
        // phase shows, apart from the pause button checked at the end.
        var shown = (page.ContinueButton!.ActiveSelf, page.PauseButton!.ActiveSelf, page.RestartButton!.ActiveSelf, page.MuteButton!.ActiveSelf);

        _bed.Harness.Run(page.CountdownPause);
        _bed.Harness.Run(page.CountdownContinue);

        Assert.Equal(FocusStatusEnum.WaitNext, page.FocusStatus);
        Assert.Equal(shown, (page.ContinueButton.ActiveSelf, page.PauseButton.ActiveSelf, page.RestartButton.ActiveSelf, page.MuteButton.ActiveSelf));
        Assert.False(page.PauseButton.ActiveSelf);
    }

    [Fact]
    public void InFocus_FromThePhaseStartUntilTheRestEnds_IsSetAndThenCleared()
    {
        var page = _bed.Open(null);
        // Stays under the 813 ms delay, so the flag must still be off. The next 0.2 s pass the
        // delay and the phase begins.
        _bed.RunFor(0.7);
        Assert.False(_bed.Settings.InFocus);

        _bed.RunFor(0.2);
        Assert.True(_bed.Settings.InFocus);
        Assert.Equal(FocusStatusEnum.Focus, page.FocusStatus);
        // The first line is skipped because it is the header with the date. The 25 in the text is
        // the focus length in minutes.
        Assert.Equal(["-------------------", "垂钓开始，预计持续25分钟", "你且安心摸鱼，自有鱼儿入篓中"], _bed.LogLines[1..]);

        _bed.Harness.Run(() => page.CompleteFocus(0));
        // The flag outlasts the focus itself: it stays set during the rest and is cleared when the
        // rest completes.
        Assert.True(_bed.Settings.InFocus);
        Assert.Equal(FocusStatusEnum.Rest, page.FocusStatus);

        _bed.Harness.Run(() => page.CompleteRest(0));
        Assert.False(_bed.Settings.InFocus);
        // The flag clears at once, but the prompt comes later through the log, so the test runs
        // until it appears.
        _bed.RunUntil(() => _bed.LogLines[^1] == "行动已结束，要不再来一轮", "the prompt to go again");
        Assert.True(page.DoAgainButton!.ActiveSelf);

        // The prompt waited for the record's lines.
        Assert.Equal("正在记录行动日志", _bed.LogLines[^2]);
    }

    [Fact]
    public void Close_ConfirmedDuringFocus_ClearsInFocusAndDestroysThePage()
    {
        var page = CreateSut(Phase.Focus);
        // There are two flags, one in the saved settings and one in the temporary space, and
        // leaving must clear both.
        Assert.True(GlobalTempSpace.Instance.IsInFocus);

        _bed.Harness.Run(page.Close);
        // Close has only asked so far; confirming the box is what ends the focus and removes the
        // page.
        _bed.Submit(_bed.Shell.MessageBoxes[^1]);
        _bed.RunFor(1);

        Assert.False(_bed.Settings.InFocus);
        Assert.True(page.IsDestroyed);
        Assert.False(GlobalTempSpace.Instance.IsInFocus);
    }

    [Fact]
    public void Close_ConfirmedWithin813Ms_TheFocusPhaseNeverStarts()
    {
        // Uses a team target, because its start would be reported to the server and so leave a
        // trace if the phase began.
        var page = _bed.Open(Team());
        _bed.RunFor(0.3);

        _bed.Harness.Run(page.Close);
        _bed.Submit(_bed.Shell.MessageBoxes[^1]);
        // Runs well past the moment the phase was due. A start still pending after the page closed
        // would show up as a setting, a report, an analytics event or a playlist.
        _bed.RunFor(2);

        Assert.True(page.IsDestroyed);
        Assert.False(_bed.Settings.InFocus);
        Assert.Empty(_bed.CallsTo(ReportPath));
        Assert.DoesNotContain(_bed.Harness.Services.FakeAnalytics.Events, e => e.Name == "OpenFocus");
        Assert.Empty(_bed.Harness.Services.FakeAudio.Playlists);
    }

    [Fact]
    public void ReStart_ConfirmedTwiceBeforeTheStart_StartsOnePhase()
    {
        var page = CreateSut(Phase.WaitNext);
        _bed.Harness.Run(() => page.ReStart(true));
        var box = _bed.Shell.MessageBoxes[^1];
        // Opening the page has already logged a focus, so the test compares with this count and
        // expects exactly one more.
        var openFocus = _bed.Harness.Services.FakeAnalytics.Events.Count(e => e.Name == "OpenFocus");

        _bed.Submit(box);
        _bed.RunFor(0.4);
        // Confirms the same box again 0.4 s later, while the first restart is still waiting to
        // begin. The two must not lead to two phases.
        _bed.Submit(box);
        _bed.RunFor(1.5);

        Assert.Equal(FocusStatusEnum.Focus, page.FocusStatus);
        Assert.False(page.DoAgainButton!.ActiveSelf);
        Assert.Equal(openFocus + 1, _bed.Harness.Services.FakeAnalytics.Events.Count(e => e.Name == "OpenFocus"));
    }

    /// <summary>
    /// The start is reported in each row, since the page passes through focus on its way to the
    /// phase. Only destroying it in a running focus adds the stop; from a paused focus, a rest or
    /// the wait there is none.
    /// </summary>
    [Theory]
    [InlineData(Phase.Focus, new[] { "True", "False" })]
    [InlineData(Phase.PausedFocus, new[] { "True" })]
    [InlineData(Phase.Rest, new[] { "True" })]
    [InlineData(Phase.WaitNext, new[] { "True" })]
    public void ReportDaoRange_TeamTargetDestroyedInPhase_ReportsTheStartAndAStopOnlyDuringFocus(Phase phase, string[] reports)
    {
        var page = CreateSut(phase, Team());

        // Destroys the page directly, without the question Close would ask, so the stop has to
        // come from the page's own teardown.
        _bed.Harness.Run(() => SceneObject.Destroy(page.Owner));
        _bed.RunFor(0.5);

        var sent = _bed.CallsTo(ReportPath).Select(FocusPageBed.Form).ToList();
        Assert.Equal(reports, sent.Select(f => f["isStart"]));
        Assert.All(sent, f => Assert.Equal("t100", f["daoRangeId"]));
    }

    [Fact]
    public void ReportDaoRange_TargetWithoutTeam_ReportsNothing()
    {
        // Has an id but no DaoRangeId, and so nothing to report to. Both the start and the
        // destruction are covered.
        var page = CreateSut(Phase.Focus, new FlowerDomain { Id = "f1", Title = "读书", ContinueMinutes = 25 });

        _bed.Harness.Run(() => SceneObject.Destroy(page.Owner));
        _bed.RunFor(0.5);

        Assert.Empty(_bed.CallsTo(ReportPath));
    }

    [Theory]
    [InlineData("读书", 25, "读书")]
    [InlineData(null, 15, "人生何处不摸鱼")]
    [InlineData(null, 25, "人生苦短，何不摸鱼")]
    public void DataInit_Subtitle_IsTheTitleOrTheFreeTimingWords(string? title, int focusDuration, string expected)
    {
        // Set before opening because, without a title, the length picks the words: 15 gives one
        // sentence and 25 the other.
        GlobalTempSpace.Instance.FocusDuration = focusDuration;
        var flower = title is null ? null : new FlowerDomain { Id = "f1", Title = title, ContinueMinutes = 25 };

        var page = _bed.Open(flower);

        Assert.Equal(expected, page.SubTitle!.PlainText);
    }

    [Fact]
    public void DataInit_TitleMarkup_ShownAsTypedForUsersKeptForTheGuidedFocus()
    {
        // A title typed by a user is shown with its tags as plain characters, so it cannot change
        // the look of the page.
        var typed = _bed.Open(new FlowerDomain { Id = "f1", Title = "<b>读书</b>", ContinueMinutes = 25 });
        Assert.Equal("<b>读书</b>", typed.SubTitle!.PlainText);
        Assert.True(typed.SubTitle.Owner.Parent!.FindChild(FocusPageTemplate.CaptionName)!.ActiveSelf);

        // The guided focus carries an AtWillFocusId, and its size tag is applied as markup, which
        // is why it is absent from the plain text.
        var guided = _bed.Open(new FlowerDomain { AtWillFocusId = "g1", Title = "3分钟摸鱼体验\n<size=-2>以摸鱼的心态完成正经的事情", ContinueMinutes = 3 });
        Assert.Equal("3分钟摸鱼体验\n以摸鱼的心态完成正经的事情", guided.SubTitle!.PlainText);
        Assert.False(guided.SubTitle.Owner.Parent!.FindChild(FocusPageTemplate.CaptionName)!.ActiveSelf, "the two-line title takes the caption's room");
    }

    /// <summary>
    /// The 7th is already in week 2 and the 28th in week 5, so weeks are not blocks of seven days
    /// counted from the 1st. The month-end mark is there on the 28th and absent on the 27th.
    /// December appears without the 月 that March has.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 7, "<b><size=+1>十二 第2周 周一</size></b>")]
    [InlineData(2026, 12, 28, "<b><size=+1>十二 月末 第5周 周一</size></b>")]
    [InlineData(2026, 3, 27, "<b><size=+1>三月 第4周 周五</size></b>")]
    public void HeaderLine_ByDay_CarriesTheMonthWeekAndMonthEnd(int year, int month, int day, string expected) =>
        Assert.Equal(expected, FocusPageController.HeaderLine(new DateTime(year, month, day, 9, 0, 0)));

    [Fact]
    public void DataInit_OnThe28th_WritesTheHeaderLineFirst()
    {
        // The bed starts on the 27th, so the clock moves to the 28th before opening, and the
        // header written by DataInit carries the month-end mark.
        _bed.Harness.PhoneClock.SetUtcNow(new DateTimeOffset(2026, 12, 28, 9, 0, 0, TimeSpan.Zero));

        var page = _bed.Open(null);

        Assert.Equal("<b><size=+1>十二 月末 第5周 周一</size></b>", page.FocusLogShow!.Message.Text.Split('\n')[0]);
    }

    /// <summary>
    /// A negative value means that part of the rest has already gone by. The boundary is sharp: 293
    /// still starts a rest and 294 skips to the wait for the next round.
    /// </summary>
    [Theory]
    [InlineData(-600, FocusStatusEnum.WaitNext)]
    [InlineData(-294, FocusStatusEnum.WaitNext)]
    [InlineData(-293, FocusStatusEnum.Rest)]
    [InlineData(-120, FocusStatusEnum.Rest)]
    [InlineData(0, FocusStatusEnum.Rest)]
    public void RestInit_Overtime_SkipsARestAlreadyOverOrStartsItPartWay(int overtime, FocusStatusEnum expected)
    {
        var page = CreateSut(Phase.Focus);

        _bed.Harness.Run(() => page.RestInit(overtime));
        _bed.Step();

        Assert.Equal(expected, page.FocusStatus);
        if (expected == FocusStatusEnum.Rest)
        {
            // The bar begins at the time already used and has moved on by one after the step, so
            // -120 reads 121 and 0 reads 1.
            Assert.Equal(-overtime + 1, page.ProgressBarControl!.Time);
        }
    }

    /// <summary>
    /// Ten focuses still show the button and eleven hide it, so the limit itself is included.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Start_FocusCount_HidesTheAutoRunButtonAfterTenFocuses(int focusCount, bool shown)
    {
        // Set before opening, since the page decides on the button as it starts.
        _bed.Settings.FocusCount = focusCount;

        var page = _bed.Open(null);

        Assert.Equal(shown, page.AutoRunButton!.ActiveSelf);
    }

    [Fact]
    public void Mute_WhilePaused_ChangesOnlyTheButtonAndTheRestFollowsAtContinue()
    {
        var page = CreateSut(Phase.PausedFocus);
        // Counted after the pause, so only a playlist started by Mute would change it.
        var played = _bed.Harness.Services.FakeAudio.Playlists.Count;

        _bed.Harness.Run(page.Mute);

        Assert.Equal("取消静音", page.MuteText!.PlainText);
        Assert.Equal(played, _bed.Harness.Services.FakeAudio.Playlists.Count);
        // The choice is stored even though nothing plays yet: the page now names silence as its
        // focus music, which applies once the countdown goes on.
        Assert.Equal("silence", page.GetFocusMusic());
        Assert.Contains(_bed.Shell.Toasts, t => t.Message == "已开启静音，再次点击可取消");
    }

    [Fact]
    public void ResetTime_FocusLengthChangedDuringFocus_WritesTheNewLength()
    {
        var page = CreateSut(Phase.Focus);
        // The event carries no length, so the new one must be in the shared space before it is
        // raised.
        GlobalTempSpace.Instance.FocusDuration = 40;

        // Raised through the shared event instead of a call to page.ResetTime, so the test also
        // covers the page's subscription to it.
        Orvio.Core.EventHandler.OnFocusTimeReset(true, false, false);
        _bed.Step();

        Assert.Equal("行动时长变更，预计持续40分钟", _bed.LogLines[^1]);
        // The new length starts the count over: the elapsed time returns to 0 and the bar takes 40
        // minutes as its total.
        Assert.Equal(0, GlobalTempSpace.Instance.FocusTimeNow);
        Assert.Equal(40, page.ProgressBarControl!.Minutes);
    }

    /// <summary>
    /// Both rows start with 3 kept days. Success makes it 4 and writes the server's message; a
    /// failure leaves 3 and writes the local error line.
    /// </summary>
    [Theory]
    [InlineData(true, "行动日志登记成功", 4)]
    [InlineData(false, "服务异常，行动日志登记失败", 3)]
    public void CompleteFocus_GardenFlower_KeepsTheDayOnlyWhenTheRecordSucceeds(bool success, string lastLine, int keepDays)
    {
        var flower = new FlowerDomain { Id = "f9", Title = "早起读书", ContinueMinutes = 25, LifeDay = 7, KeepDays = 3, Status = "Normal" };
        // Puts the same object into the garden that the page receives, so the page's changes can
        // be read from this variable.
        YardManager.Instance.BaseData = [flower];
        _bed.Route("/life/records/add/focus", (_, _) => Task.FromResult(success
            ? ApiStub.Envelope(6000, recordsJson: """{"addRedCarp":2,"redCarp":9,"greenCarp":1,"msg":["行动日志登记成功"]}""")
            : ApiStub.Envelope(7000, "busy")));
        var page = CreateSut(Phase.Focus, flower);

        _bed.Harness.Run(() => page.CompleteFocus(0));
        // Waits for the reply and for the log to fall idle, because the result line is written
        // after the reply and the lines come with pauses.
        _bed.RunUntil(() => !page.IsOutPutLog && page.RecordTask is { IsCompleted: true }, "the record's lines");

        var form = FocusPageBed.Form(_bed.CallsTo("/life/records/add/focus").Single());
        // The comparison includes the order of the fields. A garden flower sends its id as
        // subjectId and has no daoRangeId.
        Assert.Equal(["subjectId", "fishingId", "clientLastMinute", "startTime", "continueDuration"], form.Keys);
        Assert.Equal(("f9", "25", "0"), (form["subjectId"], form["continueDuration"], form["clientLastMinute"]));
        Assert.Equal("正在记录行动日志", _bed.LogLines[^2]);
        Assert.Equal(lastLine, _bed.LogLines[^1]);
        Assert.Equal(keepDays, flower.KeepDays);
        // The local counters go up in both rows; they do not depend on the server accepting the
        // record.
        Assert.Equal(1, flower.GetFocusTimesToday());
        Assert.Equal(1, _bed.Settings.FocusCount);
        // The balance is the redCarp total of 9 from the reply, not a sum with the 2 added. After
        // a failure it stays at 0.
        Assert.Equal(success ? 9 : 0, PlayerManager.Instance.BaseData!.RedCarp);

        // A recorded focus may add a kept day: the balances are fetched again so the home page agrees.
        _bed.RunFor(0.5);
        Assert.Equal(success, _bed.CallsTo(UserApi.GameDataPath).Any());
    }

    [Fact]
    public void CompleteFocus_Offline_SaysSoAndSendsNoRecord()
    {
        var page = CreateSut(Phase.Focus);
        // The network goes away only after the focus has started, so completing it is what meets
        // the failed check.
        NetworkManager.Instance.Probe = new OfflineProbe();

        _bed.Harness.Run(() => page.CompleteFocus(0));
        _bed.RunUntil(() => _bed.Shell.MessageBoxes.Any(b => b.Title == "网络提醒"), "the network window");
        // Dismisses the network window with its cancel action, after which the page writes the
        // offline line and sends nothing.
        _bed.Harness.Run(() => _bed.Shell.MessageBoxes[^1].OnCancel!());
        _bed.RunFor(1);

        Assert.Empty(_bed.CallsTo("/life/records/add/focus"));
        Assert.Equal("网络不通畅，无法记录行动日志", _bed.LogLines[^1]);
        // The focus still counts locally although no record was sent.
        Assert.Equal(1, _bed.Settings.FocusCount);
    }

    /// <summary>
    /// A volume of -1 gives no warning, so the check must stay an equality with zero and not become
    /// a comparison for zero or less.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(6, false)]
    public void Start_MusicVolume_WarnsOnlyWhenItIsExactlyZero(int volume, bool warned)
    {
        _bed.Harness.Services.FakeMediaVolume.Volume = volume;

        _bed.Open(null);

        Assert.Equal(warned, _bed.Shell.Toasts.Any(t => t.Message == "您的设备音量较低，可能无法听到背景声音" && t.Level == NotificationLevel.Alert));
    }

    [Fact]
    public void StartOnLaunchToggle_SwitchedOnAndOff_SavesTheChoiceWithItsToast()
    {
        // Saved before opening so the toggle starts switched on. Setting it up from the stored
        // value must bring no toast, as the empty list shows.
        _bed.Settings.ShowFocusOnStart = true;
        var page = _bed.Open(null);
        var toggle = page.StartOnLaunchToggle!;
        Assert.True(toggle.IsOn);
        Assert.Empty(_bed.Shell.Toasts);

        // Ends on the value it began with, so the toasts are what prove that both changes were
        // handled, in that order.
        _bed.Harness.Run(() => toggle.IsOn = false);
        _bed.Harness.Run(() => toggle.IsOn = true);

        Assert.True(_bed.Settings.ShowFocusOnStart);
        Assert.Equal(["已取消自动摸鱼", "将在下次启动时自动开始摸鱼"], _bed.Shell.Toasts.Select(t => t.Message));
        Assert.All(_bed.Shell.Toasts, t => Assert.Equal((NotificationLevel.Info, 1.7f), (t.Level, t.DurationSeconds)));
    }

    [Fact]
    public void ShowMessages_TeamTarget_LoadsTheTeamLogAndReloadsItEveryFiveSeconds()
    {
        _bed.Reply("/core/dao/range/log", """["【08:00】青柠 开始了25分钟的专注"]""");

        var page = _bed.Open(Team());
        _bed.RunFor(0.5);
        // Stored now because the list of calls keeps growing. The first load comes on opening, and
        // two reloads in the next ten seconds make three.
        var first = _bed.CallsTo("/core/dao/range/log").Count();
        _bed.RunFor(10);

        Assert.Equal(1, first);
        Assert.Equal(3, _bed.CallsTo("/core/dao/range/log").Count());
        Assert.All(_bed.CallsTo("/core/dao/range/log"), c => Assert.Contains(new KeyValuePair<string, string>("id", "t100"), c.Query));
        Assert.Contains("青柠 开始了25分钟的专注", page.MessageController!.InfoText.PlainText, StringComparison.Ordinal);
    }

    [Fact]
    public void Back_DuringFocus_AsksInsteadOfClosing()
    {
        var page = CreateSut(Phase.Focus);

        // The back key must lead to the same question as Close during a focus, and the page must
        // still be there a second later.
        _bed.Harness.Back();
        _bed.RunFor(1);

        Assert.False(page.IsDestroyed);
        Assert.Equal("当前处于摸鱼状态，确定要离开？", _bed.Shell.MessageBoxes[^1].Message);
    }

    [Fact]
    public void CompleteFocus_TeamTarget_CountsTheFocusForTheTeamAndTheActivityLog()
    {
        var page = CreateSut(Phase.Focus, Team());

        _bed.Harness.Run(() => page.CompleteFocus(0));
        // Waits for the reply only; the log may still be writing, which does not matter to the
        // checks below.
        _bed.RunUntil(() => page.RecordTask is { IsCompleted: true }, "the record's reply");

        // Both counters are kept under the team's id, so the target needs no Id of its own.
        Assert.Equal(1, TodayLimitManager.Instance.GetTodaySubjectValueByKey("t100", SubjectSpaceKeyEnum.FocusTimesToday));
        Assert.Equal(1, GlobalSettingsManager.Instance.GetUserActionTimes("t100"));
        Assert.Contains(MessageManager.Instance.GetMessageTop37(), l => l.Contains("在时空秘境沉浸25分钟,", StringComparison.Ordinal));
        var form = FocusPageBed.Form(_bed.CallsTo("/life/records/add/focus").Single());
        // The counterpart of the garden flower's form: daoRangeId is present and subjectId is
        // missing.
        Assert.Equal(["fishingId", "clientLastMinute", "daoRangeId", "startTime", "continueDuration"], form.Keys);
        var focusTimes = _bed.Harness.Services.FakeAnalytics.Events.Single(e => e.Name == "FocusTimes").Extras;
        Assert.Equal(("25", "晨读小队"), (focusTimes["duration"], focusTimes["title"]));
    }

    [Fact]
    public void CompleteFocus_StoreNotYetShown_OpensTheStoreWithTheHintOnce()
    {
        var page = CreateSut(Phase.Focus);
        // The bed marks the store as shown so that it stays closed in the other tests. The mark is
        // taken away here, after the focus has started and before it completes.
        _bed.Harness.Run(() => GlobalSettingsManager.Instance.UpdateData(static s => s.GuideShowStore = false));

        _bed.Harness.Run(() => page.CompleteFocus(0));
        // Covers the two timed steps of the hint and half a second more.
        _bed.RunFor((2 * FocusPageController.StoreHintStepMs / 1000) + 0.5);

        Assert.Empty(_bed.Harness.Errors);
        Assert.Single(_bed.Shell.Toasts, t => t.Message == "摸鱼收获的玉符可在这里兑换实物哦");
        // The page sets the mark again, which keeps the store from opening after the next focus.
        Assert.True(GlobalSettingsManager.Instance.BaseData!.GuideShowStore);
    }

    /// <summary>
    /// OlderUser is the one case that gets the offer. Each of the others changes a single
    /// circumstance that must hold it back.
    /// </summary>
    public enum PhoneCase
    {
        OlderUser,
        NewUser,
        GrantedWithAdvertisingId,
        DismissedAnHourAgo,
        NotAvailable,
    }

    [Theory]
    [InlineData(PhoneCase.OlderUser, true)]
    [InlineData(PhoneCase.NewUser, false)]
    [InlineData(PhoneCase.GrantedWithAdvertisingId, false)]
    [InlineData(PhoneCase.DismissedAnHourAgo, false)]
    [InlineData(PhoneCase.NotAvailable, false)]
    public void Start_PhoneStateOffer_IsMadeOnlyToAnOlderUserWithoutThePermission(PhoneCase phoneCase, bool offered)
    {
        // The bed does not register the banner's template, so this test does it before the page
        // tries to show one.
        _bed.Harness.Run(PermissionNotificationTemplate.Register);
        var now = TimeTools.GetSystemTime();
        // The age limit lies between the two values: 4 minutes counts as new and 10 as older. The
        // remaining cases use 10, so their own condition is what stops the offer.
        PlayerManager.Instance.BaseData!.CreateTime = phoneCase == PhoneCase.NewUser ? now.AddMinutes(-4) : now.AddMinutes(-10);
        if (phoneCase == PhoneCase.GrantedWithAdvertisingId)
        {
            // Grants the permission and also stores an advertising id, which the last assertion
            // looks for in the log.
            _bed.Harness.Services.FakePermissions.Granted.Add(PermissionUtils.PhoneStatePermission);
            _bed.Settings.Oaid = "oaid-1234";
        }

        if (phoneCase == PhoneCase.DismissedAnHourAgo)
        {
            _bed.Settings.CloseTelephoneTipsTime = now.AddHours(-1);
        }

        if (phoneCase == PhoneCase.NotAvailable)
        {
            _bed.Harness.Services.FakePermissions.Unavailable.Add(PermissionUtils.PhoneStatePermission);
        }

        _bed.Open(null);
        _bed.RunFor(1);

        // Searches the whole engine, because the banner need not be a child of the page. Finding
        // none means no offer was made.
        var banner = _bed.Harness.Engine.FindObjectOfType<PermissionNotification>();
        Assert.Equal(offered, banner is not null);
        if (banner is not null)
        {
            Assert.Equal("启用接打电话时自动暂停背景音功能", banner.MessageLabel.PlainText);
        }

        // Runs in each row but has weight in the granted one, where the id exists: it must not be
        // written to the log.
        Assert.DoesNotContain(_bed.Harness.LogLines, l => l.Message.Contains("oaid-1234", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a new target on each call, so changes made by one page do not reach another. It has a
    /// DaoRangeId and no Id, which makes it a team target and not a garden flower.
    /// </summary>
    private static FlowerDomain Team() => new() { DaoRangeId = "t100", Title = "晨读小队", ContinueMinutes = 25 };

    /// <summary>
    /// Opens the page, waits until the focus runs and moves on by the page's own methods, so the
    /// side effects of those steps come along. Rest and the phases after it have already completed
    /// a focus, with its record and counters, and tests that count should allow for that.
    /// </summary>
    private FocusPageController CreateSut(Phase phase, FlowerDomain? flower = null)
    {
        var page = _bed.OpenStarted(flower);
        // Focus needs no case, as OpenStarted ends in it.
        switch (phase)
        {
            case Phase.PausedFocus:
                _bed.Harness.Run(page.CountdownPause);
                break;
            case Phase.Rest:
                _bed.Harness.Run(() => page.CompleteFocus(0));
                break;
            case Phase.PausedRest:
                _bed.Harness.Run(() => page.CompleteFocus(0));
                _bed.Harness.Run(page.CountdownPause);
                break;
            case Phase.WaitNext:
                _bed.Harness.Run(() => page.CompleteFocus(0));
                // CompleteRest must follow CompleteFocus, since the wait for the next round is
                // reached by way of the rest.
                _bed.Harness.Run(() => page.CompleteRest(0));
                break;
        }

        // Delivers pending replies and runs one frame, so tests see the page after it has reacted
        // to the change of phase.
        _bed.Step();
        return page;
    }

    /// <summary>
    /// Reports no network whenever it is asked, so the page takes its offline path without a real
    /// connection check.
    /// </summary>
    private sealed class OfflineProbe : INetworkProbe
    {
        public bool IsNetworkAvailable() => false;
    }
}
