namespace Orvio.Desktop.Services;

/// <summary>Analytics as JSON lines in the data folder (reports/analytics.jsonl). Main thread only.</summary>
public sealed class DesktopAnalyticsService : IAnalyticsService
{
    private readonly JsonLinesFile _file;

    public DesktopAnalyticsService(JsonLinesFile file)
    {
        _file = file;
    }

    // The desktop stand-in has no service that hands out ids.
    public string? DeviceId => null;

    public string? InstallId => null;

    public void Start(string appId, string channel) => _file.Append("start", w =>
    {
        w.WriteString("appId", appId);
        w.WriteString("channel", channel);
    });

    public void TrackEvent(string name, IReadOnlyDictionary<string, string> extras) => _file.Append("event", w =>
    {
        w.WriteString("name", name);
        JsonLinesFile.WriteMap(w, "extras", extras);
    });
}
