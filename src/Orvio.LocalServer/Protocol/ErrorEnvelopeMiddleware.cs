using System.Text;

namespace Orvio.LocalServer.Protocol;

/// <summary>
/// The last line of defence: whatever escapes an endpoint or a middleware is answered with the
/// envelope and HTTP 200, as the client expects, never a 500 with an empty body or a stack trace.
/// A body that cannot be read is a bad request; anything else is the server's own error.
/// </summary>
internal sealed class ErrorEnvelopeMiddleware(RequestDelegate next, ILogger<ErrorEnvelopeMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            var unreadable = e is BadHttpRequestException or IOException or InvalidDataException;
            if (unreadable)
            {
                logger.LogInformation("Refused {Path}: unreadable request ({Message})", context.Request.Path.Value, e.Message.ReplaceLineEndings(" "));
            }
            else
            {
                logger.LogError(e, "{Path} failed", context.Request.Path.Value);
            }

            if (context.Response.HasStarted)
            {
                context.Abort();
                return;
            }

            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json; charset=utf-8";
            var body = unreadable
                ? Envelope.Serialize(ResultCodes.BadRequest, "unreadable request", null)
                : Envelope.Serialize(ResultCodes.ServerError, "服务器开小差了，请稍后再试", null);
            await context.Response.WriteAsync(body, Encoding.UTF8);
        }
    }
}
