using System.Text.Json.Serialization;

namespace Orvio.LocalServer.Faults;

[JsonConverter(typeof(JsonStringEnumConverter<FaultKind>))]
public enum FaultKind
{
    /// <summary>Waits <see cref="FaultRule.DelayMs"/>, then serves the request as usual.</summary>
    Slow,

    /// <summary>Closes the connection without a reply.</summary>
    Drop,

    /// <summary>Answers <see cref="FaultRule.StatusCode"/> without an envelope.</summary>
    HttpStatus,

    /// <summary>Answers the envelope with <see cref="FaultRule.ResultCode"/> and <see cref="FaultRule.Message"/>.</summary>
    ResultCode,

    /// <summary>Expires the calling user for real and answers the expired-login code.</summary>
    ExpiredLogin,

    /// <summary>Answers HTTP 200 with <see cref="FaultRule.Body"/>, by default a cut-off envelope.</summary>
    MalformedBody,
}
