/*
 * Scripts deep links for tests: LaunchUrl is plain settable state, while Raise calls the
 * subscribers of LinkActivated synchronously, on the caller's thread.
 */
using Orvio.Engine;

namespace Orvio.Testing;

public sealed class FakeDeepLinkSource : IDeepLinkSource
{
    public string LaunchUrl { get; set; } = string.Empty;

    public int SubscriberCount => LinkActivated?.GetInvocationList().Length ?? 0;

    public event Action<string>? LinkActivated;

    /// <summary>A link arriving while the program runs.</summary>
    public void Raise(string url) => LinkActivated?.Invoke(url);
}
