using System.Text.Json;

namespace Orvio.Social;

/// <summary>Reads of the social replies shared by the team and challenge stores.</summary>
internal static class SocialReplies
{
    /// <summary>Reply key of the records in list and lookup replies.</summary>
    public const string DataKey = "data";

    /// <summary>Reply key that says whether the user already belongs to the looked-up team or challenge.</summary>
    public const string HasJoinKey = "hasJoin";

    /// <summary>Query key of a share-code lookup.</summary>
    public const string CodeKey = "code";

    /// <summary>
    /// The records under "data", or null when the reply has no such key. A null value counts as
    /// an empty list, and null entries are dropped: they would break every lookup by id or code.
    /// </summary>
    public static List<T>? ReadDataList<T>(Dictionary<string, JsonElement>? reply)
        where T : class
    {
        if (reply is null || !reply.ContainsKey(DataKey))
        {
            return null;
        }

        var list = reply.GetListValue<T?>(DataKey) ?? [];
        return WithoutNulls(list);
    }

    public static List<T> WithoutNulls<T>(List<T?> list)
        where T : class
    {
        list.RemoveAll(static d => d is null);
        return list!;
    }

    /// <summary>
    /// Asks the server for the team or challenge with this share code (tips and the loading mask on).
    /// Null when the call failed or the reply holds no object; otherwise "hasJoin" and "data" (either may be absent).
    /// </summary>
    public static async Task<(bool HasJoin, T? Data)?> LookUpByCode<T>(string path, string code)
        where T : class
    {
        var reply = await OrvioRequest.Get<Dictionary<string, JsonElement>>(
            path, true, new Dictionary<string, string?> { [CodeKey] = code }, null, 0, null);
        if (!reply.Success || reply.Result is not { Count: > 0 } result)
        {
            return null;
        }

        return (result.GetBoolValue(HasJoinKey), result.GetObjectValue<T>(DataKey));
    }

    /// <summary>The first record whose share code is exactly <paramref name="code"/>.</summary>
    public static T? FindByCode<T>(List<T>? list, string code, Func<T, string?> codeOf)
        where T : class =>
        list?.FirstOrDefault(d => string.Equals(codeOf(d), code, StringComparison.Ordinal));
}
