namespace Orvio.LocalServer.Protocol;

/// <summary>Endpoint metadata: the guard checks only the fixed headers (the login itself, which hands out the session).</summary>
public sealed class NoSessionRequired
{
    public static readonly NoSessionRequired Instance = new();

    private NoSessionRequired()
    {
    }
}
