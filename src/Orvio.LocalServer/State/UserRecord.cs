using System.Text.Json;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// One account as the server hands it out: a copy of its row. Change it only through
/// <see cref="ServerState.Update"/>.
/// </summary>
public sealed class UserRecord : AccountFields
{
    public DateTimeOffset CreateTime { get; set; }

    public DateTimeOffset UpdateTime { get; set; }

    public DateTimeOffset LastActiveTime { get; set; }

    /// <summary>Each feature's state, by feature name: only in the old state file, which is imported once.</summary>
    public Dictionary<string, JsonElement> Features { get; set; } = new(StringComparer.Ordinal);
}
