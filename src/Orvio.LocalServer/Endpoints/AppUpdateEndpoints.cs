using System.Globalization;
using Orvio.LocalServer.Protocol;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The update check: the current release is offered to a client whose version is older; an
/// up-to-date client, or one whose version cannot be read, gets no records.
/// </summary>
public sealed class AppUpdateEndpoints : IApiEndpoints
{
    public const string UpdatePath = "/app/update";

    public const string LatestVersion = "1.0.0";
    public const string ReleaseDate = "2026-12-01";
    public const string UpdateDesc = "1. 新增时光花园浇水提醒\n2. 摸鱼小队支持邀请链接直达\n3. 修复部分机型倒计时提示音异常的问题";
    public const string DownloadUrl = "https://download.orvio.example/orvio-1.0.0.apk";

    private const int MaxVersionParts = 4;

    public static void Map(IEndpointRouteBuilder api) => api.MapGet(UpdatePath, Update);

    /// <summary>Whether <paramref name="installed"/> is an older release than <see cref="LatestVersion"/>; false when it cannot be read.</summary>
    public static bool IsOlder(string? installed)
    {
        if (ReadVersion(installed) is not { } version)
        {
            return false;
        }

        var latest = ReadVersion(LatestVersion)!;
        for (var i = 0; i < MaxVersionParts; i++)
        {
            var order = version[i].CompareTo(latest[i]);
            if (order != 0)
            {
                return order < 0;
            }
        }

        return false;
    }

    private static EnvelopeResult Update(HttpContext http)
    {
        var appVersion = http.Request.Query["appVersion"].ToString();
        if (!IsOlder(appVersion))
        {
            return Envelope.Success();
        }

        return Envelope.Success(new
        {
            latestVersion = LatestVersion,
            releaseDate = ReleaseDate,
            updateDesc = UpdateDesc,
            url = DownloadUrl,
            inStore = false,
        });
    }

    // "1.2" reads as 1.2.0.0; anything but up to four dot-separated whole numbers is unreadable.
    private static int[]? ReadVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var parts = text.Split('.');
        if (parts.Length > MaxVersionParts)
        {
            return null;
        }

        var version = new int[MaxVersionParts];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out version[i]))
            {
                return null;
            }
        }

        return version;
    }
}
