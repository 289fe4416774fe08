using System.Text.Json;

namespace Orvio.LocalServer.State;

/// <summary>What the old state file held; read once to import it. Sessions were never in it.</summary>
public sealed class StateDocument
{
    public int Version { get; set; } = 1;

    public List<UserRecord> Users { get; set; } = [];

    /// <summary>State shared by every user (public teams and challenges, goods, reward tables...), by feature name.</summary>
    public Dictionary<string, JsonElement> Shared { get; set; } = new(StringComparer.Ordinal);
}
