/*
 * Answers device and app identity from settable properties, so tests read the same values on any
 * machine.
 */
using Orvio.Engine;

namespace Orvio.Testing;

public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string Model { get; set; } = "Fake Phone";

    public string AppVersion { get; set; } = "1.2.3";

    public string ApplicationId { get; set; } = "com.orvio.test";

    public string ProductName { get; set; } = "Orvio";
}
