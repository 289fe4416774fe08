namespace Orvio.Desktop.Services;

/// <summary>
/// Install attribution as JSON lines in the data folder (reports/attribution.jsonl). A desktop
/// install comes from nowhere: there is no install data and no wake-up (links come through
/// <see cref="DesktopDeepLinkSource"/>).
/// </summary>
public sealed class DesktopAttributionService : IAttributionService
{
    private readonly JsonLinesFile _file;

    public DesktopAttributionService(JsonLinesFile file)
    {
        _file = file;
    }

    public bool IsReady => true;

    public event Action<InstallData> WakeUp
    {
        add { }
        remove { }
    }

    // The advertising id stays out of the file: a desktop has none, and ids are not written whole.
    public void Configure(string? advertisingId, bool adsEnabled) =>
        _file.Append("configure", w => w.WriteBoolean("adsEnabled", adsEnabled));

    public void Initialize() => _file.Append("initialize");

    public Task<InstallData?> RequestInstallDataAsync(TimeSpan timeout) => Task.FromResult<InstallData?>(null);

    public void ReportEffectPoint(string name, long value, IReadOnlyDictionary<string, string> extras) => _file.Append("effectPoint", w =>
    {
        w.WriteString("name", name);
        w.WriteNumber("value", value);
        JsonLinesFile.WriteMap(w, "extras", extras);
    });

    public void ReportRegister() => _file.Append("register");

    public void ReportShare(string shareCode, string platform) => _file.Append("share", w =>
    {
        w.WriteString("shareCode", shareCode);
        w.WriteString("platform", platform);
    });
}
