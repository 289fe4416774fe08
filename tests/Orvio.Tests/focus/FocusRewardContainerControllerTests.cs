/*
 * Drives the reward panel through its normal and video-backed draws and checks the form sent, the
 * reveal popup, the log lines and the countdown calls on the page host. A test first sets the host
 * state and the stubbed replies, then builds the panel with CreateSut, and calls LoadVideo when
 * the draw needs a ready video. The draw is started inside Harness.Run, after which engine time
 * must be advanced for the request and the reveal to happen. CloseReveal ends a draw, and the
 * summary line and the countdown's continue are checked only after it. xUnit builds the class anew
 * for each test case, so the cases do not share a bed.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Focus;

public sealed class FocusRewardContainerControllerTests : IDisposable
{
    private const string Normal = DrawApi.NormalPath;
    private const string Rare = DrawApi.RarePath;
    private const string GameData = UserApi.GameDataPath;
    private const string Pulling = FocusRewardContainerController.PullingLine;

    /// <summary>
    /// Single-digit hour, minute and second make the expected startTime, 2026-12-27T09:05:07, prove
    /// the zero padding too.
    /// </summary>
    private static readonly DateTime _phaseStart = new(2026, 12, 27, 9, 5, 7);

    private readonly FocusRewardBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("f1024", true)]
    [InlineData(null, false)]
    public void DrawLotteryNormal_ThreeRewards_SendsThePhaseRevealsASecondApartAndSummarisesAfterTheClose(string? flowerId, bool sendsFlower)
    {
        _bed.Host.Flower = flowerId is null ? null : new FlowerDomain { Id = flowerId };
        // Three code,count pairs; the semicolon after the last adds no fourth reward. TimeDew,4
        // comes back in the summary line as 时光晶石4枚.
        _bed.Reply(Normal, FocusRewardBed.Won("TimeDew,4;BonusFragment,1;TimeWish,1;"));
        var sut = CreateSut();

        _bed.Harness.Run(sut.DrawLotteryNormal);
        // The popup is already open when the draw's Run returns, before any reward is revealed, so
        // the first reveal can be measured from its StartTime.
        var popup = _bed.Reveal!;
        var revealedAt = new List<double>();
        // Notes the engine time at which the first, second and third reward appear. Rewards
        // revealed together would give times too close for the one-second ranges below.
        for (var count = 1; count <= 3; count++)
        {
            _bed.RunUntil(() => sut.Rewards!.Count >= count, $"reward {count} revealed", 5);
            revealedAt.Add(_bed.Harness.Engine.RealTimeSinceStartup);
        }

        var call = _bed.CallsTo(Normal).Single();
        var expectedKeys = new List<string> { "startTime", "continueDuration", "focusTimes", "unFocusTimes" };
        if (sendsFlower)
        {
            // The key lists are compared in order, so a flower's id has to lead the form; without
            // a flower the key is absent, not sent empty.
            expectedKeys.Insert(0, "flowerId");
        }

        Assert.Equal(expectedKeys, FocusRewardBed.Keys(call));
        var form = FocusRewardBed.Form(call);
        Assert.Equal(("2026-12-27T09:05:07", "25", "0", "0"), (form["startTime"], form["continueDuration"], form["focusTimes"], form["unFocusTimes"]));
        Assert.Equal(FocusRewardContainerController.BizDesc, popup.BizDesc);
        // The tiny allowance absorbs rounding when two doubles are subtracted; a reveal landing
        // exactly on the minimum could fail without it.
        Assert.True(revealedAt[0] - popup.StartTime >= RewardGainTimeController.MinimumRevealSeconds - 1e-9);
        Assert.InRange(revealedAt[1] - revealedAt[0], 0.99, 1.05);
        Assert.InRange(revealedAt[2] - revealedAt[1], 0.99, 1.05);
        // All three rewards are out, yet the countdown stays paused: the continue comes from
        // closing the popup, not from the last reveal.
        Assert.Equal(["pause"], _bed.Host.Countdown);

        // The balances come from the server only once the reveal is over, so its totals replace the local credits.
        Assert.Empty(_bed.CallsTo(GameData));
        _bed.CloseReveal();

        Assert.Equal(["pause", "continue"], _bed.Host.Countdown);
        // The host's continue puts back the phase its pause had saved, here the default Rest.
        Assert.Equal(FocusStatusEnum.Rest, _bed.Host.FocusStatus);
        Assert.Equal([Pulling, "<b>收获奖励: 时光晶石4枚, 玉符碎片1枚, 时光心愿1张</b>"], _bed.LogLines);
        Assert.Single(_bed.CallsTo(GameData));
        Assert.True(sut.RewardParent.ActiveSelf);
        Assert.False(sut.OpenRewardButton.ActiveSelf);
    }

    [Fact]
    public void DrawLotteryNormal_ServerRefuses_ShowsItsMessageWritesTheRetryLineAndSyncsNothing()
    {
        _bed.Route(Normal, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "这轮专注的福袋已经开启过了")));
        var sut = CreateSut();

        _bed.Harness.Run(sut.DrawLotteryNormal);
        var popup = _bed.CloseReveal();

        // The server's own message goes to the popup, while the log gets the fixed retry line
        // after the pulling line. The open button stays visible, unlike after a successful draw,
        // so the same panel can draw again.
        Assert.Equal("这轮专注的福袋已经开启过了", popup.TipsText.PlainText);
        Assert.True(sut.IsNeedRetry);
        Assert.Equal([Pulling, FocusRewardContainerController.RetryLine], _bed.LogLines);
        Assert.Empty(_bed.CallsTo(GameData));
        Assert.True(sut.OpenRewardButton.ActiveSelf);

        // The flag belongs to the draw that failed: the next one summarises again.
        _bed.Reply(Normal, FocusRewardBed.Won("TimeDew,2;"));
        _bed.Harness.Run(sut.DrawLotteryNormal);
        _bed.CloseReveal();
        // Both draws write to the same log, so only the last line is compared.
        Assert.Equal("<b>收获奖励: 时光晶石2枚</b>", _bed.LogLines[^1]);
    }

    [Theory]
    [InlineData("StarLantern,1;MoonShard,2;", 2, "福袋内未探索到宝物")]
    [InlineData("", 0, "福袋内未探索到宝物")]
    public void DrawLotteryNormal_NothingKnownWon_AlertsPerUnknownCodeAndTheCloseSaysTheBagWasEmpty(string rewards, int alerts, string tip)
    {
        _bed.Reply(Normal, FocusRewardBed.Won(rewards));
        var refreshed = 0;
        void Count() => refreshed++;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block; otherwise it would stay subscribed while later tests run, even after a failed
        // assertion.
        EventHandler.UserInfoRefresh += Count;
        try
        {
            var sut = CreateSut();
            _bed.Harness.Run(sut.DrawLotteryNormal);
            var popup = _bed.CloseReveal();

            // Alerts follow the number of codes, not their amounts: StarLantern,1 and MoonShard,2
            // give two alerts, not three.
            Assert.Equal(alerts, _bed.Shell.Toasts.Count(t => t.Level == NotificationLevel.Alert && t.Message.StartsWith(RewardClaimHandler.UnknownRewardPrefix, StringComparison.Ordinal)));
            // Two unknown codes still raise a single refresh, and an empty reward string raises
            // none.
            Assert.Equal(alerts > 0 ? 1 : 0, refreshed);
            // A hidden tips label counts as null here. The tip is expected only for the empty
            // string; with unknown codes the label stays hidden, though the log line is the same
            // in both cases.
            Assert.Equal(alerts > 0 ? null : tip, popup.TipsText.Owner.ActiveSelf ? popup.TipsText.PlainText : null);
            Assert.Empty(sut.Rewards!);
            Assert.Equal([Pulling, FocusRewardContainerController.EmptyLine], _bed.LogLines);
            Assert.Empty(_bed.CallsTo(GameData));
        }
        finally
        {
            EventHandler.UserInfoRefresh -= Count;
        }
    }

    [Theory]
    [InlineData(FocusStatusEnum.Focus, true)]
    [InlineData(FocusStatusEnum.Rest, true)]
    [InlineData(FocusStatusEnum.Pause, false)]
    [InlineData(FocusStatusEnum.WaitNext, false)]
    public void CloseAfterReward_CountdownStateBeforeTheDraw_ContinuesOnlyWhatTheDrawPaused(FocusStatusEnum status, bool continues)
    {
        // The status must be set before the draw, because the host saves the phase to return to at
        // the moment it is paused.
        _bed.Host.FocusStatus = status;
        _bed.Reply(Normal, FocusRewardBed.Won("TimeDew,2;"));
        var sut = CreateSut();

        _bed.Harness.Run(sut.DrawLotteryNormal);
        _bed.CloseReveal();

        // The host records a pause call before looking at its status, so "pause" is listed in all
        // four cases. From WaitNext, for example, the call changes nothing, no continue follows
        // the close and the status is still WaitNext.
        Assert.Equal(continues ? ["pause", "continue"] : ["pause"], _bed.Host.Countdown);
        Assert.Equal(status, _bed.Host.FocusStatus);
    }

    [Theory]
    [InlineData(2, 0, "提示", "即将播放一段广告，此为岚客路上唯一广告位")]
    [InlineData(3, 3, null, null)]
    [InlineData(3, 4, "警示", "今日开启大福袋多达4次，请注意节制，过多可能影响专注效率")]
    public void DrawLotteryAdvanced_ClaimsSoFarAndVideosToday_AskFirstOrShowTheVideo(int adsCount, int adsTimes, string? title, string? message)
    {
        // AdsCount is the running total and AdsTimes the count for today. With a total of 2 the
        // panel asks first even with no video today; with 3 it shows the video directly at three
        // today and warns at four.
        _bed.Settings.AdsCount = adsCount;
        TodayLimitManager.Instance.UpdateToday(t => t.AdsTimes = adsTimes);
        var sut = CreateSut();
        // A ready video is loaded in every case, so a show count of 0 can only mean that the panel
        // is waiting for an answer.
        LoadVideo(sut);

        _bed.Harness.Run(sut.DrawLotteryAdvanced);
        _bed.RunFor(0.5);

        var box = _bed.Harness.Engine.FindObjectOfType<MessagePopup>();
        Assert.Equal(title, box?.TitleLabel.PlainText);
        Assert.Equal(message, box?.MessageLabel.PlainText);
        // Either the box is open or the video has been shown, never both; the box leads to the
        // show only once its submit button is tapped.
        Assert.Equal(title is null ? 1 : 0, _bed.Video.ShowCount);
        if (box is null)
        {
            return;
        }

        Assert.Equal("去开启", box.SubmitButtonText.PlainText);
        // Comparing two booleans checks both directions: the warning must have this cancel text,
        // and the plain notice must not.
        Assert.Equal(title == "警示", box.CancelButtonText.PlainText == "休息一下");
        _bed.Harness.Tap(box.SubmitButton);
        _bed.RunFor(1);
        Assert.Equal(1, _bed.Video.ShowCount);
    }

    [Fact]
    public void DrawLotteryAdvancedInner_VideoWatched_ClaimsWithThisShowsTransactionCountsItOnceAndContinuesOnClose()
    {
        _bed.Host.Flower = new FlowerDomain { Id = "f1024" };
        _bed.Video.TransactionId = "tx-2026-91";
        _bed.Video.ShowInfo = new AdShowInfo("2500.9", "rv-slot-3", "pangle");
        _bed.Reply(Rare, FocusRewardBed.Won("TimeDew,8;Bonus,1;"));
        var sut = CreateSut();
        LoadVideo(sut);

        _bed.Harness.Run(sut.DrawLotteryAdvancedInner);
        _bed.RunUntil(() => _bed.CallsTo(Rare).Any(), "the rare claim", 3);

        var call = _bed.CallsTo(Rare).Single();
        // Order matters here as well: flowerId first, then the show's details, then transId and
        // flag.
        Assert.Equal(["flowerId", "ecpm", "ritId", "adnName", "transId", "flag"], FocusRewardBed.Keys(call));
        Assert.Equal(
            new Dictionary<string, string> { ["flowerId"] = "f1024", ["ecpm"] = "2500.9", ["ritId"] = "rv-slot-3", ["adnName"] = "pangle", ["transId"] = "tx-2026-91", ["flag"] = "True" },
            FocusRewardBed.Form(call));
        Assert.Empty(_bed.CallsTo(Normal));

        // One video is one for the day; the claim counts in all and for the flower.
        Assert.Equal((1, 1, 1), (_bed.Today.AdsTimes, _bed.Settings.AdsCount, TodayLimitManager.Instance.GetTodaySubjectValueByKey("f1024", SubjectSpaceKeyEnum.AdsTimesToday)));
        // A show with an ecpm of 2500.9 yields the whole number 2. Single also fails if the show
        // were reported twice.
        Assert.Equal(("AdsRevenue", 2L), _bed.Harness.Services.FakeAttribution.EffectPoints.Select(e => (e.Name, e.Value)).Single());
        // Checked while the reveal is still open, so the continue must not have come yet.
        Assert.Equal(["pause"], _bed.Host.Countdown);

        _bed.CloseReveal();
        Assert.Equal(["pause", "continue"], _bed.Host.Countdown);
        Assert.Equal([Pulling, "<b>收获奖励: 时光晶石8枚, 岚客玉符1枚</b>"], _bed.LogLines);
    }

    [Fact]
    public void DrawLotteryAdvancedInner_VideoCouldNotShow_MakesANormalDrawAndNoAdBackedClaim()
    {
        // The video is loaded and ready but fails on showing, which is a different path from
        // having no video at all.
        _bed.Video.ShowOutcome = FakeAdShowOutcome.ShowFailed;
        _bed.Reply(Normal, FocusRewardBed.Won("TimeDew,2;"));
        var sut = CreateSut();
        LoadVideo(sut);

        _bed.Harness.Run(sut.DrawLotteryAdvancedInner);
        _bed.RunUntil(() => _bed.CallsTo(Normal).Any(), "the normal draw instead", 3);
        _bed.CloseReveal();

        Assert.Empty(_bed.CallsTo(Rare));
        Assert.Equal(0, _bed.Settings.AdsCount);
        Assert.Empty(_bed.Harness.Services.FakeAttribution.EffectPoints);
        // The pulling line appears twice because the failed video attempt writes it and the normal
        // draw that replaces it writes it again.
        Assert.Equal([Pulling, Pulling, "<b>收获奖励: 时光晶石2枚</b>"], _bed.LogLines);
        // Two pauses need only one continue. The second finds the host already in Pause and leaves
        // the saved phase alone, so the single continue still brings back Rest; saving again would
        // have stored Pause.
        Assert.Equal(["pause", "pause", "continue"], _bed.Host.Countdown);
        Assert.Equal(FocusStatusEnum.Rest, _bed.Host.FocusStatus);
    }

    [Fact]
    public void DrawLotteryAdvancedInner_SecondVideoSkipped_CarriesNoTransactionOfTheFirstAndSaysItWasNotWatched()
    {
        _bed.Video.TransactionId = "tx-first";
        _bed.Reply(Rare, FocusRewardBed.Won("TimeDew,8;"));
        var sut = CreateSut();
        LoadVideo(sut);
        _bed.Harness.Run(sut.DrawLotteryAdvancedInner);
        _bed.CloseReveal();

        // TransactionId is left at tx-first, so a transaction carried over from the first show
        // would turn up in the second form.
        _bed.Video.ShowOutcome = FakeAdShowOutcome.Skipped;
        // Both the panel's poll interval and the slot's load cool-off must pass before another
        // video is asked for; too short a wait could leave LoadVideo without a ready one.
        _bed.RunFor(FocusRewardContainerController.VideoPollSeconds + RewardVideoAdHandler.LoadCoolOffSeconds);
        LoadVideo(sut);
        _bed.Harness.Run(sut.DrawLotteryAdvancedInner);
        _bed.RunUntil(() => _bed.CallsTo(Rare).Count() == 2, "the second rare claim", 3);

        Assert.Equal(("tx-first", "True"), (FocusRewardBed.Form(_bed.CallsTo(Rare).First())["transId"], FocusRewardBed.Form(_bed.CallsTo(Rare).First())["flag"]));
        var second = FocusRewardBed.Form(_bed.CallsTo(Rare).Last());
        // A skipped video is still claimed on the rare path, but the key is missing altogether and
        // flag is False.
        Assert.False(second.ContainsKey("transId"));
        Assert.Equal("False", second["flag"]);
    }

    [Theory]
    [InlineData(FakeAdLoadOutcome.Held, FocusRewardContainerController.NoVideoToast)]
    [InlineData(FakeAdLoadOutcome.LoadedOnly, FocusRewardContainerController.VideoNotReadyToast)]
    public void DrawLotteryAdvancedInner_NoReadyVideo_OnlyToastsAndPausesNothing(FakeAdLoadOutcome load, string toast)
    {
        _bed.Video.LoadOutcome = load;
        var sut = CreateSut();
        // LoadVideo cannot be used here, since it asserts a ready video and both of these outcomes
        // leave the slot without one.
        _bed.Harness.Run(() => sut.IsAdsLoading(true));
        _bed.Harness.Step(2);

        _bed.Harness.Run(sut.DrawLotteryAdvancedInner);
        // Running on for a while gives a late pause, log line or reveal time to show up before
        // their absence is asserted.
        _bed.RunFor(1.5);

        Assert.Equal((NotificationLevel.Alert, toast), _bed.Shell.Toasts.Select(t => (t.Level, t.Message)).Single());
        Assert.Empty(_bed.Host.Countdown);
        Assert.Empty(_bed.LogLines);
        Assert.Equal(0, _bed.Video.ShowCount);
        Assert.Null(_bed.Reveal);
    }

    [Theory]
    [InlineData(true, Rare)]
    [InlineData(false, Normal)]
    public void OpenRouter_VideoHeldOrNot_TakesTheRareOrTheNormalDraw(bool video, string path)
    {
        // Both paths are given a reply whichever is expected, so a wrong choice shows up as the
        // wrong path and not as an unanswered call.
        _bed.Reply(Normal, FocusRewardBed.Won("TimeDew,2;"));
        _bed.Reply(Rare, FocusRewardBed.Won("TimeDew,8;"));
        _bed.Video.TransactionId = "tx-router";
        _bed.Video.LoadOutcome = video ? FakeAdLoadOutcome.Cached : FakeAdLoadOutcome.Held;
        var sut = CreateSut();
        if (video)
        {
            LoadVideo(sut);
        }

        _bed.Harness.Run(sut.OpenRouter);
        _bed.RunUntil(() => _bed.Api.Calls.Any(c => c.Path is Normal or Rare), "a draw", 4);

        // Single also fails if the router sends both draws.
        Assert.Equal(path, _bed.Api.Calls.Single(c => c.Path is Normal or Rare).Path);
    }

    [Fact]
    public void Update_FocusPhaseEndsAndTheNextStarts_OffersTheBagsOnceThenRestsAgain()
    {
        _bed.Host.FocusStatus = FocusStatusEnum.Focus;
        _bed.Host.LastWorkStartTime = _phaseStart;
        var sut = CreateSut();
        Assert.Equal((true, false), (sut.Tips.Owner.ActiveSelf, sut.OpenRewardButton.ActiveSelf));
        Assert.Equal(FocusRewardContainerController.IdleTip, sut.Tips.PlainText);

        // Only the host's status changes; the panel gets no call and has to notice it while the
        // engine steps.
        _bed.Host.FocusStatus = FocusStatusEnum.Rest;
        _bed.Harness.Step(2);
        Assert.Equal((false, true), (sut.Tips.Owner.ActiveSelf, sut.OpenRewardButton.ActiveSelf));
        // The load may or may not have finished within the two steps, so the two flags are
        // compared with each other and not with a fixed value.
        Assert.True(sut.WaitOpenReward == sut.RewardVideoAdHandler.RewardVideoAdLoading);
        Assert.NotEmpty(_bed.Video.LoadRequests);

        _bed.Host.FocusStatus = FocusStatusEnum.Focus;
        // A new phase brings a new start time along with the Focus status, here thirty minutes
        // after the first.
        _bed.Host.LastWorkStartTime = _phaseStart.AddMinutes(30);
        _bed.Harness.Step(2);
        Assert.Equal((true, false, false), (sut.Tips.Owner.ActiveSelf, sut.OpenRewardButton.ActiveSelf, sut.RewardParent.ActiveSelf));
    }

    // Asks the panel's own slot once so that the fake service delivers a ready video to it.
    private void LoadVideo(FocusRewardContainerController sut)
    {
        _bed.Harness.Run(() => sut.IsAdsLoading(true));
        _bed.Harness.Step(2);
        // Stops a test at its setup if no video arrived, before the draw could fail for a less
        // obvious reason.
        Assert.True(sut.RewardVideoAdHandler.IsReady());
    }

    /// <summary>
    /// Host state has to be set before this call, as CreatePanel already steps the engine twice. A
    /// start time chosen by the test is kept; only the default value is replaced by _phaseStart.
    /// </summary>
    private FocusRewardContainerController CreateSut()
    {
        _bed.Host.LastWorkStartTime = _bed.Host.LastWorkStartTime == default ? _phaseStart : _bed.Host.LastWorkStartTime;
        return _bed.CreatePanel();
    }
}
