using Orvio.Core;
using Orvio.LocalServer.Endpoints;

namespace Orvio.Desktop;

/// <summary>
/// Starts the application in the window: it talks to the server the command line named; with the
/// bundled stand-in server, the server's own time sites and policy pages stand in for the public ones.
/// </summary>
public sealed class OrvioEntry : IApplicationEntry
{
    public void Start(GameEngine engine, LaunchOptions launch, Action quit)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var local = launch.LocalServer ? launch.ApiHost : null;
        OrvioApp.Start(engine, new AppLaunch
        {
            ApiHost = launch.ApiHost,
            FirstTimeSiteUrl = local is null ? null : local + TimeEndpoints.FirstSite,
            SecondTimeSiteUrl = local is null ? null : local + TimeEndpoints.SecondSite,
            UserPolicyUrl = local is null ? null : local + PolicyPages.UserTermsPath,
            PrivacyPolicyUrl = local is null ? null : local + PolicyPages.PrivacyPolicyPath,
            Quit = quit,
        });
    }
}
