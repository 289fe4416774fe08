using System.ComponentModel;
using System.Diagnostics;

namespace Orvio.Desktop.Services;

/// <summary>
/// A desktop has no vendor or battery screens: none of them opens, and the program counts as
/// exempt. The system settings are the desktop's power settings (where sleep is set), started
/// through the desktop environment's own settings program when it has one.
/// </summary>
public sealed class DesktopVendorSettingsService : IVendorSettingsService
{
    // The power settings of each desktop, by the names it gives in XDG_CURRENT_DESKTOP; the
    // programs and their arguments are fixed here, nothing from outside reaches them.
    private static readonly (string Desktop, string Program, string[] Arguments)[] _powerSettings =
    [
        ("GNOME", "gnome-control-center", ["power"]),
        ("UNITY", "gnome-control-center", ["power"]),
        ("CINNAMON", "cinnamon-settings", ["power"]),
        ("KDE", "systemsettings", ["kcm_powerdevilprofilesconfig"]),
        ("XFCE", "xfce4-power-manager-settings", []),
        ("MATE", "mate-power-preferences", []),
        ("LXQT", "lxqt-config-powermanagement", []),
    ];

    private readonly EngineLog _log;
    private readonly Func<string?> _desktop;
    private readonly Func<string, IReadOnlyList<string>, bool> _launch;

    /// <param name="desktop">The desktop's names, as XDG_CURRENT_DESKTOP gives them (colon-separated).</param>
    /// <param name="launch">Starts a program found on the PATH with its arguments; by default a process without a shell.</param>
    public DesktopVendorSettingsService(EngineLog log, Func<string?>? desktop = null, Func<string, IReadOnlyList<string>, bool>? launch = null)
    {
        _log = log;
        _desktop = desktop ?? (static () => Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP"));
        _launch = launch ?? Launch;
    }

    public bool IsIgnoringBatteryOptimizations => true;

    public void RequestIgnoreBatteryOptimization()
    {
    }

    public bool TryOpenScreen(string packageName, string activityClass) => false;

    public bool TryOpenApp(string packageName) => false;

    public bool OpenPhoneSettings()
    {
        var names = (_desktop() ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var name in names)
        {
            foreach (var (desktop, program, arguments) in _powerSettings)
            {
                if (string.Equals(name, desktop, StringComparison.OrdinalIgnoreCase) && _launch(program, arguments))
                {
                    return true;
                }
            }
        }

        _log.Info("No power settings program for this desktop: " + string.Join(":", names));
        return false;
    }

    private bool Launch(string program, IReadOnlyList<string> arguments)
    {
        if (FindOnPath(program) is not { } path)
        {
            return false;
        }

        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            _log.Warning($"The power settings ({program}) could not be started: {e.Message}");
            return false;
        }
    }

    private static string? FindOnPath(string program)
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return folders.Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
    }
}
