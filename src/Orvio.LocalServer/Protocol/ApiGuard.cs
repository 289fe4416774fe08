using System.Globalization;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Protocol;

/// <summary>
/// Checks every API request before its endpoint runs: the fixed headers, then (except on the login) the
/// session named by the bearer token, the signature and its time stamp, and that "u" belongs to the session.
/// Refusals are envelopes with HTTP 200, as the client expects for every business outcome.
/// </summary>
/// <remarks>
/// Codes: not our client's headers, or a "u" of another user, is 8009 (a re-login would not help); no
/// session or an expired user is 9001; a wrong or missing signature is 9003, so the client logs in again
/// and gets a fresh signing value, which repairs a client whose stored value went stale; a time stamp too
/// far from the server clock is 8010, which makes the client re-sync its clock from our date header.
/// Nonces are not checked for reuse: the client repeats a POST's nonce on a retry by design.
/// </remarks>
internal sealed class ApiGuard(ServerState state, LocalServerOptions options, TimeProvider time, ILogger<ApiGuard> logger) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var refusal = CheckFixedHeaders(http.Request);
        if (refusal is null && http.GetEndpoint()?.Metadata.GetMetadata<NoSessionRequired>() is null)
        {
            try
            {
                refusal = CheckSession(http);
            }
            catch (Exception e) when (!http.RequestAborted.IsCancellationRequested)
            {
                return RequestTransaction.Fail(logger, http, e);
            }
        }

        if (refusal is not null)
        {
            // Path and code only: tokens, signatures and ids stay out of the log.
            logger.LogInformation("Refused {Path}: {Code} {Reason}", http.Request.Path.Value, refusal.Code, refusal.Msg);
            return refusal;
        }

        return await next(context);
    }

    private EnvelopeResult? CheckFixedHeaders(HttpRequest request)
    {
        foreach (var name in (string[])["hv", "aid", "hp"])
        {
            if (string.IsNullOrWhiteSpace(request.Headers[name].ToString()))
            {
                return Envelope.Failure(ResultCodes.AccessDenied, $"missing header {name}");
            }
        }

        var appId = request.Headers["aid"].ToString();
        if (appId.Length != 12 || !appId.All(char.IsAsciiLetterOrDigit)
            || (options.AppId is not null && !string.Equals(appId, options.AppId, StringComparison.Ordinal)))
        {
            return Envelope.Failure(ResultCodes.AccessDenied, "unknown application id");
        }

        return BearerToken.HasScheme(request) ? null : Envelope.Failure(ResultCodes.AccessDenied, "missing bearer authorization");
    }

    private EnvelopeResult? CheckSession(HttpContext http)
    {
        var request = http.Request;
        var token = BearerToken.Read(request);
        var (session, user, activityDue) = token is null ? (null, null, false) : state.FindLogin(token);
        if (session is null)
        {
            return Envelope.Failure(ResultCodes.LoginExpired, "not logged in");
        }

        if (user is null)
        {
            return Envelope.Failure(ResultCodes.LoginExpired, "login expired");
        }

        var pairs = SignatureVerifier.ParseQuery(request.QueryString.Value);
        if (CheckSignature(request, pairs, session) is { } refusal)
        {
            return refusal;
        }

        var tail = user.Id[5..];
        if (pairs.Any(p => p.Key == "u" && p.Value != tail))
        {
            return Envelope.Failure(ResultCodes.AccessDenied, "u does not belong to this login");
        }

        ApiCaller.Set(http, new ApiCaller(session));
        if (activityDue)
        {
            RequestTransaction.StampActivityWith(http);
        }

        return null;
    }

    // Every session holds a signing value, so an unsigned request from one is refused like a wrong signature.
    private EnvelopeResult? CheckSignature(HttpRequest request, IReadOnlyList<KeyValuePair<string, string>> pairs, Session session)
    {
        var timestamp = request.Headers["ts"].ToString();
        var nonce = request.Headers["nc"].ToString();
        var signature = request.Headers["sg"].ToString();
        if (timestamp.Length == 0 && nonce.Length == 0 && signature.Length == 0)
        {
            return Envelope.Failure(ResultCodes.CredentialsRejected, "signature required");
        }

        if (!long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || !long.TryParse(nonce, NumberStyles.None, CultureInfo.InvariantCulture, out _)
            || !SignatureVerifier.Verify(nonce, timestamp, pairs, session.SigningValue, signature))
        {
            return Envelope.Failure(ResultCodes.CredentialsRejected, "signature does not match");
        }

        if (options.MaxClockSkew is { } skew)
        {
            var sent = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(seconds, 0, DateTimeOffset.MaxValue.ToUnixTimeSeconds()));
            if ((time.GetUtcNow() - sent).Duration() > skew)
            {
                return Envelope.Failure(ResultCodes.ClockSkew, "设备时间与服务器时间不一致，已重新校准，请再试一次");
            }
        }

        return null;
    }
}
