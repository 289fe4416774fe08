using Orvio.Core;

namespace Orvio.Social;

/// <summary>The team calls the stores and the focus page make: the own teams, a lookup by share code, a team's action log and the focus report.</summary>
public static class TeamApi
{
    public const string MyPath = "/core/dao/range";
    public const string CodePath = "/core/dao/range/code";
    public const string LogPath = "/core/dao/range/log";
    public const string ReportPath = "/core/dao/range/log/report";

    public static Task<ResponseBody<DataListReply<DaoRangeDomain>>> My(bool tips) =>
        OrvioRequest.GetReply<DataListReply<DaoRangeDomain>>(MyPath, RequestOptions.Tipped(tips));

    /// <summary>The team with this share code; with tips.</summary>
    public static Task<ResponseBody<CodeLookupReply<DaoRangeDomain>>> ByCode(string code) => CodeLookup<DaoRangeDomain>(CodePath, code);

    /// <summary>The team's action log, oldest line first; silent, and dropped once <paramref name="owner"/>'s page is gone.</summary>
    public static Task<ResponseBody<TextListReply>> Log(string? teamId, Component owner) =>
        OrvioRequest.GetReply<TextListReply>(LogPath, new RequestOptions
        {
            Query = new Dictionary<string, string?>(StringComparer.Ordinal) { ["id"] = teamId },
            Owner = owner,
        });

    /// <summary>Tells the team that a focus phase started or stopped; nothing waits for the reply.</summary>
    public static void ReportFocus(string teamId, bool isStart) =>
        OrvioRequest.PostKvNonResult(ReportPath, new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["isStart"] = isStart ? "True" : "False",
            ["daoRangeId"] = teamId,
        });

    internal static Task<ResponseBody<CodeLookupReply<T>>> CodeLookup<T>(string path, string code)
        where T : class =>
        OrvioRequest.GetReply<CodeLookupReply<T>>(path, new RequestOptions
        {
            Tips = true,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal) { [SocialReplies.CodeKey] = code },
        });
}
