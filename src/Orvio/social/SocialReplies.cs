namespace Orvio.Social;

/// <summary>Reads of the social replies shared by the team and challenge stores.</summary>
internal static class SocialReplies
{
    /// <summary>Query key of a share-code lookup.</summary>
    public const string CodeKey = "code";

    /// <summary>
    /// Asks the server for the team or challenge with this share code (tips and the loading mask on).
    /// Null when the call failed or the reply holds no object; otherwise "hasJoin" and "data" (either may be absent).
    /// </summary>
    public static async Task<(bool HasJoin, T? Data)?> LookUpByCode<T>(string path, string code)
        where T : class
    {
        var reply = await TeamApi.CodeLookup<T>(path, code);
        if (!reply.Success || reply.Result is not { Found: true } result)
        {
            return null;
        }

        return (result.HasJoin, result.Data);
    }

    /// <summary>
    /// Opens the detail popup of the team or challenge with this share code: the user's own copy,
    /// else the public one, else the server's (asked without waiting). One the server reports as
    /// joined that the own list lacks is appended to it in memory first. Nothing opens for a blank
    /// or unknown code or a failed reply.
    /// </summary>
    public static void OpenByCode<TManager, T>(string? code, string path, BaseDatasManager<TManager, T> own, List<T>? publicList, Func<T, string?> codeOf, Action<T>? opener)
        where TManager : BaseDatasManager<TManager, T>, new()
        where T : BaseDomain
    {
        if (string.IsNullOrEmpty(code))
        {
            return;
        }

        if ((FindByCode(own.BaseData, code, codeOf) ?? FindByCode(publicList, code, codeOf)) is { } local)
        {
            opener?.Invoke(local);
            return;
        }

        OpenFromServer(code, path, own, codeOf, opener).Forget();
    }

    /// <summary>The first record whose share code is exactly <paramref name="code"/>.</summary>
    public static T? FindByCode<T>(List<T>? list, string code, Func<T, string?> codeOf)
        where T : class =>
        list?.FirstOrDefault(d => string.Equals(codeOf(d), code, StringComparison.Ordinal));

    private static async Task OpenFromServer<TManager, T>(string code, string path, BaseDatasManager<TManager, T> own, Func<T, string?> codeOf, Action<T>? opener)
        where TManager : BaseDatasManager<TManager, T>, new()
        where T : BaseDomain
    {
        if (await LookUpByCode<T>(path, code) is not ({ } hasJoin, { } found))
        {
            return;
        }

        if (hasJoin && FindByCode(own.BaseData, code, codeOf) is null)
        {
            // Shown at once; the next reload brings the server's copy, so the list is not saved for it.
            if (own.BaseData is { } list)
            {
                list.Add(found);
            }
            else
            {
                own.BaseData = [found];
            }
        }

        opener?.Invoke(found);
    }
}
