namespace Orvio.Core;

/// <summary>
/// The app-wide event hub. Stores and pages that change shared data raise an event; pages that
/// show the data subscribe while shown and read the stores again. Subscriptions are kept by the
/// run's <see cref="EventHub"/>, so they never outlive the engine they were made in.
/// </summary>
public static class EventHandler
{
    /// <summary>A team was created, updated, joined, left or dissolved.</summary>
    public static event Action DaoRangePageRefresh
    {
        add => Subscribe(EventHub.Kind.DaoRangePageRefresh, value);
        remove => Unsubscribe(EventHub.Kind.DaoRangePageRefresh, value);
    }

    /// <summary>A challenge was created, updated, left or dissolved, or its deposit or reward claimed.</summary>
    public static event Action ChallengePageRefresh
    {
        add => Subscribe(EventHub.Kind.ChallengePageRefresh, value);
        remove => Unsubscribe(EventHub.Kind.ChallengePageRefresh, value);
    }

    /// <summary>The user created a team: the team list switches to the user's own teams.</summary>
    public static event Action ChangeToMyDaoRange
    {
        add => Subscribe(EventHub.Kind.ChangeToMyDaoRange, value);
        remove => Unsubscribe(EventHub.Kind.ChangeToMyDaoRange, value);
    }

    /// <summary>The user joined a challenge: the challenge list switches to the user's own challenges.</summary>
    public static event Action ChangeToMyChallenge
    {
        add => Subscribe(EventHub.Kind.ChangeToMyChallenge, value);
        remove => Unsubscribe(EventHub.Kind.ChangeToMyChallenge, value);
    }

    /// <summary>The garden's flowers changed.</summary>
    public static event Action FlowerPageRefresh
    {
        add => Subscribe(EventHub.Kind.FlowerPageRefresh, value);
        remove => Unsubscribe(EventHub.Kind.FlowerPageRefresh, value);
    }

    /// <summary>The focus settings were saved: whether the focus minutes, the rest minutes and the music changed.</summary>
    public static event Action<bool, bool, bool> FocusTimeReset
    {
        add => Subscribe(EventHub.Kind.FocusTimeReset, value);
        remove => Unsubscribe(EventHub.Kind.FocusTimeReset, value);
    }

    /// <summary>A schedule reminder was added, changed, deleted or completed.</summary>
    public static event Action ClockPageRefresh
    {
        add => Subscribe(EventHub.Kind.ClockPageRefresh, value);
        remove => Unsubscribe(EventHub.Kind.ClockPageRefresh, value);
    }

    /// <summary>Balances or the profile changed: pages showing them redraw.</summary>
    public static event Action UserInfoRefresh
    {
        add => Subscribe(EventHub.Kind.UserInfoRefresh, value);
        remove => Unsubscribe(EventHub.Kind.UserInfoRefresh, value);
    }

    /// <summary>The current holder of a tooltip or selection lets go (see AddLoseFocusEvent).</summary>
    public static event Action LoseFocusEvent
    {
        add => Subscribe(EventHub.Kind.LoseFocusEvent, value);
        remove => Unsubscribe(EventHub.Kind.LoseFocusEvent, value);
    }

    /// <summary>The focus page started or closed.</summary>
    public static event Action MainFocusPageOnOff
    {
        add => Subscribe(EventHub.Kind.MainFocusPageOnOff, value);
        remove => Unsubscribe(EventHub.Kind.MainFocusPageOnOff, value);
    }

    /// <summary>A line was added to the activity log.</summary>
    public static event Action MessageInfoRefresh
    {
        add => Subscribe(EventHub.Kind.MessageInfoRefresh, value);
        remove => Unsubscribe(EventHub.Kind.MessageInfoRefresh, value);
    }

    /// <summary>A focus was completed (for the team pages' marks).</summary>
    public static event Action DaoRangePageMarkRefresh
    {
        add => Subscribe(EventHub.Kind.DaoRangePageMarkRefresh, value);
        remove => Unsubscribe(EventHub.Kind.DaoRangePageMarkRefresh, value);
    }

    /// <summary>A focus was completed (for the challenge pages' marks).</summary>
    public static event Action ChallengePageMarkRefresh
    {
        add => Subscribe(EventHub.Kind.ChallengePageMarkRefresh, value);
        remove => Unsubscribe(EventHub.Kind.ChallengePageMarkRefresh, value);
    }

    /// <summary>The unread-mail state was checked again: the mail bell redraws.</summary>
    public static event Action RefreshEmailAnimator
    {
        add => Subscribe(EventHub.Kind.RefreshEmailAnimator, value);
        remove => Unsubscribe(EventHub.Kind.RefreshEmailAnimator, value);
    }

    /// <summary>The task page closed: the top bar's task mark redraws.</summary>
    public static event Action RefreshTaskMark
    {
        add => Subscribe(EventHub.Kind.RefreshTaskMark, value);
        remove => Unsubscribe(EventHub.Kind.RefreshTaskMark, value);
    }

    /// <summary>A text for the time partner's speech bubble.</summary>
    public static event Action<string> ShowPartnerTip
    {
        add => Subscribe(EventHub.Kind.ShowPartnerTip, value);
        remove => Unsubscribe(EventHub.Kind.ShowPartnerTip, value);
    }

    public static void OnDaoRangePageRefresh() => Raise(EventHub.Kind.DaoRangePageRefresh);

    public static void OnChallengePageRefresh() => Raise(EventHub.Kind.ChallengePageRefresh);

    public static void OnChangeToMyDaoRange() => Raise(EventHub.Kind.ChangeToMyDaoRange);

    public static void OnChangeToMyChallenge() => Raise(EventHub.Kind.ChangeToMyChallenge);

    public static void OnFlowerPageRefresh() => Raise(EventHub.Kind.FlowerPageRefresh);

    public static void OnFocusTimeReset(bool focusChange, bool restChange, bool musicChange)
    {
        if (EventHub.HasInstance)
        {
            EventHub.Instance.Raise(EventHub.Kind.FocusTimeReset, focusChange, restChange, musicChange);
        }
    }

    public static void OnClockPageRefresh() => Raise(EventHub.Kind.ClockPageRefresh);

    public static void OnUserInfoRefresh() => Raise(EventHub.Kind.UserInfoRefresh);

    public static void OnLoseFocusEvent() => Raise(EventHub.Kind.LoseFocusEvent);

    public static void OnMainFocusPageOnOff() => Raise(EventHub.Kind.MainFocusPageOnOff);

    public static void OnMessageInfoRefresh() => Raise(EventHub.Kind.MessageInfoRefresh);

    public static void OnDaoRangePageMarkRefresh() => Raise(EventHub.Kind.DaoRangePageMarkRefresh);

    public static void OnChallengePageMarkRefresh() => Raise(EventHub.Kind.ChallengePageMarkRefresh);

    public static void OnRefreshEmailAnimator() => Raise(EventHub.Kind.RefreshEmailAnimator);

    public static void OnRefreshTaskMark() => Raise(EventHub.Kind.RefreshTaskMark);

    public static void OnShowPartnerTip(string text)
    {
        if (EventHub.HasInstance)
        {
            EventHub.Instance.Raise(EventHub.Kind.ShowPartnerTip, text);
        }
    }

    /// <summary>Makes every current holder let go first, then subscribes <paramref name="action"/> as the new holder.</summary>
    public static void AddLoseFocusEvent(Action action)
    {
        OnLoseFocusEvent();
        LoseFocusEvent += action;
    }

    /// <summary>A holder that closes or is destroyed stops listening.</summary>
    public static void RemoveLoseFocusEvent(Action action) => LoseFocusEvent -= action;

    /// <summary>Wraps <paramref name="action"/> into a UI event whose only listener it is, as the message box takes.</summary>
    public static UiEvent Action2Event(Action action)
    {
        var uiEvent = new UiEvent();
        uiEvent.AddListener(action);
        return uiEvent;
    }

    private static void Subscribe(EventHub.Kind kind, Delegate? listener)
    {
        if (listener is not null)
        {
            EventHub.Instance.Add(kind, listener);
        }
    }

    // No hub means no subscription to remove; a page unsubscribing at the end of the run must not make one.
    private static void Unsubscribe(EventHub.Kind kind, Delegate? listener)
    {
        if (listener is not null && EventHub.HasInstance)
        {
            EventHub.Instance.Remove(kind, listener);
        }
    }

    private static void Raise(EventHub.Kind kind)
    {
        if (EventHub.HasInstance)
        {
            EventHub.Instance.Raise(kind);
        }
    }
}
