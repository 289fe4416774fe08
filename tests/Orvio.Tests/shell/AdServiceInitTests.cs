/*
 * Checks the start-up of the ad and analytics services and the user segment sent to the ad
 * service. The constructor sets the player and the global settings that AdServiceInit reads, so
 * they are in place before a test calls it; the harness supplies fake services that record each
 * call.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class AdServiceInitTests : IDisposable
{
    private const string UserId = "2026122799887766";

    private readonly EngineHarness _harness = new();

    public AdServiceInitTests()
    {
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { MediationAppId = "1234567", InstallChannel = "huawei", SubChannel = "spring" };
    }

    private FakeRewardedVideoService Ads => _harness.Services.FakeRewardedVideo;

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void InitAds_CalledAtEachStart_StartsTheServiceOnceAndSetsTheUsersSegment()
    {
        var sut = CreateSut();

        sut.InitAds();
        sut.InitAds();

        Assert.Equal([("1234567", _harness.Services.DeviceInfo.ProductName)], Ads.Initializations);
        // The segment goes out on every call, unlike the initialization. Its channels are null
        // although the settings hold both, because InitAds sends the user alone; SetSegment is
        // what adds them.
        Assert.Equal([(UserId, null, null), (UserId, null, null)], Ads.Segments);
    }

    [Fact]
    public void InitAds_ServiceFails_LogsTheErrorAndReturns()
    {
        // Swapped in before InitAds runs, so that the call meets the failing service.
        _harness.Services.RewardedVideo = new FailingAds();

        CreateSut().InitAds();

        var line = Assert.Single(_harness.Errors);
        // Only the start of the line is compared, since more text follows the exception's message.
        Assert.StartsWith("广告服务初始化失败：the SDK is missing; ", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "Unknown")]
    [InlineData(" ", "Unknown")]
    [InlineData("huawei", "huawei")]
    public void InitAnalytics_Channel_StartsTheServiceOnceWithTheChannelOrUnknown(string? channel, string expected)
    {
        var sut = CreateSut();

        sut.InitAnalytics(channel);
        // The second call must change nothing: neither another start nor the channel "again" may
        // appear, and the log line stays single.
        sut.InitAnalytics("again");

        Assert.Equal([(Settings.LogAppId, expected)], _harness.Services.FakeAnalytics.Starts);
        Assert.Single(_harness.LogLines, l => l.Type == LogType.Log && l.Message == "统计服务初始化");
    }

    [Fact]
    public void SetSegment_AttributionKnown_SendsTheUserAndBothChannels()
    {
        // Works without InitAds having been called first.
        CreateSut().SetSegment();

        Assert.Equal([(UserId, "huawei", "spring")], Ads.Segments);
    }

    private static AdServiceInit CreateSut() => AdServiceInit.Instance;

    /// <summary>
    /// Throws from Initialize alone; the other methods do nothing, so the logged error can only
    /// stem from the initialization.
    /// </summary>
    private sealed class FailingAds : IRewardedVideoService
    {
        public bool IsReady => false;

        public void Initialize(string appId, string appName) => throw new InvalidOperationException("the SDK is missing");

        public void SetUserSegment(string? userId, string? channel, string? subChannel)
        {
        }

        public void ApplyPrivacySettings(AdPrivacySettings settings)
        {
        }

        public void Load(RewardedVideoRequest request, IRewardedVideoLoadListener listener)
        {
        }

        public void Show(IRewardedVideoShowListener listener)
        {
        }

        public string? GetAdvertisingId() => null;
    }
}
