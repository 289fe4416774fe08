namespace Orvio.Engine;

/// <summary>Facts about the device and the program; fixed for the run.</summary>
public interface IDeviceInfo
{
    /// <summary>The device's model text as the maker writes it (callers lower-case it to compare).</summary>
    string Model { get; }

    /// <summary>The program's version text, for example "1.2.3".</summary>
    string AppVersion { get; }

    /// <summary>The program's application (package) identifier.</summary>
    string ApplicationId { get; }

    /// <summary>The program's product name, as outside services show it.</summary>
    string ProductName { get; }
}
