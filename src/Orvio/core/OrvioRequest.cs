namespace Orvio.Core;

/// <summary>
/// The one client through which every store and page talks to the application server: GET,
/// form and JSON POSTs with the fixed headers, the query every request carries, the signature
/// and the bearer token; the network test, the loading mask, the 9-second time-out, up to five
/// retries one second apart (with tips, after asking the user in one retry window shared by
/// every waiting call), and the reply envelope with the client's own reactions to the result
/// codes. Calls never throw: every outcome is a <see cref="ResponseBody{T}"/>, and the client
/// shows the toasts for network and server errors itself. Also the HEAD request of the
/// server-time sync and picture downloads. Main thread only.
/// </summary>
public static partial class OrvioRequest
{
    /// <summary>Transfer time-out in seconds.</summary>
    public const int Timeout = 9;

    /// <summary>The general failure toast.</summary>
    public const string ErrorTip = "非常抱歉，服务出现一些问题，客服会尽快解决";

    internal const string NoNetworkMessage = "网络状态不佳，连接服务端失败";
    internal const string ConnectFailedMessage = "连接服务端失败";
    internal const string NoNetworkTip = "岚客，您的网络不太通畅，无法连接中央时空塔";
    internal const string ConnectionLostTip = "您的网络不太通畅，连接中央时空塔中断";
    internal const string ParseErrorTip = "应用可能不是最新版本，响应解析错误";
    internal const string ParseFailedMessage = "响应解析失败";
    internal const string EmptyResultMessage = "响应结果为空";
    internal const string AccessDeniedTip = "访问权限不足";
    internal const string LoginExpiredTip = "您太久未登录，时光已磨灭一切痕迹，一切将重新开始";

    /// <summary>Re-logins asked by result codes 8005, 9001 and 9003 pass at most once per this many seconds.</summary>
    internal const double ReLoginCycleSeconds = 2;

    /// <summary>The throttle key those re-logins share.</summary>
    internal const string ReLoginKey = "OrvioRequest.ReLogin";

    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(Timeout);

    /// <summary>Start-up wiring: the server-time sync sends its HEAD requests through this client.</summary>
    public static void Install() => TimeManager.Instance.Head = HeadForTimeSync;

    private static async Task<IReadOnlyDictionary<string, string>?> HeadForTimeSync(string url, bool isTip)
    {
        var answer = await Head(url, isTip);
        return answer.Success ? answer.Result : null;
    }
}
