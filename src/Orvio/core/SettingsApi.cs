namespace Orvio.Core;

/// <summary>The settings store's calls: the configuration, the runner boards' top three and the install attribution.</summary>
public static class SettingsApi
{
    public const string ConfigPath = "/global/config";
    public const string AttributionPath = "/core/attribution/source";
    public const string RunnerTopPath = "/core/runner/top3";

    /// <summary>The configuration changed since <paramref name="version"/> (everything without one).</summary>
    public static Task<ResponseBody<ConfigReply>> Config(bool tips, string? version) =>
        OrvioRequest.GetReply<ConfigReply>(ConfigPath, new RequestOptions
        {
            Tips = tips,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal) { ["version"] = version },
        });

    public static Task<ResponseBody<RunnerTopReply>> RunnerTop3() =>
        OrvioRequest.GetReply<RunnerTopReply>(RunnerTopPath, RequestOptions.Quiet);

    /// <summary>Who installed or woke the program, and on what device; silent.</summary>
    public static Task<ResponseBody<NoReply>> Attribution(GlobalSettings settings, string deviceModel)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var form = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["wakeupBy"] = settings.WakeupBy,
            ["installBy"] = settings.InstallBy,
            ["installChannel"] = settings.InstallChannel,
            ["did"] = settings.Did,
            ["iid"] = settings.Iid,
            ["oaid"] = settings.Oaid,
            ["deviceModel"] = deviceModel,
        };
        return OrvioRequest.PostReply<NoReply>(AttributionPath, form, RequestOptions.Quiet);
    }
}
