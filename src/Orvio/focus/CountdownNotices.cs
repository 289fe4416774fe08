using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The countdown's notices: the one it scheduled for the end of the running phase, and every
/// earlier one of this bar, so that a pause, a change or the page's end cancels them all. It
/// cancels only notices it scheduled itself.
/// </summary>
public sealed class CountdownNotices
{
    private readonly List<int> _ids = [];

    /// <summary>Every notice scheduled so far, oldest first.</summary>
    public IReadOnlyList<int> Ids => _ids;

    /// <summary>Schedules a notice on the focus channel for <paramref name="fireTime"/> (phone clock).</summary>
    public void Schedule(string title, string text, DateTime fireTime) =>
        _ids.Add(AndroidNotificationSender.SendNotification(title, text, fireTime, NotificationChannelEnum.FocusChannel));

    /// <summary>Cancels every notice scheduled here; cancelling one again is harmless.</summary>
    public void CancelAll()
    {
        foreach (var id in _ids)
        {
            AndroidNotificationSender.CancelNotification(id);
        }
    }
}
