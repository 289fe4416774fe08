/*
 * Tests the fishing panel that runs beside a focus countdown. Each completed minute is posted to
 * the server, and the reply updates carp totals, log lines, flying catches and the partner's
 * level; full carp chests can then be opened plainly or after a rewarded video. CatchBed supplies
 * the engine, canned HTTP replies, the page's host and the user's data. A test prepares replies
 * and data, creates the panel, calls MarkFishing to begin a run where minutes are sent, feeds it
 * minutes or countdown ticks, and then inspects the recorded requests and the screen.
 */
using System.Net;
using System.Numerics;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

public sealed class FocusFishingControllerTests : IDisposable
{
    private const string Fishing = CatchApi.FishingPath;
    private const string RedChest = "/core/focus/red/carp/compound";

    /// <summary>
    /// The test framework builds a new instance per test, so requests, log lines and user data
    /// start fresh each time.
    /// </summary>
    private readonly CatchBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // The catches -------------------------------------------------------------------------

    [Fact]
    public void CountdownProgress_TwentyFiveMinutePhaseOnEngineTime_SendsEachMinuteOnceOn60kPlus1AndTheLastOnTheFinalTick()
    {
        // The reply repeats the minute it received, so the last log line shows that the 25th reply
        // was handled and not merely sent.
        _bed.Reply(Fishing, call => CatchBed.Json(new { msg = "第" + CatchBed.Form(call)["nowMinute"] + "分钟：一尾红鲤跃出水面，收入鱼篓" }));
        var sut = CreateSut();
        var countdown = StartPhase(sut, minutes: 25);

        // The limit is in seconds and leaves 100 to spare over the 1500 of the phase.
        _bed.RunUntil(() => countdown.Done && !sut.IsPosting, "the phase's end and its last catch", 1600);

        var calls = _bed.CallsTo(Fishing).ToList();
        Assert.Equal(25, calls.Count);
        for (var k = 1; k <= 25; k++)
        {
            // Minute 1 is due at second 61 and minute 24 at 1441, one tick after the minute is
            // full. Minute 25 has no later tick to wait for, so it goes out at 1500, when the
            // countdown reaches zero.
            var due = k < 25 ? (60 * k) + 1 : 1500;
            var sent = calls[k - 1].EngineSeconds - countdown.StartedAt;
            Assert.InRange(sent, due, due + 0.1);
            // The whole form is compared, so an extra field fails too. Without a flower there is
            // no flowerId, and each minute names the one before it as the last acknowledged,
            // starting from 0.
            Assert.Equal(
                new Dictionary<string, string>
                {
                    ["fishingId"] = sut.GetFishingId()!,
                    ["nowMinute"] = k.ToString(),
                    ["clientLastMinute"] = (k - 1).ToString(),
                    ["continueDuration"] = "25",
                },
                CatchBed.Form(calls[k - 1]));
        }

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", sut.GetFishingId());
        Assert.Equal(25, sut.GetClientLastMinute());
        Assert.Equal("第25分钟：一尾红鲤跃出水面，收入鱼篓", _bed.LogLines[^1]);
        Assert.Equal(DialEnd, sut.ProgressSecondText.PlainText);
    }

    [Theory]
    [InlineData(1440, "0", 1f, null)]
    [InlineData(1439, "59", 1 / 60f, 1)]
    [InlineData(1381, "1", 59 / 60f, 1)]
    [InlineData(1380, "0", 1f, 1)]
    [InlineData(1379, "59", 1 / 60f, 2)]
    [InlineData(59, "59", 1 / 60f, 24)]
    [InlineData(0, DialEnd, 1f, 25)]
    public void CountdownProgress_SecondsLeft_ShowsTheDialAndSendsTheMinuteJustCompleted(int secondsLeft, string dial, float fill, int? minute)
    {
        // Rows assume a phase of 1500 seconds. With 1439 left, 61 have passed: the dial shows 1439
        // mod 60 = 59, the ring is filled to (60 - 59) / 60, and minute 1 is sent. With 1380 left
        // the second minute is only just full, so the newest one to send is still 1.
        var sut = CreateSut();
        _bed.Harness.Run(sut.MarkFishing);

        _bed.Harness.Run(() => sut.CountdownProgress(secondsLeft));
        _bed.RunFor(0.5);

        Assert.Equal((dial, fill), (sut.ProgressSecondText.PlainText, sut.ProgressImage.FillAmount));
        // SingleOrDefault throws on two requests, so this also checks that one tick sends at most
        // one minute.
        Assert.Equal(minute?.ToString(), _bed.CallsTo(Fishing).Select(c => CatchBed.Form(c)["nowMinute"]).SingleOrDefault());
    }

    [Fact]
    public void FishResult_CountdownJumpedForward_SendsOnlyTheNewestMinuteWithTheFlowerAndTheLastAcknowledged()
    {
        _bed.Host.Flower = new FlowerDomain { Id = "f1024" };
        var sut = CreateSut();
        _bed.Harness.Run(sut.MarkFishing);
        Send(sut, 4);

        // Jumping from 4 to 14 sends no request for the minutes between. The later 9 is older than
        // what was already posted and is dropped, which leaves two requests in all.
        Send(sut, 14);
        Send(sut, 9);

        var calls = _bed.CallsTo(Fishing).Select(CatchBed.Form).ToList();
        Assert.Equal(2, calls.Count);
        Assert.Equal(("f1024", "14", "4"), (calls[1]["flowerId"], calls[1]["nowMinute"], calls[1]["clientLastMinute"]));
    }

    [Fact]
    public void FishResult_RequestInFlight_NextMinuteWaitsThenCarriesTheMinuteJustAcknowledged()
    {
        // Minute 1 stays unanswered until the test completes this source, which holds the panel in
        // its posting state for as long as needed.
        var held = new TaskCompletionSource<HttpResponseMessage>();
        _bed.Route(Fishing, (call, _) => CatchBed.Form(call)["nowMinute"] == "1" ? held.Task : Task.FromResult(ApiStub.Envelope(6000, recordsJson: "{}")));
        var sut = CreateSut();
        _bed.Harness.Run(sut.MarkFishing);

        _bed.Harness.Run(() => sut.FishResult(1));
        _bed.Harness.Run(() => sut.FishResult(2));
        _bed.RunFor(2);

        Assert.Single(_bed.CallsTo(Fishing));
        // LastPostMinute moves on as soon as a minute is taken in, even while that minute is still
        // waiting to be sent.
        Assert.Equal(2, sut.LastPostMinute);
        held.SetResult(ApiStub.Envelope(6000, recordsJson: "{}"));
        _bed.RunUntil(() => _bed.CallsTo(Fishing).Count() == 2 && !sut.IsPosting, "the waiting minute sent");
        // The waiting minute reads the acknowledged minute when it is sent and not when it was
        // queued, hence 1 and not 0.
        Assert.Equal(("2", "1"), (CatchBed.Form(_bed.CallsTo(Fishing).Last())["nowMinute"], CatchBed.Form(_bed.CallsTo(Fishing).Last())["clientLastMinute"]));
    }

    [Theory]
    [InlineData(true, @"^\[09:0\d\] 网络连接通路不畅\.\.\.$")]
    [InlineData(false, @"^\[09:0\d\] 请求失败,稍后将重试$")]
    public void FishResult_MinuteFails_LogsTheFailureAndTheNextMinuteCarriesTheOldAcknowledgement(bool network, string line)
    {
        // Minute 7 alone fails, either as a refused connection or as an answer with an error code;
        // the other minutes succeed. The two failures lead to different log lines.
        _bed.Route(Fishing, (call, _) => CatchBed.Form(call)["nowMinute"] != "7"
            ? Task.FromResult(ApiStub.Envelope(6000, recordsJson: "{}"))
            : network ? ApiStub.Refuse() : Task.FromResult(ApiStub.Envelope(7003, "bad minute")));
        var sut = CreateSut();
        _bed.Harness.Run(sut.MarkFishing);
        Send(sut, 6);

        // The failing minute gets a longer limit than the default 5 seconds before it has to be
        // settled.
        Send(sut, 7, maxSeconds: 20);
        Send(sut, 8);

        Assert.Matches(line, Assert.Single(_bed.LogLines));
        // Minute 7 was never acknowledged, so minute 8 still reports 6. Once 8 succeeds, the
        // acknowledged minute jumps straight to 8.
        Assert.Equal("6", CatchBed.Form(_bed.CallsTo(Fishing).Last())["clientLastMinute"]);
        Assert.Equal(8, sut.GetClientLastMinute());
    }

    [Fact]
    public void MarkFishing_WhileARunsRequestsAreOnTheirWay_TheOldRunsReplyAndWaitingMinuteChangeNothing()
    {
        var held = new TaskCompletionSource<HttpResponseMessage>();
        _bed.Route(Fishing, (call, _) => CatchBed.Form(call)["nowMinute"] == "3" ? held.Task : Task.FromResult(ApiStub.Envelope(6000, recordsJson: "{}")));
        var sut = CreateSut();
        _bed.Harness.Run(sut.MarkFishing);
        var oldRun = sut.GetFishingId();
        _bed.Harness.Run(() => sut.FishResult(3));
        // Minute 3 is in flight and 4 is waiting behind it when the new run begins, so both kinds
        // of leftover are covered.
        _bed.Harness.Run(() => sut.FishResult(4));
        _bed.RunFor(0.5);

        _bed.Harness.Run(sut.MarkFishing);
        // The late reply carries striking totals, so writing any of it into the new run would show
        // in the carp counts or the log.
        held.SetResult(ApiStub.Envelope(6000, recordsJson: CatchBed.Json(new { msg = "第3分钟：钓得红鲤2尾", redCarp = 50, addRedCarp = 2 })));
        _bed.RunFor(2);
        Send(sut, 1);

        var calls = _bed.CallsTo(Fishing).Select(CatchBed.Form).ToList();
        // The old run's waiting minute 4 is gone, and minute 1 is accepted although 3 had been
        // posted before: a new run starts counting from zero under a new id.
        Assert.Equal(["3", "1"], calls.Select(c => c["nowMinute"]));
        Assert.Equal(oldRun, calls[0]["fishingId"]);
        Assert.Equal((sut.GetFishingId(), "0"), (calls[1]["fishingId"], calls[1]["clientLastMinute"]));
        Assert.NotEqual(oldRun, sut.GetFishingId());
        Assert.Empty(_bed.LogLines);
        Assert.Equal((0, 0), (_bed.User.RedCarp, sut.RedCarpCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FishResult_Reply_WritesTotalsAndTheLineFliesTheCatchAndSetsThePartnerThreeSecondsLater(bool withLevel)
    {
        _bed.User.RedCarp = 8;
        _bed.User.GreenCarp = 2;
        // One short of the 60 needed for a level, so the single added progress point tips the
        // partner over.
        TimeMateManager.Instance.BaseData!.Progress = 59;
        // The two replies differ only in whether they name a level. The green total arrives as
        // text and must be read like a number.
        var records = withLevel
            ? CatchBed.Json(new { msg = "第1分钟：<b>钓得</b>红鲤2尾", redCarp = 10, addRedCarp = 2, greenCarp = "3", addGreenCarp = 1, addProgress = 1, progress = 0, level = 3 })
            : CatchBed.Json(new { msg = "第1分钟：<b>钓得</b>红鲤2尾", redCarp = 10, addRedCarp = 2, greenCarp = "3", addGreenCarp = 1, addProgress = 1, progress = 0 });
        _bed.Reply(Fishing, records);
        var sut = CreateSut();
        _bed.Harness.Run(sut.MarkFishing);
        // Cleared so that the flag checked below has to come from the reply.
        PlayerManager.Instance.IsDataChange = false;

        Send(sut, 1);

        Assert.Equal((10, 3), (_bed.User.RedCarp, _bed.User.GreenCarp));
        Assert.True(PlayerManager.Instance.IsDataChange);
        // Server text is escaped before it is logged, so its tags appear as plain characters
        // instead of formatting the line.
        Assert.Equal(RichText.Escape("第1分钟：<b>钓得</b>红鲤2尾"), _bed.LogLines.Single());
        // The user's totals are already new while the panel's own counts still hold 8 and 2; those
        // catch up when the flying carp land.
        Assert.Equal((8, 2), (sut.RedCarpCount, sut.GreenCarpCount));
        _bed.RunFor(2.5);
        Assert.Equal(("10/10", "3/15", "3级 (0/60)"), (sut.RedCarpText.PlainText, sut.GreenCarpText.PlainText, sut.TimeMateText.PlainText));
        Assert.True(sut.RedCarpAnimator!.Enabled);
        // The label already shows level 3, but the stored partner is still at level 2 with 59. The
        // further 0.6 seconds bring the wait past three seconds, after which the stored values
        // change only if the reply named a level.
        Assert.Equal((2, 59), (TimeMateManager.Instance.BaseData!.Level, TimeMateManager.Instance.BaseData.Progress));
        _bed.RunFor(0.6);
        Assert.Equal(withLevel ? (3, 0) : (2, 59), (TimeMateManager.Instance.BaseData!.Level, TimeMateManager.Instance.BaseData.Progress));
    }

    [Fact]
    public void TriggerRedPts_TwoBurstsAtOnce_PlayOneAfterTheOtherAndNothingForNone()
    {
        var sut = CreateSut();
        var mostInFlight = 0;

        _bed.Harness.Run(() =>
        {
            // A burst of zero must neither add a carp nor block the two real bursts queued after
            // it.
            sut.TriggerRedPts(0);
            sut.TriggerRedPts(2);
            sut.TriggerRedPts(2);
        });
        for (var i = 0; i < 60 * 4; i++)
        {
            _bed.Harness.Step();
            // Counted after every step: if the bursts overlapped, more than two particles would be
            // on the canvas at some point. The total of four shows that the second burst was not
            // lost.
            mostInFlight = Math.Max(mostInFlight, _bed.Harness.Canvas.Children.Count(c => c.Name == "Particle"));
        }

        Assert.Equal(4, sut.RedCarpCount);
        Assert.Equal(2, mostInFlight);
        Assert.True(sut.RedCarpPts.IsStopped);
    }

    [Fact]
    public void TriggerTimeMatePts_FortyFiveMinutesFromTwenty_CountsThemAndReportsBothMilestonesOncePerDay()
    {
        _bed.Today.FocusMinutes = 20;
        var sut = CreateSut();

        // 20 + 45 = 65 crosses 30 and 60 in one go but not 90. The extra minute makes 66 and must
        // not report either milestone again.
        _bed.Harness.Run(() => sut.TriggerTimeMatePts(45));
        _bed.Harness.Run(() => sut.TriggerTimeMatePts(1));

        var today = _bed.Today;
        Assert.Equal((66, true, true, false), (today.FocusMinutes, today.FocusMinutes30, today.FocusMinutes60, today.FocusMinutes90));
        var attribution = _bed.Harness.Services.FakeAttribution.EffectPoints;
        Assert.Equal(["FocusMinutes30", "FocusMinutes60"], attribution.Select(e => e.Name));
        // The user id is sent as a hash, never in the clear.
        Assert.All(attribution, e => Assert.Equal((1L, UserIdHash.Of(CatchBed.UserId)), (e.Value, e.Extras["userid"])));
        Assert.Equal(["FocusMinutes30", "FocusMinutes60"], _bed.Harness.Services.FakeAnalytics.Events.Select(e => e.Name));
    }

    [Theory]
    [InlineData(9, 10, false)]
    [InlineData(10, 10, true)]
    [InlineData(14, 10, true)]
    public void RefreshCarpCount_CarpAgainstThreshold_OpensAndShakesTheChestOnlyWhenFull(int carp, int threshold, bool full)
    {
        _bed.Settings.RedCarpConvert = threshold;
        var sut = CreateSut();
        // Puts the chest in the middle of a shake. Stopping the animator alone would leave it
        // distorted, so a chest that is not full must have its scale set back to one.
        _bed.Harness.Run(() => sut.RedCarpAnimator!.Owner.Rect.LocalScale = new Vector2(1.05f, 0.97f));

        _bed.User.RedCarp = carp;
        _bed.Harness.Run(sut.RefreshCarpCount);

        Assert.Equal($"{carp}/{threshold}", sut.RedCarpText.PlainText);
        // The bar stops at full, 14 of 10 giving 1, while the text keeps the real count, "14/10".
        Assert.Equal(Math.Min(1f, carp / (float)threshold), sut.RedCarpMark.FillAmount);
        Assert.Equal(full, sut.RedCarpAnimator!.Enabled);
        Assert.EndsWith(full ? "chest_red_open.png" : "chest_red_closed.png", sut.RedChestImage.Sprite!.Path);
        if (!full)
        {
            Assert.Equal(Vector2.One, sut.RedCarpAnimator.Owner.Rect.LocalScale);
        }
    }

    [Theory]
    [InlineData(5, 5, 10, 15, null, false)]
    [InlineData(0, 0, 6, 10, null, false)]
    [InlineData(5, 0, 0, 11, null, true)]
    [InlineData(0, 5, 7, 0, null, true)]
    [InlineData(0, 0, 7, 0, 30.0, false)]
    [InlineData(0, 0, 7, 0, 61.0, true)]
    public void PreLoadAds_ChestsLeftAndNear_LoadsTheVideoAfterAMoment(int redUsed, int greenUsed, int red, int green, double? lastAdSecondsAgo, bool loads)
    {
        // A video is worth loading if some chest has openings left today and is close to full: 7
        // red or 11 green carp are enough, 6 and 10 are not. Both chests used up rules it out, as
        // does a video seen 30 seconds ago, but not one seen 61 seconds ago.
        _bed.Today.AdsPlayRedCarp = redUsed;
        _bed.Today.AdsPlayGreenCarp = greenUsed;
        _bed.Today.LastAdsTime = lastAdSecondsAgo is { } ago ? TimeTools.GetSystemTime().AddSeconds(-ago) : null;
        (_bed.User.RedCarp, _bed.User.GreenCarp) = (red, green);
        var sut = CreateSut();

        _bed.Harness.Run(sut.PreLoadAds);
        // The two checks bracket the delay: nothing may be requested by 1.4 seconds, and the
        // request must be there by 1.6.
        _bed.Harness.RunFor(1.4);
        Assert.Empty(_bed.Harness.Services.FakeRewardedVideo.LoadRequests);
        _bed.Harness.RunFor(0.2);

        Assert.Equal(loads ? 1 : 0, _bed.Harness.Services.FakeRewardedVideo.LoadRequests.Count);
    }

    // The chests --------------------------------------------------------------------------

    [Theory]
    [InlineData(false, 9, "尚未达到开启红箱的最低要求")]
    [InlineData(true, 14, "尚未达到开启绿箱的最低要求")]
    public void CompoundPop_TooFewCarp_WarnsWithoutAnOffer(bool green, int carp, string toast)
    {
        (_bed.User.RedCarp, _bed.User.GreenCarp) = (carp, carp);
        var sut = CreateSut();

        _bed.Harness.Run(green ? sut.GreenCarpCompoundPop : sut.RedCarpCompoundPop);
        // Asked twice on purpose: Single below requires that the second attempt adds no further
        // toast.
        _bed.Harness.Run(green ? sut.GreenCarpCompoundPop : sut.RedCarpCompoundPop);

        Assert.Equal((NotificationLevel.Warning, toast, 3f), _bed.Shell.Toasts.Select(t => (t.Level, t.Message, t.DurationSeconds)).Single());
        Assert.Null(_bed.Harness.Engine.FindObjectOfType<FocusRewardOpenPopup>());
    }

    [Theory]
    [InlineData(5, null, "今日可开启精致红箱的次数已用完\n开启红鲤宝藏将消耗10尾红鲤", 0, false)]
    [InlineData(0, 20.0, "今日可开启精致红箱的次数尚余5次\n开启红鲤宝藏将消耗10尾红鲤\n<size=-2><color=#7C410F><精致红箱装填可能失败,可多次尝试></color></size>", 40, true)]
    [InlineData(2, null, "今日可开启精致红箱的次数尚余3次\n开启红鲤宝藏将消耗10尾红鲤\n<size=-2><color=#7C410F><精致红箱装填可能失败,可多次尝试></color></size>", 10, false)]
    [InlineData(0, 59.5, "今日可开启精致红箱的次数尚余5次\n开启红鲤宝藏将消耗10尾红鲤\n<size=-2><color=#7C410F><精致红箱装填可能失败,可多次尝试></color></size>", 10, false)]
    public void RedCarpCompoundPop_DaysVideosAndCoolOff_FillTheOffer(int usedToday, double? lastAdSecondsAgo, string message, int countdown, bool cooling)
    {
        _bed.User.RedCarp = 10;
        var sut = CreateSut();
        // Five fine chests are allowed a day, so 2 used leaves 3 in the message, and 5 used leaves
        // none and sets the count to 0.
        _bed.Today.AdsPlayRedCarp = usedToday;
        // A video seen 20 seconds ago leaves 60 - 20 = 40 seconds of cooling. At 59.5 seconds the
        // cooling counts as over and the usual count of 10 applies.
        _bed.Today.LastAdsTime = lastAdSecondsAgo is { } ago ? TimeTools.GetSystemTime().AddSeconds(-ago) : null;

        FocusRewardOpenPopup box = null!;
        _bed.Harness.Run(() =>
        {
            sut.RedCarpCompoundPop();
            // Looked up in the same engine call that opens it, so the count is read before any
            // step can lower it.
            box = _bed.Harness.Engine.FindObjectOfType<FocusRewardOpenPopup>()!;
        });

        Assert.Equal(("红鲤宝藏", message, "普通红箱"), (box.TitleLabel.Text, box.MessageLabel.Text, box.CancelButtonText.Text));
        Assert.Equal((countdown, cooling), (box.AutoRunSubmitCount, box.IsCooling));
        Assert.Equal(countdown == 0 ? "精致红箱\n<size=-3><今日结束></size>" : "精致红箱", box.SubmitButtonText.Text);
        Assert.True(box.CancelButton.ActiveSelf && !box.CloseButton.ActiveSelf);
    }

    [Fact]
    public void RedCarpCompound_PlainChest_SendsOnlyItsFlagsRevealsSummarisesAndLeavesTheCountdownAlone()
    {
        _bed.Host.Flower = new FlowerDomain { Id = "f1024" };
        _bed.User.RedCarp = 10;
        _bed.Reply(RedChest, CatchBed.Json(new { bizCode = "PranaBox", rewardContent = "TimeDew,3;BonusFragment,1;", status = "Claim" }));
        // The resync answers with a green total the user does not have yet, which gives the test
        // something to wait for that no other reply provides.
        _bed.Reply(CatchApi.CarpSyncPath, CatchBed.Json(new { redCarp = 0, greenCarp = 4 }));
        var sut = CreateSut();

        _bed.Harness.Run(sut.RedCarpCompound);
        var popup = _bed.Harness.Engine.FindObjectOfType<RewardGainTimeController>()!;
        _bed.RunUntil(() => popup.IsCanClose, "the reveal's end", 6);

        // A plain chest sends both flags as False and none of the video's fields; comparing the
        // whole form proves their absence.
        Assert.Equal(new Dictionary<string, string> { ["flowerId"] = "f1024", ["flag"] = "False", ["isAdvance"] = "False" }, CatchBed.Form(_bed.CallsTo(RedChest).Single()));
        // The reward text is split at semicolons, and the one at its end must not yield a third,
        // empty reward.
        Assert.Equal([(RewardCodeEnum.TimeDew, 3), (RewardCodeEnum.BonusFragment, 1)], sut.Rewards.Select(r => (r.Key.Code, r.Value)));
        Assert.Equal(2, popup.RewardParent.ChildCount);
        _bed.RunUntil(() => _bed.User.GreenCarp == 4, "the carp resync after the reveal");
        Assert.Equal(("0/10", false), (sut.RedCarpText.PlainText, sut.RedCarpAnimator!.Enabled));

        // The summary line and the fragment refresh belong to closing the reveal, so the test
        // closes it before waiting for that request.
        _bed.Harness.Run(popup.Close);
        _bed.RunUntil(() => _bed.CallsTo(UserApi.GameDataPath).Any(), "the fragment refresh");

        var dew = RewardItemManager.Instance.FindByCode("TimeDew")!;
        var fragment = RewardItemManager.Instance.FindByCode("BonusFragment")!;
        Assert.Equal($"<b>宝箱奖励: {dew.Title}3{dew.UnitDesc}, {fragment.Title}1{fragment.UnitDesc}</b>", _bed.LogLines.Single());
        // No video plays for a plain chest, so the host's countdown is neither paused nor
        // continued.
        Assert.Empty(_bed.Host.Countdown);
        Assert.Contains(new KeyValuePair<string, string>("dataType", "NotMonth"), _bed.CallsTo(UserApi.GameDataPath).Single().Query);
    }

    [Fact]
    public void RedCarpCompound_ServerRefuses_ShowsItsMessageNoResyncAndNoSummary()
    {
        _bed.User.RedCarp = 10;
        _bed.Route(RedChest, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "红鲤不足10尾，宝箱尚不能开启")));
        var sut = CreateSut();

        _bed.Harness.Run(sut.RedCarpCompound);
        var popup = _bed.Harness.Engine.FindObjectOfType<RewardGainTimeController>()!;
        _bed.RunUntil(() => popup.IsCanClose, "the reveal's end", 6);
        // Closing is part of the case: with nothing gained, it must not write a summary or refresh
        // the fragments.
        _bed.Harness.Run(popup.Close);
        _bed.RunFor(1);

        // The refusal appears in the reveal itself, in the server's own words.
        Assert.Equal("红鲤不足10尾，宝箱尚不能开启", popup.TipsText.PlainText);
        Assert.Empty(_bed.CallsTo(CatchApi.CarpSyncPath));
        Assert.Empty(_bed.CallsTo(UserApi.GameDataPath));
        Assert.Empty(_bed.LogLines);
    }

    [Fact]
    public void RedCarpCompoundAds_VideoWatched_PausesOpensAFineChestWithItsTransactionAndContinuesOnClose()
    {
        _bed.Host.Flower = new FlowerDomain { Id = "f1024" };
        _bed.User.RedCarp = 10;
        var ads = _bed.Harness.Services.FakeRewardedVideo;
        ads.TransactionId = "tx-2026-77";
        ads.ShowInfo = new AdShowInfo("2500.9", "rv-slot-3", "pangle");
        _bed.Reply(RedChest, CatchBed.Json(new { rewardContent = "TimeDew,6;" }));
        var sut = CreateSut();
        // The video has to be ready before the chest is asked for; otherwise the panel only warns
        // and nothing is paused.
        LoadVideo();

        _bed.Harness.Run(sut.RedCarpCompoundAds);
        // A second tap while the video is being shown must change nothing: one pause here, and one
        // showing and one chest request further down.
        _bed.Harness.Run(sut.RedCarpCompoundAds);
        Assert.Equal(["pause"], _bed.Host.Countdown);
        _bed.RunUntil(() => _bed.CallsTo(RedChest).Any(), "the fine chest's request", 3);

        Assert.Equal(
            new Dictionary<string, string>
            {
                ["flowerId"] = "f1024",
                ["ecpm"] = "2500.9",
                ["ritId"] = "rv-slot-3",
                ["adnName"] = "pangle",
                ["transId"] = "tx-2026-77",
                ["flag"] = "True",
                ["isAdvance"] = "True",
            },
            CatchBed.Form(_bed.CallsTo(RedChest).Single()));
        Assert.Equal(1, ads.ShowCount);
        // One watched video counts in three places: the day's red chest videos, the overall number
        // of videos, and the flower's own tally for today.
        Assert.Equal((1, 1, 1), (_bed.Today.AdsPlayRedCarp, _bed.Settings.AdsCount, TodayLimitManager.Instance.GetTodaySubjectValueByKey("f1024", SubjectSpaceKeyEnum.AdsTimesToday)));
        Assert.Equal(("AdsRevenue", 2L), _bed.Harness.Services.FakeAttribution.EffectPoints.Select(e => (e.Name, e.Value)).Single());

        var popup = _bed.Harness.Engine.FindObjectOfType<RewardGainTimeController>()!;
        _bed.RunUntil(() => popup.IsCanClose, "the reveal's end", 6);
        _bed.Harness.Run(popup.Close);
        // The countdown goes on only when the reveal is closed, not when the video ends.
        Assert.Equal(["pause", "continue"], _bed.Host.Countdown);
    }

    [Theory]
    [InlineData(FakeAdShowOutcome.ShowFailed)]
    public void RedCarpCompoundAds_VideoCouldNotShow_OpensNoChestAndContinuesTheCountdown(FakeAdShowOutcome outcome)
    {
        _bed.User.RedCarp = 10;
        _bed.Harness.Services.FakeRewardedVideo.ShowOutcome = outcome;
        var sut = CreateSut();
        LoadVideo();

        _bed.Harness.Run(sut.RedCarpCompoundAds);
        _bed.RunFor(2);

        Assert.Empty(_bed.CallsTo(RedChest));
        // With no chest there is no reveal whose closing could continue the countdown, so the
        // failure itself has to do it. The video is not counted against the day either.
        Assert.Equal(["pause", "continue"], _bed.Host.Countdown);
        Assert.Equal(0, _bed.Today.AdsPlayRedCarp);
        Assert.Contains(_bed.Shell.Toasts, t => t.Message == FocusFishingController.AdsNotReadyToast);
    }

    // A countdown the user had paused stays paused, whether the video played or could not show.
    [Theory]
    [InlineData(FakeAdShowOutcome.Finished)]
    [InlineData(FakeAdShowOutcome.ShowFailed)]
    public void RedCarpCompoundAds_CountdownAlreadyPaused_IsNeverContinued(FakeAdShowOutcome outcome)
    {
        _bed.User.RedCarp = 10;
        // Set before the video starts, since the panel must tell a pause made by the user from the
        // one it makes itself.
        _bed.Host.FocusStatus = FocusStatusEnum.Pause;
        _bed.Harness.Services.FakeRewardedVideo.ShowOutcome = outcome;
        _bed.Reply(RedChest, CatchBed.Json(new { rewardContent = "TimeDew,6;" }));
        var sut = CreateSut();
        LoadVideo();

        _bed.Harness.Run(sut.RedCarpCompoundAds);
        _bed.RunFor(3);
        // The reveal exists only when the video finished. Closing it matters there, because that
        // is the moment a running countdown would be continued.
        if (_bed.Harness.Engine.FindObjectOfType<RewardGainTimeController>() is { } popup)
        {
            _bed.RunUntil(() => popup.IsCanClose, "the reveal's end", 6);
            _bed.Harness.Run(popup.Close);
        }

        Assert.Equal(outcome == FakeAdShowOutcome.Finished, _bed.CallsTo(RedChest).Any());
        Assert.DoesNotContain("continue", _bed.Host.Countdown);
        Assert.Equal(FocusStatusEnum.Pause, _bed.Host.FocusStatus);
    }

    [Fact]
    public void RedCarpCompoundAds_NoVideoReady_WarnsAndPausesNothing()
    {
        _bed.User.RedCarp = 10;
        // The load is held back, so the handler never has a ready video and the request has to end
        // in the warning.
        _bed.Harness.Services.FakeRewardedVideo.LoadOutcome = FakeAdLoadOutcome.Held;
        var sut = CreateSut();

        _bed.Harness.Run(sut.RedCarpCompoundAds);

        Assert.Equal((NotificationLevel.Warning, "精品宝箱尚未准备完成，请稍等"), _bed.Shell.Toasts.Select(t => (t.Level, t.Message)).Single());
        Assert.Empty(_bed.Host.Countdown);
        Assert.Equal(0, _bed.Harness.Services.FakeRewardedVideo.ShowCount);
    }

    /// <summary>
    /// A constant, because the dial test uses it inside an attribute, where only constant
    /// expressions are allowed.
    /// </summary>
    private const string DialEnd = FocusFishingController.DialEndText;

    // Asks once so that the fake service delivers a ready video to the chests' shared handler.
    private void LoadVideo()
    {
        _bed.Harness.Run(() => RewardVideoAdsController.GetHandler().IsAdsLoading(true));
        _bed.Harness.Step(2);
        // Fails here, with a clear cause, if the video did not arrive, instead of later inside a
        // chest test.
        Assert.True(RewardVideoAdsController.GetHandler().IsReady());
    }

    private void Send(FocusFishingController sut, int minute, double maxSeconds = 5)
    {
        var before = _bed.CallsTo(Fishing).Count();
        _bed.Harness.Run(() => sut.FishResult(minute));
        // Done once nothing is being posted and either a new request was recorded or a newer
        // minute had already been taken. The second condition is for dropped minutes: sending 9
        // after 14 makes no request, and 14 > 9 ends the wait. A minute whose reply is held back
        // would run into the limit, so those tests call FishResult directly.
        _bed.RunUntil(() => !sut.IsPosting && (_bed.CallsTo(Fishing).Count() > before || sut.LastPostMinute > minute), $"minute {minute} handled", maxSeconds);
    }

    /// <summary>
    /// Attaches a countdown to the page and starts it inside the engine. The caller gets it back to
    /// see when the phase ends and to measure requests from its start.
    /// </summary>
    private EngineCountdown StartPhase(FocusFishingController sut, int minutes)
    {
        EngineCountdown countdown = null!;
        _bed.Harness.Run(() =>
        {
            countdown = _bed.Page.AddComponent<EngineCountdown>();
            countdown.Begin(sut, minutes);
        });
        return countdown;
    }

    private FocusFishingController CreateSut() => _bed.CreatePanel();

    // The page's countdown as far as the panel sees it: the seconds left from engine real time, every second.
    private sealed class EngineCountdown : Behaviour
    {
        private FocusFishingController _panel = null!;
        private int _seconds;

        public double StartedAt { get; private set; }

        /// <summary>
        /// Set after the panel has handled the final zero, so a test waiting for it can rely on the
        /// last minute having been handed over.
        /// </summary>
        public bool Done { get; private set; }

        public void Begin(FocusFishingController panel, int minutes)
        {
            _panel = panel;
            _seconds = minutes * 60;
            StartedAt = Engine.RealTimeSinceStartup;
            // The run is opened before the first tick, so that every minute of the phase falls
            // under the new id. The start time is taken just before, and ticks follow from one
            // second on.
            panel.MarkFishing();
            InvokeRepeating(Tick, 1, 1);
        }

        private void Tick()
        {
            // Worked out anew from the elapsed time instead of counted down, so a late tick skips
            // a second and does not shift the rest. Rounding absorbs small frame offsets: 61.01
            // seconds into 1500 gives 1439. Max keeps an overrun at zero.
            var left = Math.Max(0, _seconds - (int)Math.Round(Engine.RealTimeSinceStartup - StartedAt));
            _panel.CountdownProgress(left);
            if (left == 0)
            {
                Done = true;
                // Stops the repetition, so the panel is told of zero once.
                CancelInvoke();
            }
        }
    }
}
