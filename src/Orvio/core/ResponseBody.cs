using System.Globalization;

namespace Orvio.Core;

/// <summary>
/// What every server call answers: never an exception. On success <see cref="Result"/> holds
/// the payload; on failure the error's kind, the server's result code (server errors only) and
/// a message, and <see cref="Result"/> is the type's default.
/// </summary>
public sealed class ResponseBody<T>
{
    private ResponseBody(bool success, ResponseErrorEnum? errorType, int errorCode, string? errorMsg, T? result)
    {
        Success = success;
        ErrorType = errorType;
        ErrorCode = errorCode;
        ErrorMsg = errorMsg;
        Result = result;
    }

    /// <summary>The server answered 6000 (for a HEAD request: the site answered).</summary>
    public bool Success { get; }

    /// <summary>Set on failure only.</summary>
    public ResponseErrorEnum? ErrorType { get; }

    /// <summary>The server's result code for a server error; 0 otherwise.</summary>
    public int ErrorCode { get; }

    /// <summary>The server's message, or the client's text for the failure; may be none.</summary>
    public string? ErrorMsg { get; }

    public T? Result { get; }

    public static ResponseBody<T> ResultSuccess(T? result) => new(true, null, 0, null, result);

    public static ResponseBody<T> ResultFailure(ResponseErrorEnum errorType, int errorCode, string? errMsg) =>
        new(false, errorType, errorCode, errMsg, default);

    /// <summary>The same outcome with the payload mapped on success; a failure keeps its kind, code and message.</summary>
    public ResponseBody<TOut> Select<TOut>(Func<T, TOut?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return Success
            ? ResponseBody<TOut>.ResultSuccess(Result is { } result ? map(result) : default)
            : ResponseBody<TOut>.ResultFailure(ErrorType ?? ResponseErrorEnum.RequestError, ErrorCode, ErrorMsg);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}", "Success", Success, "Result", Result);
}
