namespace Orvio.Desktop.Services;

/// <summary>Web pages open in the system browser; the title and bar colour have nowhere to go.</summary>
public sealed class DesktopWebViewService : IWebViewService
{
    private readonly IUrlOpener _opener;

    public DesktopWebViewService(IUrlOpener opener)
    {
        _opener = opener;
    }

    public void Open(string url, string title, Color navigationBarColor) => _opener.Open(url);
}
