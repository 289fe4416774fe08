using System.Globalization;
using Orvio.Focus;

namespace Orvio.Shell;

/// <summary>
/// The product event "AdsRevenue" of one ad-backed claim: valued by the video's eCPM divided by
/// 1000 and truncated, with the network ("adn") and the placement ("pid"); the analytics
/// service also gets the value as "revenue".
/// </summary>
public static class AdsRevenueEvent
{
    public const string Name = "AdsRevenue";

    /// <summary>
    /// Reports the event to the install-attribution service, then to the analytics service. An
    /// eCPM that is not a finite number is logged and nothing is reported; false then.
    /// </summary>
    public static bool Report(string? ecpm, string? slotId, string? networkName)
    {
        if (!TryValueOf(ecpm, out var value))
        {
            GameEngine.CurrentOrNull?.Log.Error("AdsRevenue: the eCPM is not a number: " + ecpm);
            return false;
        }

        var services = GameEngine.Current.Services;
        var extras = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["adn"] = networkName ?? string.Empty,
            ["pid"] = slotId ?? string.Empty,
            ["userid"] = UserIdHash.Of(PlayerManager.Instance.BaseData?.Id) ?? string.Empty,
        };
        services.Attribution.ReportEffectPoint(Name, value, extras);
        extras["revenue"] = value.ToString(CultureInfo.InvariantCulture);
        services.Analytics.TrackEvent(Name, extras);
        return true;
    }

    /// <summary>
    /// Counts one ad-backed claim for its flower (when it has one) and in all, then reports it.
    /// The video itself was counted for today when it was shown. Failures are only logged: the
    /// counting never holds a claim up.
    /// </summary>
    public static void CountClaim(FlowerDomain? flower, string? ecpm, string? ritId, string? adnName)
    {
        try
        {
            if (!string.IsNullOrWhiteSpace(flower?.Id))
            {
                flower.IncreaseAdsTimesToday();
            }

            GlobalSettingsManager.Instance.UpdateData(static s => s.AdsCount++);
            Report(ecpm, ritId, adnName);
        }
        catch (Exception exception)
        {
            GameEngine.Current.Log.Exception(exception);
        }
    }

    /// <summary>The eCPM text as a decimal number over 1000, truncated toward zero; a missing or blank text is 0.</summary>
    internal static bool TryValueOf(string? ecpm, out long value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(ecpm))
        {
            return true;
        }

        if (!double.TryParse(ecpm, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
        {
            return false;
        }

        var thousandths = Math.Truncate(number / 1000);
        if (thousandths is >= long.MaxValue or <= long.MinValue)
        {
            return false;
        }

        value = (long)thousandths;
        return true;
    }
}
