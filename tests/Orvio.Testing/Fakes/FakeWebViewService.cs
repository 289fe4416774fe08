using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>Records the pages asked for; like the real view it shows only what <see cref="UrlPolicy"/> accepts.</summary>
public sealed class FakeWebViewService : IWebViewService
{
    private readonly EngineLog? _log;

    public FakeWebViewService(EngineLog? log = null)
    {
        _log = log;
    }

    public List<(string Url, string Title, Color NavigationBarColor)> Opened { get; } = [];

    public List<string> Refused { get; } = [];

    /// <summary>Nothing can show a page (a desktop without a browser): <see cref="TryOpen"/> answers false.</summary>
    public bool CannotShow { get; set; }

    public Task<bool> TryOpen(string url, string title, Color navigationBarColor)
    {
        Open(url, title, navigationBarColor);
        return Task.FromResult(!CannotShow && UrlPolicy.IsOpenable(url));
    }

    public void Open(string url, string title, Color navigationBarColor)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            Refused.Add(url);
            _log?.Warning("Web view refused a page that is not an absolute http or https URL: " + url);
            return;
        }

        Opened.Add((url, title, navigationBarColor));
    }
}
