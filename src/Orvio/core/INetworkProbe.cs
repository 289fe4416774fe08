namespace Orvio.Core;

/// <summary>The machine's own answer to "can the network be used now?", asked by <see cref="NetworkManager"/>.</summary>
public interface INetworkProbe
{
    bool IsNetworkAvailable();
}
