namespace Orvio.LocalServer.Protocol;

/// <summary>Result codes of the reply envelope. The client only tells their classes apart.</summary>
public static class ResultCodes
{
    public const int Success = 6000;

    /// <summary>Refusals meant for the user: the client shows <c>msg</c> as a warning.</summary>
    public const int Refused = 7000;

    /// <summary>The server could not answer (its database is away, or a fault of its own); the client shows <c>msg</c>.</summary>
    public const int ServerError = 7002;

    /// <summary>A request the client should never have built: no toast, one client log line.</summary>
    public const int BadRequest = 7003;

    /// <summary>The client restarts its start-up chain at once.</summary>
    public const int Restart = 8005;

    /// <summary>Not our client (fixed headers missing or not matching the session). A re-login would not help.</summary>
    public const int AccessDenied = 8009;

    /// <summary>The request's time stamp is too far from the server clock; the client re-syncs from the reply's date header.</summary>
    public const int ClockSkew = 8010;

    /// <summary>No live login: unknown or expired user, unknown bearer token. The client logs in again.</summary>
    public const int LoginExpired = 9001;

    /// <summary>The credentials do not check out: wrong or missing signature. The client logs in again and gets fresh ones.</summary>
    public const int CredentialsRejected = 9003;
}
