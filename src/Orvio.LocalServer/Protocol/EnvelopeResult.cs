using System.Text;

namespace Orvio.LocalServer.Protocol;

/// <summary>An envelope reply. A success also carries the caller's credentials in the <c>tk</c>/<c>st</c> headers.</summary>
public sealed class EnvelopeResult(int code, string msg, object? records) : IResult
{
    public int Code { get; } = code;

    public string Msg { get; } = msg;

    public object? Records { get; } = records;

    public async Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";

        // Credentials are sent on every success, not only when new: a client that dropped one reply
        // (its page closed) picks them up from the next. They stay the same for the whole session,
        // so concurrent requests never race a rotation.
        if (Code == ResultCodes.Success && ApiCaller.Find(httpContext) is { } caller)
        {
            response.Headers["tk"] = caller.Session.Token;
            response.Headers["st"] = caller.Session.SigningHeader;
        }

        var body = Envelope.Serialize(Code, Msg, Records);
        await response.WriteAsync(body, Encoding.UTF8, httpContext.RequestAborted);
    }
}
