/*
 * Exercises the reveal popup through the four delegates it passes to its handler: show a reward,
 * show a tip, end, and wait out the opening delay. Most tests open it with a handler that only
 * stores the delegates they need, then call these inside Harness.Run at chosen moments. That
 * separates the popup's own rules from any real claim: when it may close, when it credits, and how
 * it returns its entry in the shared LoadingManager.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class RewardGainTimeControllerTests : IDisposable
{
    /// <summary>
    /// One frame at 60 frames a second, the unit for the time bounds below, since a change can only
    /// be seen once a frame has run.
    /// </summary>
    private const double Frame = 1 / 60.0;

    private readonly RevealBed _bed = new();

    private EngineHarness Harness => _bed.Harness;

    public void Dispose() => _bed.Dispose();

    // (when the handler asks, when its wait ends), seconds after opening.
    [Theory]
    [InlineData(0.0, 0.7)]
    [InlineData(0.2, 0.7)]
    [InlineData(0.9, 0.9)]
    public void DelayEffect_AskedAfterOpening_EndsWhenTheMinimumHasPassed(double askAt, double expected)
    {
        Func<Task>? delayEffect = null;
        var sut = _bed.Open((_, _, _, delay) => delayEffect = delay);
        Harness.RunFor(askAt);
        Task? wait = null;
        // Read from the clock because the frames run so far need not end exactly at askAt.
        var askedAt = _bed.Since(sut);

        Harness.Run(() => wait = delayEffect!());
        Harness.RunUntil(() => wait!.IsCompleted, "the opening delay to end");

        // Asked at 0.2, the wait must end between about 0.683 and 0.733. Asked at 0.9, the minimum
        // has already passed, so it may last two frames at the most.
        Assert.InRange(_bed.Since(sut), expected - Frame, Math.Max(expected, askedAt) + (2 * Frame));
    }

    [Fact]
    public void ShowReward_TwoRewards_CreditsEachWithTheReasonAndShowsTheirCellsAndTheWinEffect()
    {
        Action<RewardItemDomain, int>? show = null;
        var sut = _bed.Open((reward, _, _, _) => show = reward);
        Harness.Step();
        // Until the first reward, the popup shows its loading sign and no win effect; the checks
        // further down expect the reverse.
        Assert.True(sut.Loading.ActiveSelf);
        Assert.False(sut.WinParticle.ActiveSelf);

        Harness.Run(() =>
        {
            // Both calls come together and both cells must appear, so spacing the rewards out is
            // up to the handler.
            show!(RevealBed.Item("TimeDew"), 5);
            show!(RevealBed.Item("Bonus"), 2);
        });
        Harness.Step(2);

        Assert.Equal((5, 2), (_bed.User.TimeDews, _bed.User.Bonus));
        Assert.Contains(MessageManager.Instance.BaseData!, m => m.Info!.Contains(RevealBed.Reason, StringComparison.Ordinal));
        var cells = sut.RewardParent.GetComponentsInChildren<TimeRewardItemController>();
        // The sequence is compared, so the cells must stand in the order of the calls. They carry
        // the display name, not the reward code.
        Assert.Equal([("5", "时光晶石"), ("2", "岚客玉符")], cells.Select(c => (c.ItemAmount!.Text, c.ItemName!.Text)));
        Assert.All(cells, c => Assert.True(c.ItemName!.Owner.ActiveSelf));
        Assert.True(sut.WinParticle.ActiveSelf);
        Assert.False(sut.Loading.ActiveSelf);
        Assert.False(sut.TipsText.Owner.ActiveSelf);
    }

    [Fact]
    public void Close_BeforeAndUntil700msAfterEnd_DoesNothingThenClosesOnceAndRunsTheAfterCloseActionOnce()
    {
        Action? end = null;
        var closed = 0;
        var sut = _bed.Open((_, _, e, _) => end = e, () => closed++);
        Harness.RunFor(1.0);
        // This tap comes a full second after opening but before the end, so it must have no
        // effect.
        Harness.Tap(sut.CloseButton.Owner);
        Harness.Run(() => end!());
        // Still inside the 700 ms lock that follows the end; the further 0.1 s below takes it
        // past.
        Harness.RunFor(0.65);

        Harness.Tap(sut.CloseButton.Owner);
        Assert.False(sut.IsClose);

        Harness.RunFor(0.1);
        // Two calls in a row, so the second arrives while the first close is under way and must
        // not run the action again.
        Harness.Run(() =>
        {
            sut.Close();
            sut.Close();
        });
        Harness.RunFor(0.6);

        Assert.True(sut.IsClose);
        Assert.Equal(1, closed);
        Assert.True(sut.IsDestroyed);
    }

    [Fact]
    public void BackKeyAndBackgroundTap_AfterEnd_NeverCloseThePopup()
    {
        // The handler ends at once, so the popup is closable by 1.0 s. The check below confirms
        // it; otherwise the lock alone could explain why the key and the tap do nothing.
        var sut = _bed.Open((_, _, end, _) => end());
        Harness.RunFor(1.0);
        Assert.True(sut.IsCanClose);

        Harness.Back();
        Harness.TapAt(new System.Numerics.Vector2(20, 20));
        Harness.RunFor(0.6);

        Assert.False(sut.IsClose);
        Assert.False(sut.IsDestroyed);
        Assert.True(sut.CloseButton.Interactable);
    }

    [Fact]
    public void DataInit_HandlerThrowsWhileCalled_ShowsTheFailureTipLogsAndIsClosableAtOnce()
    {
        // The handler throws inside Open, yet Open still returns the popup. Here closability comes
        // without the usual 700 ms wait, and the loading entry is already given back.
        var sut = _bed.Open((_, _, _, _) => throw new InvalidOperationException("没有网络"));

        Assert.True(sut.IsCanClose);
        Assert.Equal(RewardGainTimeController.FailureTip, sut.TipsText.Text);
        Assert.Contains("奖励获取失败：没有网络", Harness.Errors);
        Assert.Equal(0, LoadingManager.Instance.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DataInit_EndNeverComes_ClosableSixtySecondsAfterOpening(bool withHandler)
    {
        // A missing handler is treated like one that never ends: the 60 s limit unlocks the popup
        // in both cases.
        var sut = _bed.Open(withHandler ? (_, _, _, _) => { } : null);

        var timeline = _bed.Watch(sut, 61);

        Assert.InRange(timeline.Closable!.Value, 60 - Frame, 60 + (2 * Frame));
        Assert.True(sut.CloseButton.Interactable);
    }

    // Every path that gives the loading entry back, and all of them one after another: only
    // one entry is ever given back, so an entry opened later by someone else stays open.
    [Theory]
    [InlineData("reward")]
    [InlineData("tip")]
    [InlineData("end")]
    [InlineData("destroyed")]
    [InlineData("reward,tip,end,destroyed")]
    public void LoadingEntry_GivenBackByAnyPath_GivenBackOnce(string paths)
    {
        Action<RewardItemDomain, int>? show = null;
        Action<string>? tip = null;
        Action? end = null;
        var sut = _bed.Open((s, t, e, _) => (show, tip, end) = (s, t, e));
        var loading = LoadingManager.Instance;
        // Stands for another caller's entry, which makes two. Should the popup give back more than
        // its own, the count would fall to 0 instead of 1.
        Harness.Run(() => loading.Open(0, null, "另一个请求"));
        Harness.Step();
        Assert.Equal(2, loading.Count);
        Assert.True(sut.Loading.ActiveSelf);

        Harness.Run(() =>
        {
            foreach (var path in paths.Split(','))
            {
                switch (path)
                {
                    case "reward": show!(RevealBed.Item("TimeDew"), 1); break;
                    case "tip": tip!("金罐里空空如也"); break;
                    case "end": end!(); break;
                    // Stands for "destroyed". It comes last in the combined row, so the three
                    // delegates before it still act on a live popup.
                    default: SceneObject.Destroy(sut.Owner); break;
                }
            }
        });
        Harness.Step();

        Assert.Equal(1, loading.Count);
        Assert.False(sut.Loading.ActiveSelf);
    }

    [Fact]
    public void ShowReward_AfterThePopupWasClosed_CreditsAndShowsNothing()
    {
        Action<RewardItemDomain, int>? show = null;
        var sut = _bed.Open((s, _, _, _) => show = s);
        // Just past the 60 s limit, which allows closing although the handler never ended and can
        // still call its delegate later.
        Harness.RunFor(60.1);
        Harness.Run(sut.Close);

        Harness.Run(() => show!(RevealBed.Item("TimeDew"), 5));

        // Neither credited nor shown: a late reward must not change the balance without the user
        // seeing it.
        Assert.Equal(0, _bed.User.TimeDews);
        Assert.Equal(0, sut.RewardParent.ChildCount);
    }
}
