using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvio.LocalServer.State;

/// <summary>
/// Seeded content kept as data next to this file (State/Seeds/*.json, built into the server), read
/// with the web's camel-case names. A key the record does not have is refused, so a mistyped column
/// fails the first read instead of seeding a default.
/// </summary>
internal static class SeedData
{
    private static readonly JsonSerializerOptions _options = new(JsonSerializerDefaults.Web) { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };

    public static T Read<T>(string fileName)
    {
        var resource = "Orvio.LocalServer.State.Seeds." + fileName;
        using var stream = typeof(SeedData).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException("the seed " + resource + " is not built into the server");
        return JsonSerializer.Deserialize<T>(stream, _options) ?? throw new InvalidOperationException("the seed " + resource + " is empty");
    }
}
