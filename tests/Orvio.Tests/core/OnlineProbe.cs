using Orvio.Core;

namespace Orvio.Tests.Core;

/// <summary>A network that is always there, so store tests reach the in-process API without asking the machine.</summary>
internal sealed class OnlineProbe : INetworkProbe
{
    public bool IsNetworkAvailable() => true;
}
