/*
 * Runs ListSpinner.Fetch and Hold on the harness clock, with a spinner row in a list under a page
 * whose component is the owner. A test starts the task, moves time on with RunFor, then reads
 * three things: the task's state, the row, and the count of open entries in the shared
 * LoadingManager. The count must be back at zero however the hold ends, be it by a reply, an
 * exception or the page's destruction.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class ListSpinnerTests : IDisposable
{
    private const double MinSeconds = 0.5;

    private readonly EngineHarness _harness = new();
    private readonly SceneObject _page;
    private readonly SceneObject _list;
    private readonly SceneObject _row;
    private readonly Page _owner;

    public ListSpinnerTests()
    {
        _page = new SceneObject("Page", _harness.Canvas);
        _owner = _page.AddComponent<Page>();
        _list = new SceneObject("List", _page);
        // Put in ahead of the spinner, so finding the row at index 0 proves that the call moved it
        // to the front.
        _ = new SceneObject("Earlier", _list);
        _row = new SceneObject("Spinner", _list);
    }

    public void Dispose() => _harness.Dispose();

    // a quick reload waits out the minimum; a slow one closes as soon as it ends
    [Theory]
    [InlineData(0, MinSeconds)]
    [InlineData(0.2, MinSeconds)]
    [InlineData(0.8, 0.8)]
    public void Fetch_OwnerLives_HoldsTheRowFirstInItsListUntilTheLaterOfWorkAndMinimum(double workSeconds, double closesAt)
    {
        var task = _harness.Start(() => ListSpinner.Fetch(_owner, _row, MinSeconds, () => Work(workSeconds, "rows")));

        Assert.Same(_row, _list.Children[0]);
        // The checks straddle the closing time: for 0.8 s of work the row is still held at 0.7 s
        // and gone by 0.85 s.
        _harness.RunFor(closesAt - 0.1);
        Assert.False(task.IsCompleted, "closed before its time");
        Assert.True(_row.ActiveSelf, "the row is not shown while held");
        Assert.Equal(1, LoadingManager.Instance.Count);

        _harness.RunFor(0.15);
        Assert.Equal("rows", _harness.Await(task, "the spinner's close"));
        Assert.True(_row.IsDestroyed);
        Assert.Equal(0, LoadingManager.Instance.Count);
    }

    [Fact]
    public void Hold_WorkThrows_ClosesTheEntryAndDestroysTheRowThenPassesTheFailureOn()
    {
        var task = _harness.Start(() => ListSpinner.Hold(_owner, _row, MinSeconds, async () =>
        {
            await _harness.Engine.Timers.Delay(200);
            throw new InvalidOperationException("sync broke");
        }));

        // The work fails at 0.2 s and the clock stops at 0.3 s, before the 0.5 s minimum, so a
        // failure must not wait the minimum out.
        _harness.RunFor(0.3);

        Assert.Equal("sync broke", Assert.Throws<InvalidOperationException>(() => _harness.Await(task, "the failed hold")).Message);
        Assert.True(_row.IsDestroyed);
        Assert.Equal(0, LoadingManager.Instance.Count);
    }

    // closed while the work runs, or while the rest of the minimum is waited out
    [Theory]
    [InlineData(0.1, 0.3)]
    [InlineData(0.3, 0.1)]
    public void HoldAndFetch_PageClosedMeanwhile_AnswerNothingToDrawAndCloseAtOnce(double closedAt, double workSeconds)
    {
        var held = _harness.Start(() => ListSpinner.Hold(_owner, _row, MinSeconds, () => Work(workSeconds, "done")));
        var fetched = _harness.Start(() => ListSpinner.Fetch(_owner, null, MinSeconds, () => Work(workSeconds, "rows")));

        _harness.RunFor(closedAt);
        _harness.Run(() => SceneObject.Destroy(_page));
        // Both cases end at 0.35 s: 0.1 + 0.2 + 0.05, or 0.3 + 0 + 0.05. That is short of the 0.5
        // s minimum, so only the page's closing can have ended the holds.
        _harness.RunFor(Math.Max(0, workSeconds - closedAt) + 0.05);

        Assert.True(held.IsCompleted && fetched.IsCompleted, "the holds outlived their page");
        Assert.False(_harness.Await(held, "the hold's end"));
        Assert.Null(_harness.Await(fetched, "the fetch's end"));
        Assert.Equal(0, LoadingManager.Instance.Count);
        Assert.Null(_harness.TryFind(LoadingMaskTemplate.MaskName));
    }

    private async Task<string> Work(double seconds, string reply)
    {
        if (seconds > 0)
        {
            // Timers count in milliseconds. Zero seconds skips the timer, so that work is finished
            // as soon as it is called.
            await _harness.Engine.Timers.Delay(seconds * 1000);
        }

        return reply;
    }

    private sealed class Page : Behaviour
    {
    }
}
