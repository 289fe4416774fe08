namespace Orvio.LocalServer.Endpoints;

/// <summary>Paths outside the client's API, so no API path can ever collide with them.</summary>
public static class AdminPaths
{
    public const string Faults = "/__faults";

    public static bool IsAdmin(PathString path) => path.StartsWithSegments("/__faults", StringComparison.OrdinalIgnoreCase);
}
