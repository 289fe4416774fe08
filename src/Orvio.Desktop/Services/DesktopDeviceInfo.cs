using System.Reflection;

namespace Orvio.Desktop.Services;

/// <summary>The desktop as a device: model "Desktop", the version of this program's assembly.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public const string DesktopApplicationId = "com.orvio.desktop";

    public DesktopDeviceInfo(string? applicationId = null)
    {
        ApplicationId = string.IsNullOrWhiteSpace(applicationId) ? DesktopApplicationId : applicationId;
        var assembly = typeof(DesktopDeviceInfo).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        // The build appends "+" and the source revision; the program's version is what comes before.
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        AppVersion = plus >= 0 ? version[..plus] : version;
    }

    public string Model => "Desktop";

    public string AppVersion { get; }

    public string ApplicationId { get; }

    public string ProductName => "Orvio";
}
