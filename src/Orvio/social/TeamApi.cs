using System.Globalization;
using System.Text.Json;
using Orvio.Core;

namespace Orvio.Social;

/// <summary>
/// The team calls: the own teams, the camp page by page, a lookup by share code, create and
/// edit, join, quit and dissolve, the random team, the search, the boards, a team's action log
/// and the focus report.
/// </summary>
public static class TeamApi
{
    public const string MyPath = "/core/dao/range";
    public const string PublicPagePath = "/core/dao/range/public/page";
    public const string CreatePath = "/core/dao/range/create";
    public const string UpdatePath = "/core/dao/range/update";
    public const string CodePath = "/core/dao/range/code";
    public const string JoinPath = "/core/dao/range/join";
    public const string QuitPath = "/core/dao/range/quit";
    public const string DestroyPath = "/core/dao/range/destroy";
    public const string MonthBoardPath = "/core/dao/range/month/rank50";
    public const string LastMonthBoardPath = "/core/dao/range/month/rank50/last";
    public const string MembersBoardPath = "/core/dao/range/member/rank50";
    public const string RandomPath = "/core/dao/range/random";
    public const string SearchPath = "/core/dao/range/search";
    public const string LogPath = "/core/dao/range/log";
    public const string ReportPath = "/core/dao/range/log/report";

    public static Task<ResponseBody<DataListReply<DaoRangeDomain>>> My(bool tips) =>
        OrvioRequest.GetReply<DataListReply<DaoRangeDomain>>(MyPath, RequestOptions.Tipped(tips));

    /// <summary>One page of the camp.</summary>
    public static Task<ResponseBody<PageReply<DaoRangeDomain>>> PublicPage(int page, int size, bool tips) =>
        OrvioRequest.GetReply<PageReply<DaoRangeDomain>>(PublicPagePath, RequestOptions.Tipped(tips) with
        {
            Query = PageQuery(page, size),
        });

    /// <summary>Creates a team from the form's record (JSON, with tips); the reply is the server's copy.</summary>
    public static Task<ResponseBody<RecordReply<DaoRangeDomain>>> Create(DaoRangeDomain team) =>
        OrvioRequest.PostJsonReply<RecordReply<DaoRangeDomain>>(CreatePath, JsonSerializer.Serialize(team, JsonSettings.Settings));

    /// <summary>The manager's edit (JSON, with tips); nothing of the reply is read.</summary>
    public static Task<ResponseBody<NoReply>> Update(DaoRangeDomain team) =>
        OrvioRequest.PostJsonReply<NoReply>(UpdatePath, JsonSerializer.Serialize(team, JsonSettings.Settings));

    public static Task<ResponseBody<NoReply>> Join(string? teamId) => PostId(JoinPath, teamId);

    public static Task<ResponseBody<NoReply>> Quit(string? teamId) => PostId(QuitPath, teamId);

    public static Task<ResponseBody<NoReply>> Destroy(string? teamId) => PostId(DestroyPath, teamId);

    /// <summary>The code of a team to try, or a reply without one; bound to the tab page.</summary>
    public static Task<ResponseBody<RandomTeamReply>> Random(Component owner) =>
        OrvioRequest.GetReply<RandomTeamReply>(RandomPath, new RequestOptions { Tips = true, Owner = owner });

    /// <summary>Teams by title ("True") or by share code; the text goes as typed. Bound to the search popup.</summary>
    public static Task<ResponseBody<RecordListReply<DaoRangeDomain>>> Search(bool byTitle, string searchText, Component owner) =>
        OrvioRequest.GetReply<RecordListReply<DaoRangeDomain>>(SearchPath, new RequestOptions
        {
            Tips = true,
            Owner = owner,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal)
            {
                ["byTitle"] = byTitle ? "True" : "False",
                ["searchText"] = searchText,
            },
        });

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

    private static Task<ResponseBody<NoReply>> PostId(string path, string? teamId) =>
        OrvioRequest.PostReply<NoReply>(path, new Dictionary<string, string?>(StringComparer.Ordinal) { ["id"] = teamId }, RequestOptions.WithTips);

    internal static Task<ResponseBody<CodeLookupReply<T>>> CodeLookup<T>(string path, string code)
        where T : class =>
        OrvioRequest.GetReply<CodeLookupReply<T>>(path, new RequestOptions
        {
            Tips = true,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal) { [SocialReplies.CodeKey] = code },
        });

    /// <summary>The query of one page of a paged list.</summary>
    internal static Dictionary<string, string?> PageQuery(int page, int size) => new(StringComparer.Ordinal)
    {
        ["page"] = page.ToString(CultureInfo.InvariantCulture),
        ["size"] = size.ToString(CultureInfo.InvariantCulture),
    };
}
