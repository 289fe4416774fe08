/*
 * Turns the arena's JSON payload into a list of opponents, refusing with a ReplyFormatException a
 * payload that is neither null, missing nor an array.
 */
using System.Text.Json;
using Orvio.Core;

namespace Orvio.Social;

/// <summary>The arena's opponents, in the server's order; a null payload is an empty list.</summary>
public sealed record ArenaListReply(IReadOnlyList<ArenaOpponent> Opponents) : IReply<ArenaListReply>
{
    public static ArenaListReply Read(JsonElement records)
    {
        if (records.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined)
        {
            return new ArenaListReply([]);
        }

        if (records.ValueKind != JsonValueKind.Array)
        {
            throw new ReplyFormatException($"arena: expected a list, found {records.ValueKind}.");
        }

        var rows = new List<ArenaOpponent>(records.GetArrayLength());
        foreach (var item in records.EnumerateArray())
        {
            // Null entries are skipped, so the result can be shorter than the array: three items
            // with one null give two rows.
            if (item.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            var f = ReplyFields.Of(item, "arena opponent");
            // A rank that reads as null becomes 0, the value ArenaOpponent treats as unranked.
            rows.Add(new ArenaOpponent(MateReplyParts.LooseText(item, "id"), f.Text("name"), f.Int("rank") ?? 0, MateReplyParts.LooseText(item, "score"), MateReplyParts.LooseText(item, "extendAttr1")));
        }

        return new ArenaListReply(rows);
    }
}
