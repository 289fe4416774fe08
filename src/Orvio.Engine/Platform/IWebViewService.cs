namespace Orvio.Engine;

/// <summary>
/// Shows a web page (the user terms, the privacy policy) full-screen in a fresh view, cookies
/// and cache cleared, under a navigation bar with a title. A desktop opens the system browser
/// instead. Only URLs that <see cref="UrlPolicy.IsOpenable"/> accepts are shown; any other is
/// refused and logged. Main thread only.
/// </summary>
public interface IWebViewService
{
    void Open(string url, string title, Color navigationBarColor);

    /// <summary>
    /// Shows the page like <see cref="Open"/> and answers, once that is known, whether it could be
    /// shown: false when it was refused or nothing could show it (a desktop without a browser).
    /// </summary>
    Task<bool> TryOpen(string url, string title, Color navigationBarColor)
    {
        Open(url, title, navigationBarColor);
        return Task.FromResult(UrlPolicy.IsOpenable(url));
    }
}
