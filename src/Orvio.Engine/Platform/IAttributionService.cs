namespace Orvio.Engine;

/// <summary>
/// The install-attribution service: where an install or a wake-up came from, and product events
/// as effect points (a desktop appends them as JSON lines to a file in the data folder).
/// Calls are made on the main thread.
/// </summary>
public interface IAttributionService
{
    /// <summary>Whether the service can be configured yet; start-up waits a little for it.</summary>
    bool IsReady { get; }

    /// <summary>Configures the service with the advertising id (may be blank) and whether ads are on.</summary>
    void Configure(string? advertisingId, bool adsEnabled);

    /// <summary>Starts the configured service; once per run.</summary>
    void Initialize();

    /// <summary>
    /// Raised when a link opens or wakes the program. May be raised on any thread: a handler
    /// posts to the main-thread context before it touches state.
    /// </summary>
    event Action<InstallData> WakeUp;

    /// <summary>
    /// Asks for the install data, allowing the service <paramref name="timeout"/>; ends with null
    /// when it has none by then. Await it on the main thread.
    /// </summary>
    Task<InstallData?> RequestInstallDataAsync(TimeSpan timeout);

    /// <summary>
    /// Reports one product event with a value (1 for most, the tap count or the ad revenue for
    /// some) and its extras; the map carries a one-way hash of the user id under "userid".
    /// </summary>
    void ReportEffectPoint(string name, long value, IReadOnlyDictionary<string, string> extras);

    /// <summary>Reports that the user registered.</summary>
    void ReportRegister();

    /// <summary>Reports that the user shared: the sharer's code and the platform shared to.</summary>
    void ReportShare(string shareCode, string platform);
}
