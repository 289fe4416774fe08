/*
 * Checks how an ad's eCPM text becomes a revenue event sent to two places, attribution and
 * analytics. Each test calls AdsRevenueEvent.Report and then reads what the harness's fake
 * services recorded. The constructor sets the player's id after the harness exists, because the
 * expected user digest is computed from that same id.
 */
using Orvio.Core;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class AdsRevenueEventTests : IDisposable
{
    private const string UserId = "2026122799887766";

    private readonly EngineHarness _harness = new();

    public AdsRevenueEventTests()
    {
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId };
    }

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData("1500", 1L)]
    [InlineData("999.99", 0L)]
    [InlineData("2100.5", 2L)]
    [InlineData("123456", 123L)]
    [InlineData("-1500", -1L)]
    [InlineData(null, 0L)]
    [InlineData("", 0L)]
    public void Report_Ecpm_ValuesTheEventByThousandsTruncated(string? ecpm, long value)
    {
        // The value is the eCPM divided by 1000 and cut toward zero: 999.99 gives 0, and -1500
        // gives -1 where rounding down would give -2. Null and empty text count as 0 and are still
        // reported.
        Assert.True(AdsRevenueEvent.Report(ecpm, "952731046", "net-a"));

        var point = Assert.Single(_harness.Services.FakeAttribution.EffectPoints);
        var hash = UserIdHash.Of(UserId)!;
        Assert.Equal(("AdsRevenue", value), (point.Name, point.Value));
        Assert.Equal(new Dictionary<string, string> { ["adn"] = "net-a", ["pid"] = "952731046", ["userid"] = hash }, point.Extras);
        var tracked = Assert.Single(_harness.Services.FakeAnalytics.Events);
        Assert.Equal("AdsRevenue", tracked.Name);
        Assert.Equal(new Dictionary<string, string> { ["adn"] = "net-a", ["pid"] = "952731046", ["userid"] = hash, ["revenue"] = value.ToString(System.Globalization.CultureInfo.InvariantCulture) }, tracked.Extras);

        // The id itself never leaves: a digest stands for it.
        Assert.DoesNotContain(UserId, hash, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("1e400")]
    [InlineData("1e30")]
    public void Report_EcpmNotANumber_LogsAndReportsNothing(string ecpm)
    {
        // 1e30 parses as a number, but a thousandth of it is far beyond what a long holds, so it
        // is refused like plain text.
        Assert.False(AdsRevenueEvent.Report(ecpm, "952731046", "net-a"));

        Assert.Empty(_harness.Services.FakeAttribution.EffectPoints);
        Assert.Empty(_harness.Services.FakeAnalytics.Events);
        Assert.Single(_harness.Errors);
    }
}
