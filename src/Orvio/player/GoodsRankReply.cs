using System.Text.Json;
using Orvio.Core;

namespace Orvio.Player;

/// <summary>The goods' sales figures: a list of goods ids with their sales count ("score", a number or a numeric text; absent is 0).</summary>
public sealed record GoodsRankReply(IReadOnlyList<GoodsRankReply.Entry> Entries) : IReply<GoodsRankReply>
{
    public static GoodsRankReply Read(JsonElement records)
    {
        if (records.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined)
        {
            return new GoodsRankReply([]);
        }

        if (records.ValueKind != JsonValueKind.Array)
        {
            throw new ReplyFormatException("goods rank: expected a list, found " + ReplyFields.Kind(records) + ".");
        }

        var entries = new List<Entry>(records.GetArrayLength());
        foreach (var item in records.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            var f = ReplyFields.Of(item, "goods rank entry");
            entries.Add(new Entry(f.Text("id"), f.Int("score") ?? 0));
        }

        return new GoodsRankReply(entries);
    }

    public sealed record Entry(string? Id, int Score);
}
