using System.ComponentModel;
using System.Diagnostics;

namespace Orvio.Desktop.Services;

/// <summary>
/// Opens links in the system browser through xdg-open, with the link as its only argument (no
/// shell). Only what <see cref="UrlPolicy.IsOpenable"/> accepts is handed on; the rest is refused
/// and logged.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly EngineLog _log;
    private readonly Func<string, bool> _launch;

    /// <param name="launch">Hands an accepted link to the system; xdg-open by default.</param>
    public DesktopUrlOpener(EngineLog log, Func<string, bool>? launch = null)
    {
        _log = log;
        _launch = launch ?? LaunchBrowser;
    }

    public bool Open(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            _log.Warning("Refused to open a link that is not an absolute http or https URL: " + url);
            return false;
        }

        return _launch(url);
    }

    private bool LaunchBrowser(string url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            _log.Warning("The browser could not be started (is xdg-utils installed?): " + e.Message);
            return false;
        }
    }
}
