namespace Orvio.LocalServer.Protocol;

/// <summary>Reads the "Authorization: Bearer ..." header. HTTP trims trailing spaces, so the client's "Bearer " with no token arrives as "Bearer".</summary>
public static class BearerToken
{
    private const string Scheme = "Bearer";

    public static bool HasScheme(HttpRequest request)
    {
        var value = request.Headers.Authorization.ToString().Trim();
        return value.Equals(Scheme, StringComparison.OrdinalIgnoreCase)
            || value.StartsWith(Scheme + " ", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The token, or null when the header holds none.</summary>
    public static string? Read(HttpRequest request)
    {
        if (!HasScheme(request))
        {
            return null;
        }

        var token = request.Headers.Authorization.ToString().Trim()[Scheme.Length..].Trim();
        return token.Length > 0 ? token : null;
    }
}
