namespace Orvio.Engine;

/// <summary>How a web request ended.</summary>
public enum WebResultKind
{
    /// <summary>The server answered with a 2xx status and the whole reply was read.</summary>
    Success,

    /// <summary>
    /// No usable reply: refused, reset, name not resolved, time-out, or the reply was cut off.
    /// <see cref="WebResult.FailureReason"/> says which.
    /// </summary>
    ConnectionError,

    /// <summary>The server answered with a status other than 2xx.</summary>
    ProtocolError,

    /// <summary>The request was refused before anything was sent (bad URL or header).</summary>
    InvalidRequest,
}
