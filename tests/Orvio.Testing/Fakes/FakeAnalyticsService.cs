using Orvio.Engine;

namespace Orvio.Testing;

public sealed class FakeAnalyticsService : IAnalyticsService
{
    public List<(string AppId, string Channel)> Starts { get; } = [];

    /// <summary>Every event with a copy of its extras as they were when reported.</summary>
    public List<(string Name, IReadOnlyDictionary<string, string> Extras)> Events { get; } = [];

    public string? DeviceId { get; set; }

    public string? InstallId { get; set; }

    public void Start(string appId, string channel) => Starts.Add((appId, channel));

    public void TrackEvent(string name, IReadOnlyDictionary<string, string> extras) =>
        Events.Add((name, new Dictionary<string, string>(extras)));
}
