using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Orvio.Core;

/// <summary>
/// A payload that is a list of records (read with the program's JSON settings), or none for a
/// null payload. Null entries are dropped: they would break every lookup by id. A record that
/// does not fit fails the whole list.
/// </summary>
public sealed record RecordListReply<T>(List<T>? Records) : IStreamedReply<RecordListReply<T>>
    where T : class
{
    private static JsonTypeInfo<T>? _typeInfo;

    public static RecordListReply<T> Read(JsonElement records) => records.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => new RecordListReply<T>(Records: null),
        _ => new RecordListReply<T>(ReadList(records, typeof(T).Name)),
    };

    public static RecordListReply<T> Read(ref Utf8JsonReader records) => records.TokenType switch
    {
        JsonTokenType.Null => new RecordListReply<T>(Records: null),
        _ => new RecordListReply<T>(ReadList(ref records, typeof(T).Name)),
    };

    /// <summary>A JSON list of <typeparamref name="T"/> without its null entries; anything but a list is no fit.</summary>
    internal static List<T> ReadList(JsonElement list, string what)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new ReplyFormatException($"{what}: expected a list, found {ReplyFields.Kind(list)}.");
        }

        // Sized once from the list's length: no growing copies for a long list.
        var items = new List<T>(list.GetArrayLength());
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Null && entry.Deserialize<T>(JsonSettings.Settings) is { } item)
            {
                items.Add(item);
            }
        }

        return items;
    }

    /// <summary>The same read from the reply's reader, which stands on the list's first token and is left on its last.</summary>
    internal static List<T> ReadList(ref Utf8JsonReader list, string what)
    {
        if (list.TokenType != JsonTokenType.StartArray)
        {
            throw new ReplyFormatException($"{what}: expected a list, found {ReplyFields.Kind(list.TokenType)}.");
        }

        List<T> items = ReplyLists.Read(ref list, _typeInfo ??= (JsonTypeInfo<T>)JsonSettings.ReplySettings.GetTypeInfo(typeof(T)), dropNulls: true)!;
        return items;
    }
}
