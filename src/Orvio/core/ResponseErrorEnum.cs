namespace Orvio.Core;

/// <summary>Why a server call did not succeed.</summary>
public enum ResponseErrorEnum
{
    /// <summary>The server answered a result code other than 6000.</summary>
    ServerError = 0,

    /// <summary>No usable transfer: no network, a connection or HTTP failure, or the asking page is gone.</summary>
    RequestError = 1,

    /// <summary>The reply text could not be read as the envelope and its payload.</summary>
    RespParseError = 2,
}
