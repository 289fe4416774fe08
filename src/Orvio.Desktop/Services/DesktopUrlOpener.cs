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
    // How long xdg-open may take to say it found nothing; one still running has found a browser.
    private static readonly TimeSpan _answerCap = TimeSpan.FromSeconds(10);

    private readonly EngineLog _log;
    private readonly Func<string, bool> _launch;
    private readonly Func<string, Task<bool>> _launchChecked;

    /// <param name="launch">Hands an accepted link to the system; xdg-open by default.</param>
    /// <param name="launchChecked">The same, answering whether something showed it; xdg-open's exit code by default.</param>
    public DesktopUrlOpener(EngineLog log, Func<string, bool>? launch = null, Func<string, Task<bool>>? launchChecked = null)
    {
        _log = log;
        _launch = launch ?? LaunchBrowser;
        _launchChecked = launchChecked ?? (launch is null ? LaunchBrowserChecked : url => Task.FromResult(launch(url)));
    }

    /// <summary>Opens an accepted link and answers whether a browser took it (xdg-open finds none on a bare machine).</summary>
    public async Task<bool> OpenChecked(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            _log.Warning("Refused to open a link that is not an absolute http or https URL: " + url);
            return false;
        }

        return await _launchChecked(url);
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

    private async Task<bool> LaunchBrowserChecked(string url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            var errors = process.StandardError.ReadToEndAsync();
            using var cap = new CancellationTokenSource(_answerCap);
            try
            {
                await process.WaitForExitAsync(cap.Token);
            }
            catch (OperationCanceledException)
            {
                return true;
            }

            if (process.ExitCode == 0)
            {
                return true;
            }

            _log.Warning($"No browser opened the link (xdg-open ended with {process.ExitCode}): " + (await errors).ReplaceLineEndings(" ").Trim());
            return false;
        }
        catch (Win32Exception e)
        {
            _log.Warning("The browser could not be started (is xdg-utils installed?): " + e.Message);
            return false;
        }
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
