/*
 * Turns a JSON payload into a list of strings, all or nothing: a single entry of another kind
 * throws ReplyFormatException and no partial list is returned.
 */
using System.Text.Json;

namespace Orvio.Core;

/// <summary>A payload that is a list of texts (a team's action log), or none for a null payload.</summary>
public sealed record TextListReply(IReadOnlyList<string>? Lines) : IReply<TextListReply>
{
    public static TextListReply Read(JsonElement records)
    {
        // Undefined is the kind of a default JsonElement; both kinds must be caught before the
        // array check, which would throw for them.
        if (records.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined)
        {
            return new TextListReply(Lines: null);
        }

        if (records.ValueKind != JsonValueKind.Array)
        {
            throw new ReplyFormatException($"text list: expected a list, found {ReplyFields.Kind(records)}.");
        }

        var lines = new List<string>(records.GetArrayLength());
        foreach (var item in records.EnumerateArray())
        {
            // A JSON null entry is refused too, so ["a", null] throws; GetString gives null only
            // for that kind, hence the "!".
            lines.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : throw new ReplyFormatException($"text list: an entry is {ReplyFields.Kind(item)}."));
        }

        // An empty array gives an empty list, distinct from the null Lines of a null payload.
        return new TextListReply(lines);
    }
}
