namespace Orvio.Focus;

/// <summary>The product events of the focus and garden pages: each carries the user's one-way hash under "userid".</summary>
internal static class FocusEvents
{
    /// <summary>A fresh set of extras holding the user's hash; a caller may add its own keys.</summary>
    public static Dictionary<string, string> UserExtras() => new(StringComparer.Ordinal)
    {
        ["userid"] = UserIdHash.Of(PlayerManager.Instance.BaseData?.Id) ?? string.Empty,
    };

    /// <summary>The extras of a garden event: the user's hash and the flower under "fid".</summary>
    public static Dictionary<string, string> FlowerExtras(string? flowerId)
    {
        var extras = UserExtras();
        extras["fid"] = flowerId ?? string.Empty;
        return extras;
    }

    /// <summary>Reports <paramref name="name"/> to attribution with <paramref name="value"/>, and to analytics unless told not to.</summary>
    public static void Report(PlatformServices services, string name, Dictionary<string, string> extras, long value = 1, bool analytics = true)
    {
        services.Attribution.ReportEffectPoint(name, value, extras);
        if (analytics)
        {
            services.Analytics.TrackEvent(name, extras);
        }
    }
}
