using Orvio.Core;

namespace Orvio.Shell;

/// <summary>The shell's calls: the update check and the user agreement's acceptance.</summary>
public static class AppApi
{
    public const string UpdatePath = "/app/update";
    public const string SignedPath = "/core/user/signed";

    /// <param name="tips">With tips (the settings page's button); the daily routine's check is silent.</param>
    public static Task<ResponseBody<AppUpdateReply>> Update(bool tips, string appVersion, string? channel, string deviceModel) =>
        OrvioRequest.GetReply<AppUpdateReply>(UpdatePath, new RequestOptions
        {
            Tips = tips,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal)
            {
                ["appVersion"] = appVersion,
                ["channel"] = channel,
                ["deviceModel"] = deviceModel,
            },
        });

    /// <summary>Tells the server the user accepted the terms; with tips, its answer not read.</summary>
    public static Task<ResponseBody<NoReply>> Signed() => OrvioRequest.GetReply<NoReply>(SignedPath, RequestOptions.WithTips);
}
