namespace Orvio.Engine;

/// <summary>
/// The system screens that let the program keep running in the background: the phone makers'
/// own auto-start and power-manager screens, the battery-optimisation exemption and the
/// phone's settings. A desktop has none of the phone's screens: they never open, the program
/// counts as already exempt, and the system settings are its power settings. Main thread only.
/// </summary>
public interface IVendorSettingsService
{
    /// <summary>Whether the program is exempt from battery optimisation (true where there is none).</summary>
    bool IsIgnoringBatteryOptimizations { get; }

    /// <summary>Asks the system to exempt the program from battery optimisation; nothing is reported back.</summary>
    void RequestIgnoreBatteryOptimization();

    /// <summary>
    /// Starts one screen of another app, named by package and activity class (a class
    /// beginning with "." is relative to the package). False when it could not be started.
    /// </summary>
    bool TryOpenScreen(string packageName, string activityClass);

    /// <summary>Starts an app's launch screen by package name. False when it could not be started.</summary>
    bool TryOpenApp(string packageName);

    /// <summary>
    /// Opens the system's settings: the phone's settings, or on a desktop its power settings
    /// (where sleep is set). False where there are none to open.
    /// </summary>
    bool OpenPhoneSettings();
}
