/*
 * Checks that PageAnimator.Close plays the close state only from the open state, yet destroys the
 * page half a second later in both cases.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class PageAnimatorTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(PageAnimator.OpenState, PageAnimator.CloseState)]
    [InlineData("Idle", "Idle")]
    public void Close_FromAState_PlaysCloseOnlyWhenOpenAndDestroysAfterHalfASecond(string state, string after)
    {
        SceneObject? page = null;
        Animator? animator = null;
        PageAnimator? sut = null;
        _harness.Run(() =>
        {
            page = new SceneObject("Page", _harness.Canvas);
            animator = page.AddComponent<Animator>();
            foreach (var name in new[] { PageAnimator.OpenState, PageAnimator.CloseState, "Idle" })
            {
                animator.AddState(name, _ => null);
            }

            // The starting state is entered before PageAnimator is added, so Close finds the
            // animator already in it.
            animator.Play(state);
            sut = page.AddComponent<PageAnimator>();
        });

        _harness.Run(sut!.Close);

        Assert.Equal(after, animator!.CurrentStateName);
        // Checks at 0.45 s and 0.55 s bracket the 0.5 s delay, which also applies to "Idle", where
        // no animation plays.
        _harness.RunFor(0.45);
        Assert.False(page!.IsDestroyed);
        _harness.RunFor(0.1);
        Assert.True(page.IsDestroyed);
    }
}
