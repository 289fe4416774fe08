using System.Text.Json;
using Orvio.Player;

namespace Orvio.Social;

/// <summary>Reads shared by the partner's replies.</summary>
internal static class MateReplyParts
{
    /// <summary>A member of a reply object that is there and not null.</summary>
    public static JsonElement? Member(JsonElement records, string key) =>
        records.ValueKind == JsonValueKind.Object && records.TryGetProperty(key, out var value) && value.ValueKind is not (JsonValueKind.Null or JsonValueKind.Undefined)
            ? value
            : null;

    /// <summary>The won-reward record under "reward", when one came.</summary>
    public static RewardWinningRecordDomain? Reward(JsonElement records) =>
        Member(records, "reward") is { } reward ? WonRewardReply.Read(reward).Record : null;

    /// <summary>A text the server may write as a number too (a score, a level).</summary>
    public static string? LooseText(JsonElement item, string key) => Member(item, key) switch
    {
        null => null,
        { ValueKind: JsonValueKind.String } text => text.GetString(),
        { ValueKind: JsonValueKind.Number } number => number.GetRawText(),
        var other => throw new Core.ReplyFormatException($"\"{key}\" is not a text: {other.Value.ValueKind}"),
    };
}
