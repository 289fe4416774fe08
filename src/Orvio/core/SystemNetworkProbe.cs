using System.Net.NetworkInformation;

namespace Orvio.Core;

/// <summary>
/// The desktop's network test: some network interface other than loopback is up. An API host
/// on this machine is always reachable, so with one the answer is always yes. The test costs
/// about a millisecond, little enough for every uncached question.
/// </summary>
public sealed class SystemNetworkProbe : INetworkProbe
{
    private readonly bool _hostIsLocal;

    /// <param name="apiHost">The API host's base address; null when not known.</param>
    public SystemNetworkProbe(string? apiHost = null)
    {
        _hostIsLocal = Uri.TryCreate(apiHost, UriKind.Absolute, out var uri) && uri.IsLoopback;
    }

    /// <summary>The API host it was made for is on this machine.</summary>
    internal bool HostIsLocal => _hostIsLocal;

    public bool IsNetworkAvailable()
    {
        if (_hostIsLocal)
        {
            return true;
        }

        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            // The system would not say: let the request itself find out.
            return true;
        }
    }
}
