using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Vendor screens as a test scripts them: only the entries in <see cref="Startable"/> open
/// ("package/activity" for a screen, the bare package for an app). Every attempt is recorded
/// in the same form, in order.
/// </summary>
public sealed class FakeVendorSettingsService : IVendorSettingsService
{
    public bool IsIgnoringBatteryOptimizations { get; set; } = true;

    public HashSet<string> Startable { get; } = [];

    public List<string> Attempts { get; } = [];

    public int IgnoreBatteryOptimizationRequests { get; private set; }

    public int PhoneSettingsOpenCount { get; private set; }

    public void RequestIgnoreBatteryOptimization() => IgnoreBatteryOptimizationRequests++;

    public bool TryOpenScreen(string packageName, string activityClass) => Attempt($"{packageName}/{activityClass}");

    public bool TryOpenApp(string packageName) => Attempt(packageName);

    /// <summary>What <see cref="OpenPhoneSettings"/> answers.</summary>
    public bool PhoneSettingsOpen { get; set; } = true;

    public bool OpenPhoneSettings()
    {
        PhoneSettingsOpenCount++;
        return PhoneSettingsOpen;
    }

    private bool Attempt(string entry)
    {
        Attempts.Add(entry);
        return Startable.Contains(entry);
    }
}
