/*
 * Looks up a planned fault for each request outside the admin paths and passes the request on
 * untouched when there is none. Otherwise InvokeAsync waits out the rule's delay and lets its kind
 * decide: Slow goes on to the next middleware, while the other kinds end the request here. The
 * rules live in the shared FaultInjector, and an expired-login fault also changes the ServerState.
 */
using System.Text;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Faults;

/// <summary>Acts out planned failures before a request reaches its endpoint, so they hit every route alike.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultInjector faults, ServerState state, TimeProvider time)
{
    /// <summary>A reply cut off in the middle, the default malformed body.</summary>
    public const string CutOffBody = "{\"code\":6000,\"msg\":\"ok\",\"records\":{\"id\":";

    public async Task InvokeAsync(HttpContext context)
    {
        // The admin check comes first, so an admin request cannot use up a rule. Take removes a
        // one-shot rule at once: it is spent even if the client leaves during the delay.
        if (AdminPaths.IsAdmin(context.Request.Path) || faults.Take(context.Request.Path.Value ?? "/") is not { } rule)
        {
            await next(context);
            return;
        }

        if (rule.DelayMs > 0)
        {
            try
            {
                // Waits on the injected clock, so under a test's clock the delay ends only when
                // that clock advances.
                await Task.Delay(TimeSpan.FromMilliseconds(rule.DelayMs), time, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        switch (rule.Kind)
        {
            case FaultKind.Slow:
                await next(context);
                break;
            case FaultKind.Drop:
                context.Abort();
                break;
            case FaultKind.HttpStatus:
                context.Response.StatusCode = rule.StatusCode;
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync(rule.Message ?? "injected failure", context.RequestAborted);
                break;
            case FaultKind.ResultCode:
                await WriteEnvelopeAsync(context, rule.ResultCode, rule.Message ?? "injected failure");
                break;
            case FaultKind.ExpiredLogin:
                // With no user found nothing expires, yet the reply is the same.
                if (await FindUserIdAsync(context) is { } userId)
                {
                    state.Expire(userId);
                }

                await WriteEnvelopeAsync(context, ResultCodes.LoginExpired, rule.Message ?? "login expired");
                break;
            case FaultKind.MalformedBody:
                context.Response.StatusCode = StatusCodes.Status200OK;
                context.Response.ContentType = "application/json; charset=utf-8";
                // Only a null Body falls back to the default; an empty one is sent as an empty
                // reply.
                await context.Response.WriteAsync(rule.Body ?? CutOffBody, Encoding.UTF8, context.RequestAborted);
                break;
        }
    }

    private static Task WriteEnvelopeAsync(HttpContext context, int code, string msg)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(Envelope.Serialize(code, msg, null), Encoding.UTF8, context.RequestAborted);
    }

    // The user named by the bearer token, or by the confirmation's "token" field on /login.
    private async Task<string?> FindUserIdAsync(HttpContext context)
    {
        // A bearer token without a session falls through to the form, whose "token" value is taken
        // as the user id itself.
        if (BearerToken.Read(context.Request) is { } token && state.FindSession(token) is { } session)
        {
            return session.UserId;
        }

        var id = (await FormReader.ReadAsync(context))?["token"].ToString();
        return string.IsNullOrEmpty(id) ? null : id;
    }
}
