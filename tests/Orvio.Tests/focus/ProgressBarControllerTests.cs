/*
 * Tests the countdown ring of a focus or rest phase: its clock, pauses, end callback, music queue,
 * end notices and the catch panel it feeds. CreateSut attaches a BarHost to the page, gives it a
 * catch panel and builds the bar; StartFocus or DataInit then begins a phase, and Gap, RunFor or
 * RunTo move time on. Phase ends are collected in _ends with the engine time at which they came.
 * Two clocks matter: the bar's counting is measured in engine time and notices in phone-clock
 * time, so time helpers must move both together.
 */
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class ProgressBarControllerTests : IDisposable
{
    private const string Fishing = CatchApi.FishingPath;

    private readonly CatchBed _bed = new();
    /// <summary>
    /// One entry per end callback: the overtime it reported and the engine time it arrived, so a
    /// double end shows up as a second entry.
    /// </summary>
    private readonly List<(int Overtime, double At)> _ends = [];
    private BarHost _host = null!;
    private FocusFishingController _panel = null!;
    /// <summary>
    /// Engine time at the latest StartFocus; a phase begun with DataInit directly does not update
    /// it.
    /// </summary>
    private double _startedAt;

    public void Dispose() => _bed.Dispose();

    private FakeAudioService Audio => _bed.Harness.Services.FakeAudio;

    private FakeNotificationService Notices => _bed.Harness.Services.FakeNotifications;

    private double Now => _bed.Harness.Engine.RealTimeSinceStartup;

    // Counting on real time ---------------------------------------------------------------

    [Theory]
    [InlineData(25, "24:59")]
    [InlineData(90, "89:59")]
    [InlineData(1, "00:59")]
    public void DataInit_FocusPhase_ShowsTheFirstSecondAtOnceAndEndsOnceOnTheDotWithNoOvertime(int minutes, string firstShown)
    {
        var sut = CreateSut();

        StartFocus(sut, minutes);

        Assert.Equal(firstShown, sut.TimeText!.Text);
        Assert.Equal(ProgressBarController.FocusTitle, sut.TitleText!.Text);
        // The arc moves in whole pixels of the ring, so the first second shows at most one pixel short.
        var arcPixel = 1f / (MathF.PI * ProgressBarControllerTemplate.RingSize);
        Assert.InRange(sut.FillImage!.FillAmount, (1f / (minutes * 60)) - arcPixel, 1f / (minutes * 60));
        Gap((minutes * 60) - 1.5);
        Assert.Equal("00:01", sut.TimeText.Text);
        Assert.Empty(_ends);

        // Stops at the first end; the five seconds after it would reveal a second callback.
        _bed.Api.RunUntil(_bed.Harness, () => _ends.Count > 0, "the phase's end", TimeSpan.FromSeconds(3));
        RunFor(5);

        var end = Assert.Single(_ends);
        Assert.Equal(0, end.Overtime);
        // The end may come up to 20 ms late, but not early.
        Assert.InRange(end.At - _startedAt, minutes * 60, (minutes * 60) + 0.02);
        Assert.Equal("00:00", sut.TimeText.Text);
        Assert.Equal(1f, sut.FillImage.FillAmount);
        Assert.Contains(_bed.Harness.LogLines, l => l.Message.StartsWith(ProgressBarController.DelayLogPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Tick_AfterLongFrameGaps_CountsFromRealTimeAndEndsOnceWithTheOvertime()
    {
        var sut = CreateSut();
        StartFocus(sut, 25);

        // One frame ten minutes long, as a minimised or suspended window delivers it.
        Gap(600);
        Assert.Equal("14:59", sut.TimeText!.Text);

        // 600 + 1020 = 1620 seconds against a phase of 1500, so the end comes 120 seconds late and
        // is reported as -120. Overtime is negative when late.
        Gap(1020);
        _bed.Harness.Step();
        RunFor(3);

        var end = Assert.Single(_ends);
        Assert.Equal(-120, end.Overtime);
        Assert.Equal("00:00", sut.TimeText.Text);
    }

    [Fact]
    public void CountdownPause_ThirtySeconds_HoldsEverythingAndLeavesThePauseOutOfTheCount()
    {
        var sut = CreateSut();
        StartFocus(sut, 25);
        Gap(60);
        Assert.Equal("23:59", sut.TimeText!.Text);

        sut.CountdownPause();
        Assert.Equal(FocusStatusEnum.Pause, _host.FocusStatus);
        Assert.True(sut.IsPausing);
        Assert.Equal(1, Audio.PauseCount);
        // Pausing withdraws the notice, because its fire time no longer holds.
        Assert.Empty(Notices.Pending);
        Gap(30);
        RunFor(2);
        Assert.Equal("23:59", sut.TimeText.Text);

        sut.CountdownContinue();
        Assert.Equal(FocusStatusEnum.Focus, _host.FocusStatus);
        Assert.False(sut.IsPausing);
        Assert.Equal(1, Audio.ResumeCount);
        // The pause lasts 30 + 2 = 32 seconds, one long frame and then normal frames, so both
        // kinds must be counted.
        Assert.Equal(32, sut.PauseTime, 1);
        var notice = Assert.Single(Notices.Pending.Values);
        // The new notice is due after the remaining 1440 seconds plus the 5 seconds by which
        // notices follow a phase's end.
        Assert.Equal(_bed.Harness.PhoneClock.GetUtcNow() + TimeSpan.FromSeconds(1500 - 60 + 5), notice.FireTime, TimeSpan.FromMilliseconds(50));

        Gap(1500 - 60 - 1.5);
        Assert.Empty(_ends);
        _bed.Api.RunUntil(_bed.Harness, () => _ends.Count > 0, "the phase's end", TimeSpan.FromSeconds(3));
        var end = Assert.Single(_ends);
        Assert.Equal(0, end.Overtime);
        // 1500 seconds of counting plus 32 of pause.
        Assert.InRange(end.At - _startedAt, 1532, 1532.05);
    }

    [Fact]
    public void CountdownPause_InThePhasesLastSecond_HoldsTheEndUntilContinued()
    {
        var sut = CreateSut();
        StartFocus(sut, 1);
        // Half a second is left, so any counting during the pause would end the phase.
        Gap(59.5);

        sut.CountdownPause();
        Gap(10);
        RunFor(1);
        Assert.Empty(_ends);

        sut.CountdownContinue();
        _bed.Api.RunUntil(_bed.Harness, () => _ends.Count > 0, "the phase's end", TimeSpan.FromSeconds(2));
        RunFor(3);

        var end = Assert.Single(_ends);
        Assert.Equal(0, end.Overtime);
        // 60 seconds of phase plus the pause of 10 + 1 seconds.
        Assert.InRange(end.At - _startedAt, 71, 71.05);
    }

    [Fact]
    public void DataInit_WhilePaused_EndsThePauseAndCountsTheNewPhase()
    {
        var sut = CreateSut();
        StartFocus(sut, 25);
        Gap(100);
        sut.CountdownPause();

        StartFocus(sut, 25);
        Gap(10);

        Assert.Equal(FocusStatusEnum.Focus, _host.FocusStatus);
        Assert.False(sut.IsPausing);
        // 10 seconds into the new phase leaves 1500 - 1 - 10 = 1489 seconds; neither the 100
        // seconds of the old phase nor its pause carries over.
        Assert.Equal("24:49", sut.TimeText!.Text);
        Assert.Single(Notices.Pending);
    }

    [Fact]
    public void ResetTime_BeforeAnyPhase_DoesNothing()
    {
        var sut = CreateSut();
        // The status alone claims a running phase. With no DataInit before it, the reset must
        // still schedule nothing and leave Minutes at 0.
        _host.FocusStatus = FocusStatusEnum.Focus;

        _bed.Harness.Run(() => sut.ResetTime(true, true, true));
        RunFor(2);

        Assert.Empty(Notices.Scheduled);
        Assert.Empty(Audio.Playlists);
        Assert.Equal(0, sut.Minutes);
    }

    [Theory]
    [InlineData(FocusStatusEnum.None)]
    [InlineData(FocusStatusEnum.WaitNext)]
    [InlineData(FocusStatusEnum.Pause)]
    public void CountdownPause_OutsideFocusOrRest_DoesNothingAndContinueNeither(FocusStatusEnum status)
    {
        var sut = CreateSut();
        StartFocus(sut, 25);
        // Writing the status straight to the host skips CountdownPause, so even the Pause case has
        // no pause in progress that could be continued.
        _host.FocusStatus = status;

        sut.CountdownPause();
        sut.CountdownContinue();
        Gap(10);

        Assert.Equal(status, _host.FocusStatus);
        Assert.False(sut.IsPausing);
        Assert.Equal(0, Audio.PauseCount);
        Assert.Equal(0, Audio.ResumeCount);
        // The count went on through the 10 seconds, which shows that neither call held it.
        Assert.Equal("24:49", sut.TimeText!.Text);
        Assert.Single(Notices.Pending);
    }

    // The catch panel ---------------------------------------------------------------------

    [Fact]
    public void Tick_FocusPhase_HandsTheCatchPanelEachSecondsRemainderAndItsMinutesOnTime()
    {
        _bed.Reply(Fishing, "{}");
        var sut = CreateSut();
        _bed.Host.LastWorkDuration = 3;
        StartFocus(sut, 3);
        Assert.Equal(3, sut.LastWorkDuration);

        // Right after each whole second the dial shows the seconds left of the current minute.
        for (var k = 0; k < 180; k++)
        {
            // Sampling in the middle of each second keeps small frame offsets from touching a
            // boundary.
            RunTo(k + 0.5);
            // Whole seconds left of the 180: k = 0 gives 179 and a dial of 59, k = 59 gives 120
            // and a dial of 0, and k = 179 gives the end text.
            var left = 179 - k;
            Assert.Equal(left == 0 ? FocusFishingController.DialEndText : (left % 60).ToString(), _panel.ProgressSecondText.PlainText);
        }

        Gap(30);
        RunFor(2);

        var calls = _bed.CallsTo(Fishing).ToList();
        Assert.Equal(["1", "2", "3"], calls.Select(c => CatchBed.Form(c)["nowMinute"]));
        Assert.InRange(calls[0].EngineSeconds - _startedAt, 60, 60.1);
        Assert.InRange(calls[1].EngineSeconds - _startedAt, 120, 120.1);
        // The third minute is reported at 179 seconds, when the remainder reaches 0, and not at
        // 180. The first two go out at 60 and 120.
        Assert.InRange(calls[2].EngineSeconds - _startedAt, 179, 179.1);
        Assert.Equal(FocusFishingController.DialEndText, _panel.ProgressSecondText.PlainText);
        Assert.Single(_ends);
    }

    [Fact]
    public void Tick_RestOrPausedFocus_LeavesTheCatchPanelAlone()
    {
        _bed.Reply(Fishing, "{}");
        var sut = CreateSut();
        StartFocus(sut, 25);
        sut.CountdownPause();
        // Five paused minutes would have produced calls if the panel were still being fed.
        Gap(300);
        _host.FocusStatus = FocusStatusEnum.Rest;
        var dial = _panel.ProgressSecondText.PlainText;
        var run = _panel.GetFishingId();

        _bed.Harness.Run(() => sut.DataInit(false, 5, o => _ends.Add((o, Now)), null, 0, 0));
        // 200 seconds of rest pass three minute marks, and none of them may reach the panel.
        Gap(200);
        RunFor(2);

        Assert.Empty(_bed.CallsTo(Fishing));
        Assert.Equal(dial, _panel.ProgressSecondText.PlainText);
        Assert.Equal(run, _panel.GetFishingId());
    }

    [Fact]
    public void DataInit_FocusStartOrRestart_StartsANewCatchRunAndKeepsTheWorkRecord()
    {
        var sut = CreateSut();
        var before = _panel.GetFishingId();

        StartFocus(sut, 25);
        var first = _panel.GetFishingId();
        var startTime = sut.LastWorkStartTime;
        Gap(100);
        StartFocus(sut, 30);
        var second = _panel.GetFishingId();
        Gap(100);
        _host.FocusStatus = FocusStatusEnum.Rest;
        _bed.Harness.Run(() => sut.DataInit(false, 5, null, null, 0, 0));

        Assert.NotNull(first);
        Assert.NotEqual(before, first);
        Assert.NotEqual(first, second);
        Assert.Equal(second, _panel.GetFishingId());
        // Still 30 after the rest has started: a rest phase leaves the work record alone, just as
        // it keeps the catch run.
        Assert.Equal(30, sut.LastWorkDuration);
        Assert.NotEqual(default, startTime);
        Assert.True(sut.LastWorkStartTime > startTime);
        Assert.Equal(ProgressBarController.RestTitle, sut.TitleText!.Text);
    }

    // Settings changes --------------------------------------------------------------------

    // Phases start at 25 focus or 5 rest minutes and have run 100 s; a changed length is then 40 or 10.
    [Theory]
    [InlineData(true, FocusStatusEnum.Focus, true, false, false, 40, true, "deep_tide", 2392)]
    [InlineData(true, FocusStatusEnum.Focus, false, false, true, 25, false, "deep_tide", 1392)]
    [InlineData(true, FocusStatusEnum.Focus, false, true, false, 25, false, "deep_tide", 1392)]
    [InlineData(true, FocusStatusEnum.Focus, false, false, false, 25, false, null, 0)]
    [InlineData(false, FocusStatusEnum.Rest, false, true, false, 10, true, "breeze", 595)]
    [InlineData(false, FocusStatusEnum.Rest, true, false, false, 5, false, null, 0)]
    [InlineData(false, FocusStatusEnum.Rest, false, false, true, 5, false, "breeze", 195)]
    [InlineData(true, FocusStatusEnum.Pause, true, false, true, 40, false, null, 0)]
    [InlineData(false, FocusStatusEnum.WaitNext, false, true, true, 10, false, null, 0)]
    public void ResetTime_Cases_RestartReplayOrLeaveAsTheChangeAsks(
        bool focusPhase,
        FocusStatusEnum status,
        bool focusChange,
        bool restChange,
        bool musicChange,
        int minutesAfter,
        bool restarted,
        string? replayedClip,
        int replayedSeconds)
    {
        var sut = CreateSut();
        if (focusPhase)
        {
            StartFocus(sut, 25);
        }
        else
        {
            _host.FocusStatus = FocusStatusEnum.Rest;
            _bed.Harness.Run(() => sut.DataInit(false, 5, o => _ends.Add((o, Now)), Playlist(25, 5), 0, 0));
        }

        Gap(100);
        // The pause has to be entered through the bar before the status is forced below, as
        // CountdownPause acts in Focus and Rest but does nothing in Pause.
        if (status == FocusStatusEnum.Pause)
        {
            sut.CountdownPause();
        }

        _host.FocusStatus = status;
        // The reset is told which settings changed but takes the new lengths from here, so these
        // values must be in place before the call.
        GlobalTempSpace.Instance.FocusDuration = focusChange ? 40 : 25;
        GlobalTempSpace.Instance.RestDuration = restChange ? 10 : 5;
        var run = _panel.GetFishingId();
        // Counts taken before the reset separate what it adds from what starting the phase already
        // did.
        var playlists = Audio.Playlists.Count;
        var notices = Notices.Scheduled.Count;

        _bed.Harness.Run(() => sut.ResetTime(focusChange, restChange, musicChange));

        Assert.Equal(minutesAfter, sut.Minutes);
        if (replayedClip is null)
        {
            Assert.Equal(playlists, Audio.Playlists.Count);
        }
        else
        {
            // Exactly one new queue, whose first track is already shortened by the time played.
            Assert.Equal(new MusicTrack(replayedClip, replayedSeconds), Assert.Single(Audio.Playlists.Skip(playlists)).First());
        }

        Assert.Equal(restarted ? notices + 1 : notices, Notices.Scheduled.Count);
        // A new catch run belongs to a restarted focus phase; a restarted rest keeps the old run.
        Assert.Equal(restarted && focusPhase, run != _panel.GetFishingId());
        if (restarted)
        {
            Assert.Equal($"{minutesAfter - 1:00}:59", sut.TimeText!.Text);
            Assert.Equal(_bed.Harness.PhoneClock.GetUtcNow() + TimeSpan.FromSeconds((minutesAfter * 60) + 5), Notices.Scheduled[^1].Request.FireTime, TimeSpan.FromMilliseconds(50));
        }
    }

    [Fact]
    public void ResetTime_FocusLengthChangedInAPause_CountsFromZeroWithANewRunOnceContinued()
    {
        var sut = CreateSut();
        StartFocus(sut, 25);
        Gap(300);
        sut.CountdownPause();
        var run = _panel.GetFishingId();
        GlobalTempSpace.Instance.FocusDuration = 40;
        // During the pause the new length is only noted; the fresh start waits for
        // CountdownContinue.
        _bed.Harness.Run(() => sut.ResetTime(true, false, false));
        Gap(60);

        sut.CountdownContinue();

        Assert.Equal("39:59", sut.TimeText!.Text);
        Assert.NotEqual(run, _panel.GetFishingId());
        // The full track of 2400 - 8 seconds, without the 300 seconds played before the pause.
        Assert.Equal(new MusicTrack("deep_tide", 2392), Audio.CurrentPlaylist[0]);
        Assert.Equal(_bed.Harness.PhoneClock.GetUtcNow() + TimeSpan.FromSeconds(2405), Assert.Single(Notices.Pending.Values).FireTime, TimeSpan.FromMilliseconds(50));
        Gap(2400);
        _bed.Harness.Step(2);
        // Zero overtime after 2400 seconds shows that neither the earlier 300 seconds nor the 60
        // paused ones were counted.
        Assert.Equal(0, Assert.Single(_ends).Overtime);
    }

    // Music -------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, 0, new[] { "deep_tide:1492", "focus_end:7", "breeze:295", "rest_end:4" })]
    [InlineData(true, 1495, new[] { "focus_end:4", "breeze:295", "rest_end:4" })]
    [InlineData(false, 0, new[] { "breeze:295", "rest_end:4" })]
    [InlineData(false, 120, new[] { "breeze:175", "rest_end:4" })]
    [InlineData(false, 297, new[] { "rest_end:2" })]
    [InlineData(false, 400, new string[0])]
    public void DataInit_PlaylistAndSecondsPlayed_QueuesTheRestOfThePhasesTracks(bool focus, int startedSecond, string[] expected)
    {
        var sut = CreateSut();
        _host.FocusStatus = focus ? FocusStatusEnum.Focus : FocusStatusEnum.Rest;

        _bed.Harness.Run(() => sut.DataInit(focus, focus ? 25 : 5, null, Playlist(25, 5), startedSecond, 0));

        Assert.Equal(expected, Audio.CurrentPlaylist.Select(t => $"{t.Clip}:{t.Seconds}"));
        Assert.Equal(expected.Length > 0, sut.IsPlaying());
        Assert.Contains((1f, true), Audio.MusicSetUps);
    }

    [Fact]
    public void DataInit_WithoutAPlaylist_StopsTheMusicAndCountsSilently()
    {
        var sut = CreateSut();
        _host.FocusStatus = FocusStatusEnum.Focus;

        _bed.Harness.Run(() => sut.DataInit(true, 1, o => _ends.Add((o, Now)), null, 0, 0));
        Gap(59.5);
        RunFor(1.5);

        // With a null playlist the bar stops the music once and queues nothing, while the phase
        // still ends on time.
        Assert.Equal(1, Audio.StopCount);
        Assert.Empty(Audio.Playlists);
        Assert.Equal(0, Assert.Single(_ends).Overtime);
    }

    /// <summary>
    /// A target flower's ContinueMinutes takes precedence over the chosen focus length: 40 against
    /// 25 gives 40 * 60 - 8 = 2392. The rest part comes from RestDuration, hence 595 for 10
    /// minutes, although StartFocus supplied a playlist with a 5-minute rest.
    /// </summary>
    [Theory]
    [InlineData(null, 25, 5, 1492, 295)]
    [InlineData(null, 90, 10, 5392, 595)]
    [InlineData(40, 25, 5, 2392, 295)]
    public void Mute_EitherWay_RebuildsTheMusicFromTheChoicesAndReplaysFromTheElapsedTime(int? targetMinutes, int focusDuration, int restDuration, int focusSeconds, int restSeconds)
    {
        GlobalTempSpace.Instance.FocusDuration = focusDuration;
        GlobalTempSpace.Instance.RestDuration = restDuration;
        var sut = CreateSut(targetMinutes is { } m ? new FlowerDomain { Id = "f1", ContinueMinutes = m } : null);
        StartFocus(sut, targetMinutes ?? focusDuration);
        Gap(60);

        // The host must change first, because the rebuilt queue asks it for the clips and it
        // answers according to IsMute.
        _host.IsMute = true;
        _bed.Harness.Run(() => sut.Mute(true));
        // Muting swaps the two long tracks for silence of equal length and keeps the end sounds,
        // so later tracks stay at the same moments.
        Assert.Equal(
            [$"silence:{focusSeconds - 60}", "focus_end:7", $"silence:{restSeconds}", "rest_end:4"],
            Audio.CurrentPlaylist.Select(t => $"{t.Clip}:{t.Seconds}"));

        _host.IsMute = false;
        _bed.Harness.Run(() => sut.Mute(false));
        Assert.Equal(
            [$"deep_tide:{focusSeconds - 60}", "focus_end:7", $"breeze:{restSeconds}", "rest_end:4"],
            Audio.CurrentPlaylist.Select(t => $"{t.Clip}:{t.Seconds}"));
        // AudioList keeps the full length, and only the queue handed to the player is cut by the
        // elapsed 60 seconds. Each replay can thus start from the whole list.
        Assert.Equal(new MusicTrack("deep_tide", focusSeconds), sut.AudioList[0]);
    }

    // End notices -------------------------------------------------------------------------

    [Fact]
    public void DataInit_EachPhase_ArmsItsNoticeAndCancelsTheFormerUntilTheBarIsDestroyed()
    {
        var sut = CreateSut();

        StartFocus(sut, 25);
        var focus = Assert.Single(Notices.Pending);
        // The request is compared as a whole, with its own fire time put in, since that time can
        // differ by milliseconds and is checked below with a tolerance.
        Assert.Equal(
            new NotificationRequest(
                ProgressBarController.FocusNoticeTitle,
                ProgressBarController.FocusNoticeText,
                focus.Value.FireTime,
                AndroidNotificationSender.FocusChannelId,
                null,
                false,
                true,
                NotificationInfo.DefaultSmallIcon,
                null),
            focus.Value);
        Assert.Equal(_bed.Harness.PhoneClock.GetUtcNow() + TimeSpan.FromSeconds(1505), focus.Value.FireTime, TimeSpan.FromMilliseconds(50));

        Gap(1600);
        _host.FocusStatus = FocusStatusEnum.Rest;
        // The focus phase ended 100 seconds late, so the rest starts with 100 seconds already
        // used.
        _bed.Harness.Run(() => sut.DataInit(false, 5, null, null, 100, 0));
        var rest = Assert.Single(Notices.Pending);
        Assert.Contains(focus.Key, Notices.CancelledIds);
        Assert.Equal((ProgressBarController.RestNoticeTitle, ProgressBarController.RestNoticeText), (rest.Value.Title, rest.Value.Text));
        // 300 + 5 - 100 = 205 seconds from now.
        Assert.Equal(_bed.Harness.PhoneClock.GetUtcNow() + TimeSpan.FromSeconds(300 + 5 - 100), rest.Value.FireTime, TimeSpan.FromMilliseconds(50));
        // Ids of cancelled notices stay in the list, in the order they were armed.
        Assert.Equal([focus.Key, rest.Key], sut.NotificationIds);

        var stops = Audio.StopCount;
        _bed.Harness.Run(() => SceneObject.Destroy(sut.Owner));
        _bed.Harness.Step();

        // Destroying the bar withdraws its notice and stops the music once more, so neither
        // outlives the page.
        Assert.Empty(Notices.Pending);
        Assert.Equal(stops + 1, Audio.StopCount);
        Assert.Contains(_bed.Harness.LogLines, l => l.Message == "ProgressController销毁" + ProgressBarControllerTemplate.Name);
    }

    [Fact]
    public void CreateSut_GardenFlowerTarget_ShowsItsGrowthStageInTheMiddle()
    {
        var sut = CreateSut(new FlowerDomain { Id = "f1", KeepDays = 3, LifeDay = 7 });

        // KeepDays 3 with LifeDay 7 selects picture 4.
        Assert.Equal(Art.Flower(4).Path, sut.CenterImage!.Sprite!.Path);
    }

    /// <summary>
    /// Several ids can be set at once, so their order decides: team comes before flower and
    /// challenge, and challenge before today. A bare id gives Flower, and no target gives Plain.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, ProgressBarControllerLook.Plain)]
    [InlineData("f1", null, null, null, ProgressBarControllerLook.Flower)]
    [InlineData("f1", "d1", null, null, ProgressBarControllerLook.Team)]
    [InlineData(null, "d1", "c1", null, ProgressBarControllerLook.Team)]
    [InlineData(null, null, "c1", "t1", ProgressBarControllerLook.Challenge)]
    [InlineData(null, null, null, "t1", ProgressBarControllerLook.Today)]
    public void LookOf_TargetKinds_ChooseTheirLook(string? id, string? team, string? challenge, string? today, ProgressBarControllerLook look)
    {
        // A row without any id stands for no flower at all, not for a flower with empty fields.
        var flower = id is null && team is null && challenge is null && today is null
            ? null
            : new FlowerDomain { Id = id, DaoRangeId = team, ChallengeRoundId = challenge, TodayFocusId = today };

        Assert.Equal(look, ProgressBarControllerTemplate.LookOf(flower));
    }

    /// <summary>
    /// Each long track plus its end sound is one second shorter than the phase: 1492 + 7 = 1499 of
    /// 1500 and 295 + 4 = 299 of 300. The order matters, because a rest phase begins at the third
    /// track.
    /// </summary>
    private static List<MusicTrack> Playlist(int focusMinutes, int restMinutes) =>
    [
        new(SessionAudio.Clips[SessionAudio.DefaultFocusMusicIndex], (focusMinutes * 60) - 8),
        new(SessionAudio.Clips[SessionAudio.FocusEndIndex], SessionAudio.FocusEndSeconds),
        new(SessionAudio.Clips[SessionAudio.DefaultRestMusicIndex], (restMinutes * 60) - 5),
        new(SessionAudio.Clips[SessionAudio.RestEndIndex], SessionAudio.RestEndSeconds),
    ];

    // A focus phase as the page starts it: its status first, then the bar with the session's playlist.
    private void StartFocus(ProgressBarController sut, int minutes)
    {
        _host.FocusStatus = FocusStatusEnum.Focus;
        // The end callback records the time at which it is called, not the time the phase was
        // started.
        _bed.Harness.Run(() => sut.DataInit(true, minutes, o => _ends.Add((o, Now)), Playlist(minutes, 5), 0, 0));
        _startedAt = Now;
    }

    // One frame of this length, as a minimised or busy window hands it over.
    private void Gap(double seconds)
    {
        // Engine.Tick is called directly here and not through Harness.Step, so the hook that runs
        // before a frame is invoked by hand.
        _bed.Harness.BeforeFrame?.Invoke();
        // The phone clock moves by the same amount as the engine, or the notice times would drift
        // from the count.
        _bed.Harness.PhoneClock.Advance(TimeSpan.FromSeconds(seconds));
        _bed.Harness.Engine.Tick(seconds);
    }

    private void RunFor(double seconds) => _bed.RunFor(seconds);

    private void RunTo(double secondsAfterStart)
    {
        // Stops on the first frame at or after the target, so it can overshoot by up to one frame;
        // a target already passed runs none.
        while (Now < _startedAt + secondsAfterStart)
        {
            _bed.Harness.Step();
        }
    }

    private ProgressBarController CreateSut(FlowerDomain? flower = null)
    {
        ProgressBarController sut = null!;
        _bed.Harness.Run(() =>
        {
            // The host and its flower exist before the panel and the bar are built, and the catch
            // panel is handed over before the bar is created.
            _host = _bed.Page.AddComponent<BarHost>();
            _host.Flower = flower;
        });
        _panel = _bed.CreatePanel();
        _host.FocusFishing = _panel;
        _bed.Harness.Run(() => sut = ProgressBarControllerTemplate.Instantiate(_bed.Page, ProgressBarControllerTemplate.LookOf(flower)));
        _bed.Harness.Step();
        return sut;
    }

    // The focus page as the bar sees it: target, status, catch panel and the music choices.
    private sealed class BarHost : Behaviour, ProgressBarController.IHost
    {
        public FlowerDomain? Flower { get; set; }

        /// <summary>
        /// Written from both sides: tests set the phase here, and the bar sets Pause and puts the
        /// former status back on continue.
        /// </summary>
        public FocusStatusEnum FocusStatus { get; set; }

        public FocusFishingController? FocusFishing { get; set; }

        public bool IsMute { get; set; }

        /// <summary>
        /// Clips are chosen on each call, so a changed IsMute counts from the next time the bar
        /// builds its queue.
        /// </summary>
        public string GetFocusMusic() => SessionAudio.Clips[IsMute ? SessionAudio.SilenceIndex : SessionAudio.DefaultFocusMusicIndex];

        public string GetRestMusic() => SessionAudio.Clips[IsMute ? SessionAudio.SilenceIndex : SessionAudio.DefaultRestMusicIndex];
    }
}
