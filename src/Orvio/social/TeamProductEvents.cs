namespace Orvio.Social;

/// <summary>The product events of the team and challenge pages: the team's or round's id under "did" and the user's one-way hash under "userid".</summary>
public static class TeamProductEvents
{
    public static void Report(string name, string? teamId)
    {
        var extras = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["did"] = teamId ?? string.Empty,
            ["userid"] = UserIdHash.Of(PlayerManager.Instance.BaseData?.Id) ?? string.Empty,
        };
        var services = GameEngine.Current.Services;
        services.Attribution.ReportEffectPoint(name, 1, extras);
        services.Analytics.TrackEvent(name, extras);
    }
}
