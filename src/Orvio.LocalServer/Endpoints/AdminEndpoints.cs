/*
 * Adds fault rules to the injected FaultInjector or clears them all, over two routes on the same
 * path told apart by POST and DELETE. Each handler tests the caller's address first, and a rule is
 * added only after it has been read from JSON and passed its own Validate.
 */
using System.Net;
using System.Text.Json;
using Orvio.LocalServer.Faults;
using Orvio.LocalServer.Protocol;

namespace Orvio.LocalServer.Endpoints;

/// <summary>Fault control for tests that drive the server from outside the process. Loopback callers only.</summary>
public static class AdminEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(AdminPaths.Faults, AddFaultAsync);
        app.MapDelete(AdminPaths.Faults, ClearFaults);
    }

    private static async Task<IResult> AddFaultAsync(HttpContext http, FaultInjector faults)
    {
        // A caller from elsewhere gets 404, the answer of a path that does not exist, before the
        // body is read.
        if (!IsLoopback(http))
        {
            return Results.NotFound();
        }

        FaultRule? rule;
        try
        {
            rule = await http.Request.ReadFromJsonAsync<FaultRule>(Envelope.JsonOptions, http.RequestAborted);
        }
        catch (JsonException e)
        {
            return Results.BadRequest(e.Message);
        }
        catch (InvalidOperationException e)
        {
            // Not JSON content at all.
            return Results.BadRequest(e.Message);
        }

        // A body holding the JSON literal null parses without an exception, so it has to be
        // refused here.
        if (rule is null)
        {
            return Results.BadRequest("a fault rule is required");
        }

        if (rule.Validate() is { } problem)
        {
            return Results.BadRequest(problem);
        }

        faults.Add(rule);
        return Results.NoContent();
    }

    private static IResult ClearFaults(HttpContext http, FaultInjector faults)
    {
        if (!IsLoopback(http))
        {
            return Results.NotFound();
        }

        faults.Clear();
        return Results.NoContent();
    }

    /// <summary>
    /// A connection with no remote address counts as not loopback.
    /// </summary>
    private static bool IsLoopback(HttpContext http) =>
        http.Connection.RemoteIpAddress is { } address && IPAddress.IsLoopback(address);
}
