/*
 * Checks tweens, animator states, particle bursts and the engine's frame requests against engine
 * time. A test builds scene objects under the harness canvas, starts an animation, then advances
 * the engine with RunFor or Step and reads the state left at that moment. xUnit creates the class
 * anew for each test case, so every case gets its own harness and engine, which Dispose ends
 * before the next one begins.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// At 10 ms a frame, the durations used here fall on whole frames, and 100 frames a second is
    /// well above the 30 steps allowed to a decorative tween.
    /// </summary>
    private readonly EngineHarness _harness = new(frame: TimeSpan.FromMilliseconds(10));

    [Theory]
    [InlineData(0.25, 0.25f)]
    [InlineData(0.5, 0.5f)]
    [InlineData(0.75, 0.75f)]
    [InlineData(1.0, 1f)]
    public void Fade_Linear_FollowsEngineTime(double fraction, float alpha)
    {
        var image = new SceneObject("Dim", _harness.Canvas).AddComponent<Image>();
        image.Alpha = 0;
        image.FadeTo(1f, 0.4f).SetEase(Ease.Linear);

        // For fraction 0.25 this runs 0.1 s, ten frames of the 0.4 s fade, which leaves a linear
        // alpha of 0.25.
        _harness.RunFor(0.4 * fraction);

        Assert.Equal(alpha, image.Alpha, 3);
    }

    [Fact]
    public void Tween_OfDestroyedObject_StopsWithoutCompleting()
    {
        var obj = new SceneObject("Card", _harness.Canvas);
        var completed = false;
        var tween = obj.ScaleTo(2f, 1f).OnComplete(() => completed = true);
        _harness.RunFor(0.3);

        SceneObject.Destroy(obj);
        _harness.RunFor(1);

        // Destroying the target skips OnComplete, yet the Completion task still ends, so code
        // awaiting the tween is not left hanging.
        Assert.False(completed);
        Assert.True(tween.Completion.IsCompleted);
        Assert.False(_harness.Engine.IsAnimating);
    }

    [Fact]
    public void Animator_TriggerPlaysStateOfThatName_UnknownIsIgnored()
    {
        var popup = new SceneObject("Popup", _harness.Canvas);
        popup.Rect.LocalScale = Vector2.Zero;
        var animator = popup.AddComponent<Animator>();
        animator.AddState("Open", a => a.Owner.ScaleTo(1f, 0.3f))
            .AddState("Close", a => a.Owner.ScaleTo(0f, 0.2f));

        animator.SetTrigger("Open");
        _harness.RunFor(0.3);
        Assert.Equal(Vector2.One, popup.Rect.LocalScale);
        Assert.True(animator.IsInState("Open"));

        // No state is called Pressed, so the trigger must leave the animator in Open.
        animator.SetTrigger("Pressed");
        Assert.True(animator.IsInState("Open"));

        animator.SetTrigger("Close");
        _harness.RunFor(0.2);
        Assert.Equal(Vector2.Zero, popup.Rect.LocalScale);
    }

    [Fact]
    public void ParticleBurst_ReportsEachArrival_AndCleansUp()
    {
        var burst = _harness.Canvas.AddComponent<ParticleBurst>();
        burst.FlightSeconds = 0.5f;
        burst.Stagger = 0.1f;
        var arrived = new List<(int Index, double At)>();

        var task = _harness.Start(() => burst.Emit(3, new Vector2(100, 100), new Vector2(600, 1100), i => arrived.Add((i, _harness.Engine.RealTimeSinceStartup))));
        _harness.RunFor(1);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal([0, 1, 2], arrived.Select(a => a.Index));
        // Particle i leaves after i * 0.1 s and flies 0.5 s: the first lands at 0.5, the third at
        // 0.2 + 0.5 = 0.7. These are absolute engine times, so nothing may run the engine before
        // Emit.
        Assert.Equal(0.5, arrived[0].At, 2);
        Assert.Equal(0.7, arrived[2].At, 2);
        Assert.Null(_harness.TryFind("Particle"));
    }

    // A decorative loop at 100 frames a second shows at most 30 steps a second, stands still
    // while the window is in the background (neither moving nor asking for frames) and goes on
    // from where it stood.
    [Fact]
    public void Decorative_ThirtyStepsASecond_StandsStillWhileTheWindowIsInactive()
    {
        var node = new SceneObject("Bell", _harness.Canvas);
        var applied = new List<float>();
        node.Value(0f, 1f, 2f, applied.Add).SetEase(Ease.Linear).SetDecorative();

        _harness.RunFor(1);
        Assert.InRange(applied.Count, 29, 31);
        // A repeated value would mean a step was applied on a frame that should have been skipped.
        Assert.Equal(applied.Count, applied.Distinct().Count());
        Assert.InRange(_harness.Engine.SecondsUntilNextFrame() ?? double.NaN, 0, 1 / 30.0);

        _harness.Engine.SetApplicationFocus(false);
        var shown = applied.Count;
        _harness.RunFor(3);
        Assert.Equal(shown, applied.Count);
        Assert.Null(_harness.Engine.SecondsUntilNextFrame());

        _harness.Engine.SetApplicationFocus(true);
        _harness.RunFor(0.5);
        // Only 1 + 0.5 s of the 2 s tween count, giving about 0.75; had the 3 s in the background
        // counted, it would have reached its end.
        Assert.InRange(applied[^1], 0.7f, 0.8f);
    }

    // A loop that plays itself again stops after a few cycles; a new start counts afresh.
    [Fact]
    public void AnimatorRepeat_AfterItsCycles_StandsStillUntilStartedAgain()
    {
        var node = new SceneObject("Halo", _harness.Canvas);
        var animator = node.AddComponent<Animator>();
        var plays = 0;
        animator.AddState("Breathe", a =>
        {
            plays++;
            // One cycle is a 0.1 s tween plus a 0.1 s pause, so the 3 s runs below last well
            // beyond a few cycles. The timer calls Repeat, which counts towards the limit, whereas
            // Play starts a new count.
            return a.Owner.Value(0f, 1f, 0.1f, _ => { }).OnComplete(() => a.Engine.Timers.Schedule(() => a.Repeat("Breathe"), 0.1, owner: a));
        });

        animator.Play("Breathe");
        _harness.RunFor(3);
        Assert.Equal(Animator.DecorativeCycles, plays);
        Assert.False(_harness.Engine.IsAnimating);

        animator.Play("Breathe");
        _harness.RunFor(3);
        Assert.Equal(2 * Animator.DecorativeCycles, plays);
    }

    // What the host may sleep for: nothing scheduled, a timer, a tween running every frame.
    [Fact]
    public void SecondsUntilNextFrame_AnswersTheSoonestTimerOrTween()
    {
        _harness.Step();
        Assert.Null(_harness.Engine.SecondsUntilNextFrame());

        _harness.Engine.Timers.Schedule(() => { }, 0.9);
        Assert.Equal(0.9, _harness.Engine.SecondsUntilNextFrame() ?? double.NaN, 3);

        new SceneObject("Card", _harness.Canvas).ScaleTo(2f, 1f);
        _harness.Step();
        // An ordinary tween needs the very next frame, so 0 wins over the 0.9 s timer still
        // pending.
        Assert.Equal(0, _harness.Engine.SecondsUntilNextFrame());
    }

    public void Dispose() => _harness.Dispose();
}
