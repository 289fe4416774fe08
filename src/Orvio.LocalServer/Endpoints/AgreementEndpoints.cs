using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The user agreement: the consent the client reports once the user accepted it.</summary>
public sealed class AgreementEndpoints : IApiEndpoints
{
    public const string SignedPath = "/core/user/signed";

    public static void Map(IEndpointRouteBuilder api) => api.MapGet(SignedPath, Signed);

    /// <summary>Keeps the time of the first consent; a repeated one is counted, never moves it. Nothing is read from the reply.</summary>
    private static EnvelopeResult Signed(HttpContext http, ServerState state, TimeProvider time)
    {
        var caller = ApiCaller.Get(http);
        var now = time.GetUtcNow();
        state.WithFeature<AgreementState>(caller.UserId, agreement =>
        {
            agreement.SignedAt ??= now;
            agreement.SignedCount++;
        });
        return Envelope.Success();
    }
}
