namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// Stand-ins for the two public time sites: a HEAD answered with nothing but the date header. They sit outside
/// the API guard, since the client sends them none of its API headers.
/// </summary>
public static class TimeEndpoints
{
    public const string FirstSite = "/time";
    public const string SecondSite = "/time/second";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapMethods(FirstSite, [HttpMethods.Head], () => Results.Ok());
        app.MapMethods(SecondSite, [HttpMethods.Head], () => Results.Ok());
    }
}
