using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Protocol;

/// <summary>
/// Wraps every API request in one database transaction, committed before the reply is written,
/// so a reply that says "done" is stored and a request that fails part way changes nothing.
/// A database that cannot be reached, or any other fault, is answered with the envelope's
/// server error (HTTP 200, no details), never a hang or a stack trace.
/// </summary>
internal sealed class RequestTransaction(ServerState state, ILogger<RequestTransaction> logger) : IEndpointFilter
{
    private static readonly object _activityDueKey = new();

    /// <summary>The guard found the caller's activity stamp due: the request's transaction stamps it.</summary>
    internal static void StampActivityWith(HttpContext http) => http.Items[_activityDueKey] = true;

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        try
        {
            // The body is read before the transaction begins, so no transaction waits on a slow upload.
            await FormReader.ReadAsync(http);

            // Refusals are committed too: a spent video id must stay spent.
            return await state.InTransactionAsync(
                async () =>
                {
                    if (ApiCaller.Find(http) is { } caller)
                    {
                        state.TakeUserTurn(caller.UserId);
                        if (http.Items.ContainsKey(_activityDueKey))
                        {
                            state.StampActivity(caller.UserId);
                        }
                    }

                    return await next(context);
                },
                result => result is EnvelopeResult);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nothing was committed.
            return Results.Empty;
        }
        catch (Exception e)
        {
            return Fail(logger, http, e);
        }
    }

    /// <summary>The answer to a request that failed (also in the guard, before the transaction); a database fault is logged in one line.</summary>
    internal static EnvelopeResult Fail(ILogger logger, HttpContext http, Exception e)
    {
        if (ServerState.IsLostRace(e) || IsDatabaseFault(e))
        {
            logger.LogWarning("{Path} failed in the database: {Kind}: {Message}", http.Request.Path.Value, e.GetType().Name, OneLine(e));
        }
        else
        {
            logger.LogError(e, "{Path} failed", http.Request.Path.Value);
        }

        return Envelope.Failure(ResultCodes.ServerError, "服务器开小差了，请稍后再试");
    }

    private static bool IsDatabaseFault(Exception e) =>
        e is System.Data.Common.DbException or TimeoutException or Microsoft.EntityFrameworkCore.DbUpdateException
        || (e is InvalidOperationException && e.InnerException is not null && IsDatabaseFault(e.InnerException));

    private static string OneLine(Exception e) => (e.InnerException?.Message ?? e.Message).ReplaceLineEndings(" ");
}
