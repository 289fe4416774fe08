namespace Orvio.Engine;

/// <summary>
/// The analytics service (a desktop appends each event as a JSON line to a file in the data
/// folder). Main thread only.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>
    /// Starts the service once per run with its application id and the install channel
    /// ("Unknown" when there is none). Its own logging and automatic event tracking stay off,
    /// reports are encrypted.
    /// </summary>
    void Start(string appId, string channel);

    /// <summary>
    /// Reports one product event with its extra values. The map carries a one-way hash of the
    /// user id under "userid", never the id itself.
    /// </summary>
    void TrackEvent(string name, IReadOnlyDictionary<string, string> extras);

    /// <summary>The service's id of this device, or null while it has none.</summary>
    string? DeviceId { get; }

    /// <summary>The service's id of this installation, or null while it has none.</summary>
    string? InstallId { get; }
}
