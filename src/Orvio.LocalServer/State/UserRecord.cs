using System.Text.Json;

namespace Orvio.LocalServer.State;

/// <summary>
/// One account as the server hands it out: a copy of its row. Change it only through
/// <see cref="ServerState.Update"/>.
/// </summary>
public sealed class UserRecord
{
    /// <summary>Numeric text of 16 digits: the client drops the first 5 for "u" and the first 9 for parked files.</summary>
    public string Id { get; set; } = string.Empty;

    /// <summary>The user's own share code.</summary>
    public string Code { get; set; } = string.Empty;

    /// <summary>The social login bound to the account; bound accounts never expire.</summary>
    public string? SocialCode { get; set; }

    public string? Nickname { get; set; }

    public DateTimeOffset CreateTime { get; set; }

    public DateTimeOffset UpdateTime { get; set; }

    public DateTimeOffset LastActiveTime { get; set; }

    public bool Expired { get; set; }

    public string? Addressee { get; set; }

    public string? Phone { get; set; }

    public string? Address { get; set; }

    /// <summary>Share code of the user whose link installed the app; the first one accepted stays.</summary>
    public string? InstallBy { get; set; }

    public string? WakeupBy { get; set; }

    public string? InstallChannel { get; set; }

    public string? DeviceModel { get; set; }

    /// <summary>Each feature's state, by feature name: only in the old state file, which is imported once.</summary>
    public Dictionary<string, JsonElement> Features { get; set; } = new(StringComparer.Ordinal);
}
