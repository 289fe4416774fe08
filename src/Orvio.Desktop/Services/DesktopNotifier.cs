using System.ComponentModel;
using System.Diagnostics;

namespace Orvio.Desktop.Services;

/// <summary>
/// The desktop's own notifications through notify-send, where it is installed. Started with fixed
/// arguments, never through a shell; the texts follow "--" so none can pass for an option.
/// </summary>
public sealed class DesktopNotifier
{
    private static readonly TimeSpan _cap = TimeSpan.FromSeconds(10);

    private readonly EngineLog _log;
    private readonly string? _executable;
    private bool _failureLogged;

    /// <param name="executable">The notify-send program, or null for none (the banner alone).</param>
    public DesktopNotifier(EngineLog log, string? executable)
    {
        _log = log;
        _executable = executable;
    }

    /// <summary>The desktop's notify-send when it is on the PATH.</summary>
    public static DesktopNotifier FromPath(EngineLog log) => new(log, FindOnPath("notify-send"));

    public bool IsAvailable => _executable is not null;

    public void Send(string title, string text)
    {
        if (_executable is null)
        {
            return;
        }

        var start = new ProcessStartInfo(_executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--app-name=Orvio");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(string.IsNullOrEmpty(title) ? " " : title);
        start.ArgumentList.Add(text ?? string.Empty);
        try
        {
            var process = Process.Start(start);
            if (process is not null)
            {
                // Without a notification daemon it may wait for the session bus; it must not linger.
                _ = ReapAsync(process);
            }
        }
        catch (Win32Exception e)
        {
            if (!_failureLogged)
            {
                _failureLogged = true;
                _log.Warning("The desktop notification could not be sent: " + e.Message);
            }
        }
    }

    internal static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (Path.IsPathFullyQualified(candidate) && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static async Task ReapAsync(Process process)
    {
        using (process)
        {
            using var timeout = new CancellationTokenSource(_cap);
            try
            {
                // Its complaints (no session bus, say) are not ours to show.
                var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
                var errors = process.StandardError.ReadToEndAsync(timeout.Token);
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                await Task.WhenAll(output, errors).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                    // It ended meanwhile.
                }
            }
        }
    }
}
