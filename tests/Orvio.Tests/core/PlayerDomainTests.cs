/*
 * Checks the day count, mailing details and reward threshold that PlayerDomain derives from its
 * own properties, the system time and the global settings. xUnit builds a new instance of the
 * class for each case, so every case gets its own EngineHarness, disposed afterwards.
 */
using Orvio.Core;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class PlayerDomainTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The count is daysAgo + 1: 998 days ago gives 999, and 999 gives 1000, where the label loses
    /// its leading 第. Future registrations share the first-day label, though -3 still counts as -2.
    /// </summary>
    [Theory]
    [InlineData(0, "时光元年")]
    [InlineData(-3, "时光元年")]
    [InlineData(1, "第2天")]
    [InlineData(998, "第999天")]
    [InlineData(999, "1000天")]
    public void GetOrvioYearStr_DaysSinceRegistration_CountsTheRegistrationDayAsDayOne(int daysAgo, string label)
    {
        // Late in the evening: whole calendar days count, not 24-hour spans.
        var sut = new PlayerDomain { CreateTime = TimeTools.GetSystemTime().Date.AddDays(-daysAgo).AddHours(23.5) };

        Assert.Equal((daysAgo + 1, label), (sut.GetOrvioDays(), sut.GetOrvioYearStr()));
    }

    /// <summary>
    /// A phone of one space counts as unfilled, like null or empty.
    /// </summary>
    [Theory]
    [InlineData("林晚", "13800001234", "杭州市", true)]
    [InlineData("林晚", " ", "杭州市", false)]
    [InlineData(null, "13800001234", "杭州市", false)]
    [InlineData("林晚", "13800001234", "", false)]
    public void IsMailFull_Details_TrueOnlyWhenAllThreeAreFilled(string? addressee, string? phone, string? address, bool full) =>
        Assert.Equal(full, new PlayerDomain { Addressee = addressee, Phone = phone, Address = address }.IsMailFull());

    [Theory]
    [InlineData(6, 7, false)]
    [InlineData(7, 7, true)]
    [InlineData(3, 3, true)]
    public void IsEnoughReward_TimeCoins_ComparedWithTheConfiguredThreshold(int coins, int threshold, bool enough)
    {
        // Must be set before the call, since the threshold comes from this shared instance;
        // reaching it exactly is enough.
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { TimeCoinThreshold = threshold };

        Assert.Equal(enough, new PlayerDomain { TimePrana = coins }.IsEnoughReward());
    }
}
