namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// A group of API endpoints (one file per feature). The host finds every class that implements
/// this and calls its <see cref="Map"/> on the API route group, which checks headers and signatures.
/// </summary>
public interface IApiEndpoints
{
    static abstract void Map(IEndpointRouteBuilder api);
}
