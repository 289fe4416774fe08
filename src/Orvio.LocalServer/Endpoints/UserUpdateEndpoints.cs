using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The user's nickname (first-run registration and renaming). The server checks the name itself:
/// the client's field limits are only a convenience. The name is kept as the text it is; the
/// game data hands it back as "nickname".
/// </summary>
public sealed class UserUpdateEndpoints : IApiEndpoints
{
    /// <summary>The weighted limit the client's field uses too: a character of one UTF-8 byte counts 1, any other 2.</summary>
    public const int MaxNameWeight = 20;

    public const string BlankRefusal = "昵称不能为空";
    public const string TooLongRefusal = "昵称太长了，最多10个汉字或20个字母";
    public const string BadCharacterRefusal = "昵称里有不能使用的字符";

    public static void Map(IEndpointRouteBuilder api) => api.MapPost("/core/user/update", UpdateAsync);

    /// <summary>The weight of a name as the client counts it: 1 for a UTF-16 unit below 128, else 2.</summary>
    public static int Weight(string name)
    {
        var sum = 0;
        foreach (var unit in name)
        {
            sum += unit < 0x80 ? 1 : 2;
        }

        return sum;
    }

    /// <summary>Why the (trimmed) name cannot be a nickname; null when it can.</summary>
    public static string? Refusal(string name)
    {
        if (name.Length == 0)
        {
            return BlankRefusal;
        }

        if (Weight(name) > MaxNameWeight)
        {
            return TooLongRefusal;
        }

        // Line breaks and other control characters would break every line the name is shown in; a
        // lone surrogate is no character at all.
        for (var i = 0; i < name.Length; i++)
        {
            var unit = name[i];
            if (char.IsControl(unit) || (char.GetUnicodeCategory(unit) == System.Globalization.UnicodeCategory.Format && unit != '\u200d'))
            {
                return BadCharacterRefusal;
            }

            if (char.IsHighSurrogate(unit) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(unit))
            {
                return BadCharacterRefusal;
            }
        }

        return null;
    }

    private static Task<EnvelopeResult> UpdateAsync(HttpContext http, ServerState state) => FormReader.WithFormAsync(http, form =>
    {
        var name = form["username"].ToString().Trim();
        if (Refusal(name) is { } refusal)
        {
            return Envelope.Failure(ResultCodes.Refused, refusal);
        }

        state.Update(ApiCaller.Get(http).UserId, user => user.Nickname = name);
        return Envelope.Success();
    });
}
