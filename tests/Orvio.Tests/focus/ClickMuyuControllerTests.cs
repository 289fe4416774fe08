/*
 * Plays the wooden-fish page on the test engine and reads the results from the fake audio,
 * attribution and analytics services. A test calls Open first, because Knock, SetTarget and Leave
 * look up their controls by name on the canvas. Time passes only when the harness steps or runs,
 * so each helper also runs the frames its action needs. Leave answers the confirmation box and
 * waits until the page is destroyed.
 */
using System.Numerics;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Tests.Focus;

/// <summary>
/// The wooden-fish page as a user meets it: knocks heard in the frame of the press, one press at
/// a time, the target bell, the loops standing still while it is open, the way out and its events.
/// </summary>
public sealed class ClickMuyuControllerTests : IDisposable
{
    private readonly MuyuBed _bed = new();

    /// <summary>
    /// The opening reports the value 1 and the end reports the number of knocks, here 100. The
    /// opening goes to attribution and analytics, the end to attribution alone.
    /// </summary>
    [Fact]
    public void Open_ThenLeft_PreloadsTheSoundsReportsAndGivesEverythingBack()
    {
        var page = Open();
        var audio = _bed.Harness.Services.FakeAudio;
        var attribution = _bed.Harness.Services.FakeAttribution;
        var analytics = _bed.Harness.Services.FakeAnalytics;

        Assert.True(GlobalTempSpace.Instance.IsInMuyu);
        Assert.True(audio.IsClipPlayerRunning);
        // The two sounds take different routes: the knock is loaded into the clip player, while
        // the target bell is preloaded as an ordinary sound. Leaving must unload the first and
        // stop its player.
        Assert.Equal([ClickMuyuTemplate.KnockClip], audio.LoadedClips.Values);
        Assert.Equal([ClickMuyuTemplate.TargetClip], audio.PreloadedSounds);
        var open = Assert.Single(attribution.EffectPoints);
        Assert.Equal((ClickMuyuController.OpenEvent, 1L), (open.Name, open.Value));
        Assert.Equal(UserIdHash.Of(MuyuBed.UserId), open.Extras["userid"]);
        Assert.Contains(analytics.Events, e => e.Name == ClickMuyuController.OpenEvent);

        for (var i = 0; i < 100; i++)
        {
            Knock();
        }

        Leave(page);

        Assert.False(GlobalTempSpace.Instance.IsInMuyu);
        Assert.Empty(audio.LoadedClips);
        Assert.False(audio.IsClipPlayerRunning);
        // The end event is the latest point, read by its index from the end because the opening's
        // point is still in the list.
        var end = attribution.EffectPoints[^1];
        Assert.Equal((ClickMuyuController.EndEvent, 100L), (end.Name, end.Value));
        Assert.Equal(UserIdHash.Of(MuyuBed.UserId), end.Extras["userid"]);
        Assert.DoesNotContain(analytics.Events, e => e.Name == ClickMuyuController.EndEvent);
    }

    [Fact]
    public void Knock_PressDelivered_SoundsInTheFrameThatDeliversItAndCounts()
    {
        var page = Open();
        var audio = _bed.Harness.Services.FakeAudio;
        var centre = Centre(ClickMuyuTemplate.FishName);

        _bed.Harness.Engine.Input.PointerDown(centre);
        // PointerDown only queues the press and the next Step delivers it, so the knock has to
        // carry the number of the frame after the current one. A sound put off by one more frame
        // would fail here.
        var frame = _bed.Harness.Engine.FrameCount + 1;
        _bed.Harness.Step();

        Assert.Equal([ClickMuyuTemplate.KnockClip], audio.PlayedClips);
        Assert.Equal([frame], audio.PlayedClipFrames);
        Assert.Equal("1", page.CountText.PlainText);
        Assert.Equal(ClickMuyuController.Click, page.Animator!.CurrentStateName);
        Assert.Contains(_bed.Harness.Canvas.Children, c => c.Name == "Rise");
    }

    /// <summary>
    /// Handlers are called directly because a Tap also lifts the finger. The sequence is down,
    /// down, up, down: the second down is ignored while the first is held, and the last one counts,
    /// which gives 2.
    /// </summary>
    [Fact]
    public void Knock_SecondPressWhileOneIsHeld_CountsNothingUntilTheFirstIsLifted()
    {
        var page = Open();
        var fish = _bed.Harness.Find(ClickMuyuTemplate.FishName).GetComponent<PointerEvents>()!;
        var press = new PointerEventData();

        _bed.Harness.Run(() =>
        {
            fish.OnPointerDown(press);
            fish.OnPointerDown(press);
        });
        Assert.Equal(1, page.Count);

        _bed.Harness.Run(() =>
        {
            fish.OnPointerUp(press);
            fish.OnPointerDown(press);
        });
        Assert.Equal(2, page.Count);
        Assert.Equal(2, _bed.Harness.Services.FakeAudio.PlayedClips.Count);
    }

    // typed target, the target after it (starting from none or from 10), the toast ("" none), the bell's taps in 30
    [Theory]
    [InlineData(false, "10", 10, "", new[] { 10, 20, 30 })]
    [InlineData(false, "7", 7, "", new[] { 7, 14, 21, 28 })]
    [InlineData(false, "", 0, ClickMuyuController.NoTargetToast, new int[0])]
    [InlineData(true, "", 10, ClickMuyuController.UnchangedToast, new[] { 10, 20, 30 })]
    [InlineData(true, "-5", 10, ClickMuyuController.NegativeToast, new[] { 10, 20, 30 })]
    [InlineData(true, "-", 10, ClickMuyuController.NegativeToast, new[] { 10, 20, 30 })]
    [InlineData(true, "0", 0, "", new int[0])]
    public void SetTargetCount_Typed_SetsOrRefusesTheTargetAndRingsAtItsMultiples(bool startWithTen, string typed, int target, string toast, int[] bells)
    {
        // Refusals keep the old target. With 10 set, typing -5 shows the negative toast, leaves
        // the dialog open and the bell still rings at 10, 20 and 30. Typing 0 is accepted and
        // clears the target, so nothing rings. An empty field is refused too, with a toast that
        // depends on whether a target exists.
        var page = Open();
        if (startWithTen)
        {
            SetTarget("10");
            Assert.Equal("目标: 10次", page.TargetCountText.PlainText);
        }

        var dialog = SetTarget(typed);

        Assert.Equal(target, page.TargetCount);
        Assert.Equal(target > 0 ? $"目标: {target}次" : ClickMuyuController.SetTargetText, page.TargetCountText.PlainText);
        // An expected toast stands for a refusal, and a refusal is also seen in the dialog not
        // being destroyed.
        var refused = toast.Length > 0;
        Assert.Equal(refused, !dialog.IsDestroyed);
        Assert.Equal(refused ? [toast] : [], _bed.Shell.Toasts.Select(t => t.Message));
        // A refused dialog is still open over the page, so it is closed and given a second to go
        // before the fish is tapped.
        _bed.Harness.Run(() => dialog.Popup?.Close());
        _bed.Harness.RunFor(1);

        var audio = _bed.Harness.Services.FakeAudio;
        // Holds the numbers of the knocks that rang. A knock is noted when the sound list has
        // grown past the bells noted so far; with target 7 that happens at 7, 14, 21 and 28.
        var rung = new List<int>();
        for (var i = 1; i <= 30; i++)
        {
            Knock();
            if (audio.Sounds.Count > rung.Count)
            {
                rung.Add(i);
            }
        }

        Assert.Equal(bells, rung);
        Assert.All(audio.Sounds, s => Assert.Equal(ClickMuyuTemplate.TargetClip, s));
    }

    /// <summary>
    /// A target of 25 is set first, so that the reopened dialog has a current value to show as its
    /// hint.
    /// </summary>
    [Fact]
    public void SetTargetCount_DialogOpened_AsksForAWholeNumberOfSevenDigitsWithTheCurrentTargetAsHint()
    {
        Open();
        SetTarget("25");

        _bed.Harness.Tap(ClickMuyuTemplate.TargetButtonName);
        _bed.Harness.RunFor(0.5);

        var dialog = _bed.Harness.Canvas.GetComponentsInChildren<UpdateSingleFieldController>().Single(d => !d.IsDestroyed);
        Assert.Equal(InputContentType.IntegerNumber, dialog.Input.ContentType);
        Assert.Equal(ClickMuyuController.TargetMaxLength, dialog.Input.CharacterLimit);
        Assert.Equal("25", dialog.TipText.PlainText);
        Assert.Equal(ClickMuyuController.DialogButton, dialog.ButtonText.PlainText);
    }

    /// <summary>
    /// The loops run on harness time. 65 seconds with the page open would hold many ticks and a
    /// sync, yet both counts stay at 0. After leaving, 1.1 seconds bring exactly one tick, so the
    /// missed ones are not made up, and the sync comes within the next minute.
    /// </summary>
    [Fact]
    public void LoopsWhileOpen_TickAndSyncStandStill_ThenResumeAfterThePageHasGone()
    {
        var saves = 0;
        var syncs = 0;
        var tasks = RepeatingTaskManager.Instance;
        _bed.Harness.Run(() =>
        {
            tasks.RegisterAction(() => saves++);
            tasks.SetSyncStep(RepeatSyncStepEnum.ServerTime, () =>
            {
                syncs++;
                return Task.CompletedTask;
            });
            tasks.StartRepeatTask();
        });
        var page = Open();

        _bed.Harness.RunFor(65);
        Assert.Equal((0, 0), (saves, syncs));

        Leave(page);
        _bed.Harness.RunFor(1.1);
        Assert.Equal(1, saves);
        _bed.Harness.RunFor(60);

        Assert.Equal(1, syncs);
        // About 61 seconds have passed since the page went, and the range leaves room for a tick
        // falling on either side of the edge.
        Assert.InRange(saves, 60, 62);
    }

    /// <summary>
    /// The back key raises the question but closes nothing by itself. The tap afterwards lands on
    /// the background of the popup on the canvas, and the page and its IsInMuyu flag must both
    /// survive it.
    /// </summary>
    [Fact]
    public void BackKey_WhileOpen_AsksBeforeLeavingAndABackgroundTapDoesNotLeave()
    {
        var page = Open();

        _bed.Harness.Back();
        _bed.Harness.Step();
        var box = Assert.Single(_bed.Shell.MessageBoxes);
        Assert.Equal(
            (ClickMuyuController.ConfirmTitle, ClickMuyuController.ConfirmMessage, ClickMuyuController.ConfirmSubmit, ClickMuyuController.ConfirmCancel, true, false, true, true),
            (box.Title, box.Message, box.SubmitText, box.CancelText, box.ShowCancelButton, box.ShowCloseMark, box.CloseOnBackgroundTap, box.White));
        Assert.False(page.IsDestroyed);

        var background = _bed.Harness.Find(Popup.BackgroundName);
        _bed.Harness.Tap(background);
        _bed.Harness.RunFor(1);
        Assert.False(page.IsDestroyed);
        Assert.True(GlobalTempSpace.Instance.IsInMuyu);
    }

    /// <summary>
    /// The player starts once on opening and once more when focus returns, hence 2 starts. The
    /// knock after that plays without the test loading anything again.
    /// </summary>
    [Fact]
    public void ApplicationFocus_LostAndRegained_StopsThePlayerAndStartsItAgainWithTheKnockStillLoaded()
    {
        Open();
        var audio = _bed.Harness.Services.FakeAudio;

        _bed.Harness.Engine.SetApplicationFocus(false);
        Assert.False(audio.IsClipPlayerRunning);
        _bed.Harness.Engine.SetApplicationFocus(true);
        Knock();

        Assert.True(audio.IsClipPlayerRunning);
        Assert.Equal(2, audio.ClipPlayerStarts);
        Assert.Equal([ClickMuyuTemplate.KnockClip], audio.PlayedClips);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Layout is brought up to date first, since the rectangle is read to aim a raw press.
    /// </summary>
    private Vector2 Centre(string name)
    {
        _bed.Harness.Engine.LayoutNow();
        return _bed.Harness.Find(name).Rect.WorldRect.Center;
    }

    private void Knock() => _bed.Harness.Tap(ClickMuyuTemplate.FishName);

    /// <summary>
    /// Returns the dialog even when the submit has destroyed it, so callers can test IsDestroyed to
    /// tell acceptance from refusal. Toasts are cleared first, so those found afterwards belong to
    /// this entry.
    /// </summary>
    private UpdateSingleFieldController SetTarget(string typed)
    {
        _bed.Shell.Toasts.Clear();
        _bed.Harness.Tap(ClickMuyuTemplate.TargetButtonName);
        _bed.Harness.RunFor(0.5);
        // A dialog from an earlier call may still be closing, and Single would throw on two
        // matches, so closing ones are left out.
        var dialog = _bed.Harness.Canvas.GetComponentsInChildren<UpdateSingleFieldController>().Single(d => !d.IsDestroyed && d.Popup is { IsClosing: false });
        _bed.Harness.Run(() => dialog.Input.Text = typed);
        _bed.Harness.Tap("UpdateButton");
        _bed.Harness.RunFor(1);
        return dialog;
    }

    /// <summary>
    /// The close button only raises the question. Submitting the newest box starts the closing, and
    /// the wait fails the test if the page is not destroyed within three seconds.
    /// </summary>
    private void Leave(ClickMuyuController page)
    {
        _bed.Harness.Tap(ClickMuyuTemplate.CloseButtonName);
        _bed.Harness.Run(() => _bed.Shell.MessageBoxes[^1].OnSubmit!());
        _bed.Harness.RunUntil(() => page.IsDestroyed, "the wooden-fish page destroyed", TimeSpan.FromSeconds(3));
    }

    private ClickMuyuController Open()
    {
        ClickMuyuController? page = null;
        _bed.Harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ClickMuyuPrefab, null, true).GetComponent<ClickMuyuController>());
        _bed.Harness.RunFor(0.5);
        return page!;
    }

    /// <summary>
    /// Registers the templates these tests open. The user id is a constant so that the tests can
    /// hash it and compare it with the one in the reported events.
    /// </summary>
    private sealed class MuyuBed : StubApiBed
    {
        public const string UserId = "2026122755556666";

        public MuyuBed()
            : base(UserId, static () => new GlobalSettings(), register: static () =>
            {
                WidgetPages.Register();
                ClickMuyuTemplate.Register();
            })
        {
        }
    }
}
