namespace Orvio.Desktop.Services;

/// <summary>A desktop has no vendor or battery screens: nothing opens, and the program counts as exempt.</summary>
public sealed class DesktopVendorSettingsService : IVendorSettingsService
{
    public bool IsIgnoringBatteryOptimizations => true;

    public void RequestIgnoreBatteryOptimization()
    {
    }

    public bool TryOpenScreen(string packageName, string activityClass) => false;

    public bool TryOpenApp(string packageName) => false;

    public void OpenPhoneSettings()
    {
    }
}
