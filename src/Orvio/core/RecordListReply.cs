using System.Buffers;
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

        var typeInfo = _typeInfo ??= (JsonTypeInfo<T>)JsonSettings.Settings.GetTypeInfo(typeof(T));

        // The length is not known before the end: the entries gather in a pooled array, and the
        // list is made once at its final size.
        var gathered = ArrayPool<T>.Shared.Rent(64);
        var count = 0;
        try
        {
            while (list.Read() && list.TokenType != JsonTokenType.EndArray)
            {
                if (list.TokenType == JsonTokenType.Null || JsonSerializer.Deserialize(ref list, typeInfo) is not { } item)
                {
                    continue;
                }

                if (count == gathered.Length)
                {
                    var larger = ArrayPool<T>.Shared.Rent(count * 2);
                    gathered.AsSpan(0, count).CopyTo(larger);
                    ArrayPool<T>.Shared.Return(gathered, clearArray: true);
                    gathered = larger;
                }

                gathered[count++] = item;
            }

            var items = new List<T>(count);
            items.AddRange(gathered.AsSpan(0, count));
            return items;
        }
        finally
        {
            ArrayPool<T>.Shared.Return(gathered, clearArray: true);
        }
    }
}
