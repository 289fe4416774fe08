namespace Orvio.Core;

/// <summary>
/// The listener lists behind <see cref="EventHandler"/>. They live with the engine run, so
/// nothing subscribed in one run (or test) is called in the next.
/// </summary>
public sealed class EventHub : Singleton<EventHub>
{
    private readonly Delegate?[] _lists = new Delegate?[Enum.GetValues<Kind>().Length];

    /// <summary>The hub's events.</summary>
    public enum Kind
    {
        DaoRangePageRefresh,
        ChallengePageRefresh,
        ChangeToMyDaoRange,
        ChangeToMyChallenge,
        FlowerPageRefresh,
        FocusTimeReset,
        ClockPageRefresh,
        UserInfoRefresh,
        LoseFocusEvent,
        MainFocusPageOnOff,
        MessageInfoRefresh,
        DaoRangePageMarkRefresh,
        ChallengePageMarkRefresh,
        RefreshEmailAnimator,
        RefreshTaskMark,
        ShowPartnerTip,
    }

    /// <summary>Number of subscriptions of <paramref name="kind"/>.</summary>
    public int ListenerCount(Kind kind) => _lists[(int)kind]?.GetInvocationList().Length ?? 0;

    internal void Add(Kind kind, Delegate? listener) => _lists[(int)kind] = Delegate.Combine(_lists[(int)kind], listener);

    // Delegate.Remove takes out the latest subscription of the listener and leaves earlier ones.
    internal void Remove(Kind kind, Delegate? listener) => _lists[(int)kind] = Delegate.Remove(_lists[(int)kind], listener);

    /// <summary>
    /// The listeners of <paramref name="kind"/> as they are now: a listener that subscribes or
    /// unsubscribes while the event is raised changes only the next raise.
    /// </summary>
    internal TDelegate? Snapshot<TDelegate>(Kind kind)
        where TDelegate : Delegate => (TDelegate?)_lists[(int)kind];

    /// <summary>Calls each listener in subscription order; a failing listener is logged and the rest still run.</summary>
    internal void Raise(Kind kind)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(Snapshot<Action>(kind)))
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception);
            }
        }
    }

    internal void Raise<TArg>(Kind kind, TArg arg)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(Snapshot<Action<TArg>>(kind)))
        {
            try
            {
                listener(arg);
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception);
            }
        }
    }

    internal void Raise(Kind kind, bool first, bool second, bool third)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(Snapshot<Action<bool, bool, bool>>(kind)))
        {
            try
            {
                listener(first, second, third);
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception);
            }
        }
    }
}
