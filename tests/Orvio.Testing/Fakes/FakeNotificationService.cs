using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Records every notification call and keeps the set still pending, as the system would.
/// <see cref="AddLeftover"/> stands for a notification left by an earlier run.
/// </summary>
public sealed class FakeNotificationService : INotificationService
{
    private readonly Dictionary<int, NotificationRequest> _pending = [];
    private int _lastId;

    public List<NotificationChannel> RegisteredChannels { get; } = [];

    /// <summary>Every scheduled request with the id it was given, in order.</summary>
    public List<(int Id, NotificationRequest Request)> Scheduled { get; } = [];

    public List<int> CancelledIds { get; } = [];

    public int CancelAllCount { get; private set; }

    public int OpenSettingsCount { get; private set; }

    /// <summary>What the user has allowed; scripted by the test.</summary>
    public bool AreEnabled { get; set; } = true;

    /// <summary>Notifications scheduled (or left over) and not cancelled since, by id.</summary>
    public IReadOnlyDictionary<int, NotificationRequest> Pending => _pending;

    public int AddLeftover(NotificationRequest request)
    {
        var id = ++_lastId;
        _pending[id] = request;
        return id;
    }

    public void RegisterChannel(NotificationChannel channel) => RegisteredChannels.Add(channel);

    public void CancelAll()
    {
        CancelAllCount++;
        _pending.Clear();
    }

    public int Schedule(NotificationRequest request)
    {
        var id = ++_lastId;
        Scheduled.Add((id, request));
        _pending[id] = request;
        return id;
    }

    public void Cancel(int id)
    {
        CancelledIds.Add(id);
        _pending.Remove(id);
    }

    public void OpenSettings() => OpenSettingsCount++;
}
