namespace Orvio.Core;

/// <summary>The user's server calls: registration and confirmation, the game data and the mailing details.</summary>
public static class UserApi
{
    public const string LoginPath = "/login";
    public const string GameDataPath = "/core/user/game/data";
    public const string AttributePath = "/core/user/attribute";

    /// <summary>Registers a new anonymous user; <paramref name="code"/> (a login code) maps to an existing account.</summary>
    public static Task<ResponseBody<LoginReply>> Register(string? code)
    {
        var form = new Dictionary<string, string?>(StringComparer.Ordinal) { ["appid"] = Settings.AppId };
        if (!string.IsNullOrWhiteSpace(code))
        {
            form["code"] = code;
        }

        return OrvioRequest.PostReply<LoginReply>(LoginPath, form, RequestOptions.WithTips);
    }

    /// <summary>Confirms the stored user; only success or the result code counts.</summary>
    public static Task<ResponseBody<NoReply>> Confirm(string userId) =>
        OrvioRequest.PostReply<NoReply>(LoginPath, new Dictionary<string, string?>(StringComparer.Ordinal) { ["token"] = userId }, RequestOptions.WithTips);

    /// <summary>The game data; <paramref name="dataType"/> none (everything), "Month" or "NotMonth".</summary>
    public static Task<ResponseBody<GameDataReply>> GameData(bool tips, string? dataType) =>
        OrvioRequest.GetReply<GameDataReply>(GameDataPath, new RequestOptions
        {
            Tips = tips,
            Query = dataType is null ? null : new Dictionary<string, string?>(StringComparer.Ordinal) { ["dataType"] = dataType },
        });

    public static Task<ResponseBody<UserAttributeReply>> Attribute() =>
        OrvioRequest.GetReply<UserAttributeReply>(AttributePath, RequestOptions.Quiet);
}
