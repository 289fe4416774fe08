namespace Orvio.Engine;

/// <summary>
/// Deep links: the one the program was started with (a launcher shortcut, or a desktop's
/// <c>--link</c>) and those that arrive while it runs. Links are outside input.
/// </summary>
public interface IDeepLinkSource
{
    /// <summary>The link the program was started with; empty when none.</summary>
    string LaunchUrl { get; }

    /// <summary>
    /// Raised with each link that arrives while the program runs. May be raised on any thread:
    /// a handler posts to the main-thread context before it touches state.
    /// </summary>
    event Action<string> LinkActivated;
}
