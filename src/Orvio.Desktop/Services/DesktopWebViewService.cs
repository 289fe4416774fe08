namespace Orvio.Desktop.Services;

/// <summary>Web pages open in the system browser; the title and bar colour have nowhere to go.</summary>
public sealed class DesktopWebViewService : IWebViewService
{
    private readonly DesktopUrlOpener _opener;

    public DesktopWebViewService(DesktopUrlOpener opener)
    {
        _opener = opener;
    }

    public void Open(string url, string title, Color navigationBarColor) => _opener.Open(url);

    public Task<bool> TryOpen(string url, string title, Color navigationBarColor) => _opener.OpenChecked(url);
}
