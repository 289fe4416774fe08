namespace Orvio.Engine;

/// <summary>Why a web request ended without a usable reply.</summary>
public enum WebFailureReason
{
    /// <summary>No failure, or an HTTP status answers for it.</summary>
    None,

    /// <summary>The request's time-out ran out first.</summary>
    TimedOut,

    /// <summary>The host name could not be resolved.</summary>
    NameResolution,

    /// <summary>The host refused the connection.</summary>
    ConnectionRefused,

    /// <summary>The connection was reset or closed before the reply was complete.</summary>
    ConnectionReset,

    /// <summary>The network or the host cannot be reached.</summary>
    Unreachable,

    /// <summary>The secure (TLS) connection could not be set up.</summary>
    SecureConnection,

    /// <summary>The reply was not valid HTTP.</summary>
    InvalidResponse,

    /// <summary>The reply body was larger than <see cref="WebRequests.MaxReplyBytes"/>.</summary>
    ReplyTooLarge,

    /// <summary>Any other transport failure; the error text has the detail.</summary>
    Other,
}
