/*
 * Checks the address overrides that RunSettings lays over the embedded build settings. Tests write
 * through RunSettings.Instance and read the outcome through the static Settings, since that is
 * where the override has to show. Overrides belong to one engine run and can be cleared with null.
 */
using Orvio.Core;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class RunSettingsTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Overrides_Set_ReplaceOnlyTheirAddressesInTheBuildSettings()
    {
        // The embedded values are the yardstick for settings that no override touches.
        var built = Settings.Embedded;
        var sut = CreateSut();

        sut.ApiHost = "http://127.0.0.1:5123";
        sut.FirstTimeSiteUrl = "http://127.0.0.1:5123/time";

        Assert.Equal("http://127.0.0.1:5123", Settings.HostDomain);
        Assert.Equal("http://127.0.0.1:5123/time", Settings.Build.FirstTimeSiteUrl);
        Assert.Equal(built.SecondTimeSiteUrl, Settings.Build.SecondTimeSiteUrl);
        Assert.Equal(built.AppId, Settings.AppId);
        Assert.Equal(built.CredentialPassword, Settings.CredentialPassword);
    }

    [Fact]
    public void Overrides_Cleared_GiveTheBuiltInAddressesBack()
    {
        var sut = CreateSut();
        sut.ApiHost = "http://127.0.0.1:5123";
        sut.SecondTimeSiteUrl = "http://127.0.0.1:5123/time/second";

        sut.ApiHost = null;
        sut.SecondTimeSiteUrl = null;

        // Same, not Equal: with no override left, Build hands out the embedded object itself.
        Assert.Same(Settings.Embedded, Settings.Build);
    }

    [Fact]
    public void Overrides_NextRun_StartWithout()
    {
        CreateSut().ApiHost = "http://127.0.0.1:5123";
        // Ends the first run with its override still set, so the next harness shows whether it
        // leaks over.
        _harness.Engine.Dispose();

        using var next = new EngineHarness();

        Assert.Equal(Settings.Embedded.HostDomain, Settings.HostDomain);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5123/")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("127.0.0.1:5123")]
    public void ApiHost_NotAnAbsoluteAddressWithoutTrailingSlash_IsRefusedAndTheOldOneStays(string host)
    {
        var sut = CreateSut();
        sut.ApiHost = "http://127.0.0.1:5123";

        // The cases are a trailing slash, a scheme other than http and a missing scheme. The
        // setter must throw before it stores anything, or the earlier host would be lost.
        Assert.Throws<ArgumentException>(() => sut.ApiHost = host);
        Assert.Equal("http://127.0.0.1:5123", Settings.HostDomain);
    }

    /// <summary>
    /// A file address is absolute too, so a check for absoluteness alone would let it through.
    /// </summary>
    [Fact]
    public void TimeSite_NotAWebAddress_IsRefused() =>
        Assert.Throws<ArgumentException>(() => CreateSut().FirstTimeSiteUrl = "file:///etc/hosts");

    [Fact]
    public void NetworkProbe_Default_FollowsTheApiHostSetBeforeItsFirstUse()
    {
        // The network state may come to life before the run's host is known.
        var network = NetworkManager.Instance;

        // The order matters: the manager exists first, the host is set next, and Probe is read
        // last. A probe that took its host when the manager was created would miss the override.
        CreateSut().ApiHost = "http://127.0.0.1:5123";

        var probe = Assert.IsType<SystemNetworkProbe>(network.Probe);
        Assert.True(probe.HostIsLocal);
    }

    private static RunSettings CreateSut() => RunSettings.Instance;
}
