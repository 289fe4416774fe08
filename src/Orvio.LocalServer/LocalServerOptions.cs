namespace Orvio.LocalServer;

public sealed class LocalServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 takes any free one.</summary>
    public int Port { get; init; }

    /// <summary>JSON file the state is loaded from at start and saved to after changes; none keeps it in memory only.</summary>
    public string? StateFile { get; init; }

    /// <summary>The server's clock: date headers, time-stamp checks, expiry and injected delays.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>When set, the "aid" header and the registration's "appid" must equal it; otherwise any 12 letters and digits pass.</summary>
    public string? AppId { get; init; }

    /// <summary>How far a signed request's time stamp may be from the server clock before 8010; none turns the check off.</summary>
    public TimeSpan? MaxClockSkew { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>An anonymous user not seen for this long has expired; none keeps users for ever.</summary>
    public TimeSpan? InactiveUserLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>One-line console logs of refusals and warnings. Off by default so tests stay quiet.</summary>
    public bool ConsoleLogging { get; init; }
}
