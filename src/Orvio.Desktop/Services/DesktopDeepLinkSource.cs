namespace Orvio.Desktop.Services;

/// <summary>
/// Deep links: the one of --link at start, and those a second launch hands over while the
/// program runs (raised on the thread that received them; handlers post to the main thread).
/// </summary>
public sealed class DesktopDeepLinkSource : IDeepLinkSource
{
    public DesktopDeepLinkSource(string? launchUrl)
    {
        LaunchUrl = launchUrl ?? string.Empty;
    }

    public string LaunchUrl { get; }

    public event Action<string>? LinkActivated;

    public void Raise(string url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            LinkActivated?.Invoke(url);
        }
    }
}
