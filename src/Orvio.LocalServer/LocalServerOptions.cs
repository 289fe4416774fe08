using System.Net;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer;

public sealed class LocalServerOptions
{
    /// <summary>Port to listen on; 0 takes any free one.</summary>
    public int Port { get; init; }

    /// <summary>The address to listen on: loopback unless the server is told otherwise.</summary>
    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Where the state is kept; none gives a temporary SQLite file removed when the host stops (tests).</summary>
    public ServerDatabase? Database { get; init; }

    /// <summary>The earlier server's state file: imported once at start when it exists, then renamed aside ("….imported").</summary>
    public string? ImportStateFile { get; init; }

    /// <summary>The server's clock: date headers, time-stamp checks, catch minutes, expiry and injected delays.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>When set, the "aid" header and the registration's "appid" must equal it; otherwise any 12 letters and digits pass.</summary>
    public string? AppId { get; init; }

    /// <summary>How far a signed request's time stamp may be from the server clock before 8010; none turns the check off.</summary>
    public TimeSpan? MaxClockSkew { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>An anonymous user not seen for this long has expired; none keeps users for ever.</summary>
    public TimeSpan? InactiveUserLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>How much earlier than the server's clock allows a catch minute may arrive (the network's jitter).</summary>
    public TimeSpan CatchClockTolerance { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Maps the fault control over HTTP (tests that drive the server from another process). Off unless asked for.</summary>
    public bool TestFaults { get; init; }

    /// <summary>One-line console logs of refusals and warnings. Off by default so tests stay quiet.</summary>
    public bool ConsoleLogging { get; init; }
}
