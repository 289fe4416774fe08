/*
 * Checks the three kinds of guard in LockUtils against the harness clock. LimitPass lets a call
 * through once per cycle and key. RunLock and RunLockUserRelease share one lock, which the first
 * holds only while its action runs and the second until a release, the end of its async work, the
 * loss of its owner or a timeout. RunLastEffect hands each action a check that tells whether it is
 * still the latest call for its key. Time moves when a test advances the harness, so the waits are
 * simulated and exact.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class LockUtilsTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    /// <summary>
    /// The end of the cycle is inclusive: 1.9 seconds is refused, 2.0 passes.
    /// </summary>
    [Theory]
    // Seconds after the first call, and whether the call passes (2-second cycle, one key).
    [InlineData(1.0, false)]
    [InlineData(1.9, false)]
    [InlineData(2.0, true)]
    [InlineData(3.5, true)]
    public void LimitPass_SameKey_PassesOncePerCycle(double later, bool passes)
    {
        var runs = 0;
        _harness.RunFor(2);

        Assert.True(LockUtils.LimitPass(() => runs++, 2, "open-dialog"));
        _harness.RunFor(later);
        Assert.Equal(passes, LockUtils.LimitPass(() => runs++, 2, "open-dialog"));

        // The counter proves that a refused call does not run its action, not merely that it
        // answers false.
        Assert.Equal(passes ? 2 : 1, runs);
    }

    [Fact]
    public void LimitPass_BlockedCall_IsNotRecorded()
    {
        LockUtils.LimitPass(null, 2, "k");
        _harness.RunFor(1);
        Assert.False(LockUtils.LimitPass(null, 2, "k"));

        // Now 2 seconds after the pass but only 1 after the refusal. Had the refused call
        // restarted the cycle, the next call would be refused too.
        _harness.RunFor(1);

        Assert.True(LockUtils.LimitPass(null, 2, "k"));
    }

    [Fact]
    public void LimitPass_KeysAreSeparateAndKeylessCallsShareOneSlot()
    {
        Assert.True(LockUtils.LimitPass(null, 2, "a"));
        Assert.True(LockUtils.LimitPass(null, 2, "b"));
        // A call without a key has a slot of its own, so the passes of "a" and "b" do not block
        // it, but the next keyless call is blocked.
        Assert.True(LockUtils.LimitPass(null, 2));
        Assert.False(LockUtils.LimitPass(null, 2));
        Assert.False(LockUtils.LimitPass(null, 2, "a"));
    }

    [Fact]
    public void LimitPass_KeyNeverSeenWithLongCycle_PassesAtOnce()
    {
        // Only 2 seconds of a 10-second cycle have gone by, so an unseen key must count as free
        // and not as last used at time zero.
        _harness.RunFor(2);

        Assert.True(LockUtils.LimitPass(null, 10, "first-time"));
    }

    [Fact]
    public void LimitPass_FailingAction_StillCountsAsAPass()
    {
        Assert.Throws<InvalidOperationException>(() => LockUtils.LimitPass(() => throw new InvalidOperationException(), 2, "k"));

        // The pass is recorded even though the action threw, so a failing action cannot be retried
        // before its cycle ends.
        Assert.False(LockUtils.LimitPass(null, 2, "k"));
    }

    [Fact]
    public void RunLock_InsideAnotherRunLock_IsRefused()
    {
        var ran = new List<string>();

        var outer = LockUtils.RunLock(() =>
        {
            ran.Add("outer");
            // The lock is not re-entrant: a nested call answers false at once, without running or
            // queueing its action.
            Assert.False(LockUtils.RunLock(() => ran.Add("inner")));
        });

        Assert.True(outer);
        Assert.Equal(["outer"], ran);
        Assert.True(LockUtils.RunLock(() => ran.Add("after")));
    }

    [Fact]
    public void RunLock_ActionThrows_ReleasedAndErrorPassedOn()
    {
        Assert.Throws<InvalidOperationException>(() => LockUtils.RunLock(() => throw new InvalidOperationException()));

        // The lock must be given back on the error path too, otherwise one failing action would
        // block each later caller.
        Assert.True(LockUtils.RunLock(() => { }));
    }

    [Fact]
    public void RunLockUserRelease_HeldUntilReleased_RefusesEveryOtherSingleFlightCall()
    {
        UiEvent? release = null;

        // The action has returned by the next line, but the lock stays taken until the event it
        // was handed is invoked.
        Assert.True(LockUtils.RunLockUserRelease(e => release = e));
        Assert.False(LockUtils.RunLock(() => { }));
        Assert.False(LockUtils.RunLockUserRelease(_ => { }));

        release!.Invoke();

        Assert.True(LockUtils.RunLock(() => { }));
    }

    [Fact]
    public void RunLockUserRelease_ActionThrows_ReleasedAndErrorPassedOn()
    {
        Assert.Throws<InvalidOperationException>(() => LockUtils.RunLockUserRelease(_ => throw new InvalidOperationException()));

        Assert.True(LockUtils.RunLock(() => { }));
    }

    [Fact]
    public void RunLockUserRelease_NeverReleased_FreedAfterSixtySecondsWithAnErrorLine()
    {
        LockUtils.RunLockUserRelease(_ => { });

        // The two waits straddle the limit: at 59.9 seconds the lock is held and nothing is
        // logged, at 60.1 it is free and exactly one error has been written.
        _harness.RunFor(59.9);
        Assert.False(LockUtils.RunLock(() => { }));
        Assert.Empty(_harness.Errors);

        _harness.RunFor(0.2);
        Assert.True(LockUtils.RunLock(() => { }));
        Assert.Contains("60 秒", Assert.Single(_harness.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void RunLockUserRelease_LateReleaseOfAnEarlierHolder_DoesNotFreeTheNewOne()
    {
        UiEvent? stale = null;
        LockUtils.RunLockUserRelease(e => stale = e);
        // The timeout frees the first holder, so the second can take the lock while the first
        // still has its release event.
        _harness.RunFor(60.1);
        Assert.True(LockUtils.RunLockUserRelease(_ => { }));

        // A release counts only for the holder it was given to. If it simply cleared the lock, a
        // late callback would let two holders run at once.
        stale!.Invoke();

        Assert.False(LockUtils.RunLock(() => { }));
    }

    [Fact]
    public void RunLockUserRelease_OwnerPageDestroyed_Released()
    {
        var page = new SceneObject("Page", _harness.Canvas);
        var owner = page.AddComponent<Probe>();
        LockUtils.RunLockUserRelease(_ => { }, owner);

        SceneObject.Destroy(page);

        Assert.True(LockUtils.RunLock(() => { }));
        // Runs past the 60-second limit to show that the timeout of a lock freed this way no
        // longer fires and logs nothing.
        _harness.RunFor(61);
        Assert.Empty(_harness.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RunLockUserRelease_AsyncWork_HeldWhileItRunsAndReleasedHoweverItEnds(bool fails)
    {
        // This overload takes no release event: the end of the task frees the lock, and a failure
        // is still passed on to the caller through the returned task.
        var work = _harness.Start(() => LockUtils.RunLockUserRelease(async () =>
        {
            await EngineTask.Delay(1000);
            if (fails)
            {
                throw new InvalidOperationException("boom");
            }
        }));

        // The work takes 1 second, so this looks at 0.5 seconds, while it runs, and then at 1.1,
        // after its end.
        _harness.RunFor(0.5);
        Assert.False(LockUtils.RunLock(() => { }));
        _harness.RunFor(0.6);

        Assert.True(work.IsCompleted);
        Assert.Equal(fails, work.IsFaulted);
        Assert.True(LockUtils.RunLock(() => { }));
    }

    [Fact]
    public void RunLastEffect_ThreeCallsOneKey_OnlyTheLastCheckAnswersTrueAndOnlyOnce()
    {
        var checks = new List<Func<bool>>();
        for (var i = 0; i < 3; i++)
        {
            LockUtils.RunLastEffect(checks.Add, "daily");
        }

        Assert.Equal([false, false, true], checks.Select(c => c()));
        // A check that has answered true is used up, so asking twice gives true and then false.
        // Callers have to keep the first answer.
        Assert.False(checks[2]());
    }

    [Fact]
    public void RunLastEffect_BurstOfDelayedActions_OnlyTheLastTakesEffect()
    {
        var effects = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas, so each needs its own copy; otherwise
            // they would all add the final value of i.
            var call = i;
            _harness.Start(() => LockUtils.RunLastEffect(
                async isLast =>
                {
                    await EngineTask.Delay(3000);
                    if (isLast())
                    {
                        effects.Add(call);
                    }
                },
                "routine"));
            _harness.RunFor(1);
        }

        // The calls start at 0, 1 and 2 seconds and wake at 3, 4 and 5. By 3 seconds the last one
        // has already started, so the first two find themselves outdated.
        _harness.RunFor(3);

        Assert.Equal([2], effects);
    }

    [Fact]
    public void RunLastEffect_ActionThrows_DropsItsEntryAndPassesTheErrorOn()
    {
        Func<bool>? earlier = null;
        LockUtils.RunLastEffect(c => earlier = c, "other");

        Assert.Throws<InvalidOperationException>(() => LockUtils.RunLastEffect(Fail, "key"));

        var checks = new List<Func<bool>>();
        LockUtils.RunLastEffect(checks.Add, "key");
        Assert.True(checks[0]());
        // The failure removes only the entry of its own key, so the check handed out earlier for
        // "other" still answers true.
        Assert.True(earlier!());
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A void method fits only a delegate without a result, whereas a lambda that just throws would
    /// also fit one that returns a task.
    /// </summary>
    private static void Fail(Func<bool> isLast) => throw new InvalidOperationException();

    /// <summary>
    /// Empty on purpose: the owner test needs a component that goes away with its page.
    /// </summary>
    private sealed class Probe : Behaviour
    {
    }
}
