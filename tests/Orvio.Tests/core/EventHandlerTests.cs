/*
 * Exercises the static EventHandler events, whose subscriptions are kept in an EventHub belonging
 * to the current engine run. Tests subscribe the recorders A and B, raise the event through its On
 * method, and compare the order noted in _calls. The harness supplies the engine run and collects
 * errors logged by failing listeners. The using alias settles the name, which would otherwise also
 * fit System.EventHandler.
 */
using Orvio.Core;
using Orvio.Testing;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Core;

public sealed class EventHandlerTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void OnEvent_NobodyListens_DoesNothingAndMakesNoHub()
    {
        // Raising an event and removing a listener that was not added must both leave the hub
        // unmade, so code that merely signals costs nothing when no page listens.
        EventHandler.OnUserInfoRefresh();
        EventHandler.OnFocusTimeReset(true, false, true);
        EventHandler.OnShowPartnerTip("hi");
        EventHandler.UserInfoRefresh -= A;

        Assert.False(EventHub.HasInstance);
    }

    [Fact]
    public void OnEvent_Subscriptions_RunInOrderTwiceWhenTwiceAndUnsubscribeTakesLatest()
    {
        EventHandler.FlowerPageRefresh += A;
        EventHandler.FlowerPageRefresh += B;
        EventHandler.FlowerPageRefresh += A;

        EventHandler.OnFlowerPageRefresh();
        Assert.Equal(["A", "B", "A"], _calls);

        _calls.Clear();
        // With A, B, A subscribed, removal takes the last A and leaves A, B. Taking the first
        // would leave B, A.
        EventHandler.FlowerPageRefresh -= A;
        EventHandler.OnFlowerPageRefresh();
        Assert.Equal(["A", "B"], _calls);
        Assert.Empty(_harness.Errors);
    }

    [Fact]
    public void OnEvent_ListenerChangesSubscriptionsWhileRaised_OnlyNextRaiseSeesIt()
    {
        void Late() => _calls.Add("late");
        // The listener removes itself and adds another in the middle of a raise. The running raise
        // keeps to the list it began with, so B is not skipped and Late waits for the next one.
        void Joiner()
        {
            _calls.Add("joiner");
            EventHandler.UserInfoRefresh -= Joiner;
            EventHandler.UserInfoRefresh += Late;
        }

        EventHandler.UserInfoRefresh += Joiner;
        EventHandler.UserInfoRefresh += B;

        EventHandler.OnUserInfoRefresh();
        Assert.Equal(["joiner", "B"], _calls);

        EventHandler.OnUserInfoRefresh();
        Assert.Equal(["joiner", "B", "B", "late"], _calls);
    }

    [Fact]
    public void OnEvent_ListenerThrows_IsLoggedAndOthersStillRun()
    {
        EventHandler.MessageInfoRefresh += () => throw new InvalidOperationException("page broke");
        EventHandler.MessageInfoRefresh += B;

        EventHandler.OnMessageInfoRefresh();

        Assert.Equal(["B"], _calls);
        // The exception does not reach the caller of the raise; the log is where it can be
        // noticed.
        Assert.Contains(_harness.Errors, e => e.Contains("page broke"));
    }

    [Fact]
    public void OnEvent_WithArguments_PassesThemToEveryListener()
    {
        EventHandler.FocusTimeReset += (focus, rest, music) => _calls.Add($"{focus} {rest} {music}");
        EventHandler.ShowPartnerTip += text => _calls.Add(text);

        EventHandler.OnFocusTimeReset(true, false, true);
        EventHandler.OnShowPartnerTip("加油");

        Assert.Equal(["True False True", "加油"], _calls);
    }

    [Fact]
    public void AddLoseFocusEvent_AnotherHolder_LetsGoBeforeNewOneHolds()
    {
        // Taking the focus calls the present holder, which has to remove itself. First does so
        // here, and that is why one listener is left afterwards and why raising the event reaches
        // B alone.
        void First()
        {
            _calls.Add("first lets go");
            EventHandler.RemoveLoseFocusEvent(First);
        }

        EventHandler.AddLoseFocusEvent(First);
        EventHandler.AddLoseFocusEvent(B);
        Assert.Equal(["first lets go"], _calls);
        Assert.Equal(1, EventHub.Instance.ListenerCount(EventHub.Kind.LoseFocusEvent));

        EventHandler.OnLoseFocusEvent();
        Assert.Equal(["first lets go", "B"], _calls);
    }

    [Fact]
    public void Subscriptions_NextEngineRun_AreGone()
    {
        EventHandler.RefreshTaskMark += A;
        // Ending the engine run drops its subscriptions, so a raise in the next run finds no
        // listener. The harness is disposed again when the test ends, so disposing twice has to
        // work.
        _harness.Dispose();

        using var next = new EngineHarness();
        EventHandler.OnRefreshTaskMark();

        Assert.Empty(_calls);
    }

    [Fact]
    public void Action2Event_Invoked_RunsTheAction()
    {
        var uiEvent = EventHandler.Action2Event(A);

        uiEvent.Invoke();

        Assert.Equal(["A"], _calls);
        Assert.Equal(1, uiEvent.ListenerCount);
    }

    /// <summary>
    /// A and B are methods, not lambdas, because -= must be given a delegate equal to the one
    /// added.
    /// </summary>
    private void A() => _calls.Add("A");

    private void B() => _calls.Add("B");
}
