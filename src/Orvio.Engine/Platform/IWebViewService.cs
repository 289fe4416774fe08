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
}
