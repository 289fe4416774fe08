namespace Orvio.LocalServer.Protocol;

/// <summary>A fresh pair of credentials: the bearer token, the raw signing header and the signing value it stands for.</summary>
public sealed record Credentials(string Token, string SigningHeader, string SigningValue)
{
    // Never let a formatted record carry the secrets into a log.
    public override string ToString() => "Credentials (hidden)";
}
