namespace Orvio.LocalServer.State;

/// <summary>
/// One login: the bearer token names it, the signing value checks its signatures. Sessions live in memory
/// only, so credentials are never written to the state file.
/// </summary>
public sealed record Session(string Token, string UserId, string SigningHeader, string SigningValue, DateTimeOffset CreateTime)
{
    // The generated text would print the credentials into any log that formats a session.
    public override string ToString() => $"Session of user …{UserId[^Math.Min(4, UserId.Length)..]} from {CreateTime:O}";
}
