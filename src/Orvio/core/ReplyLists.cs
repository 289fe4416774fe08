using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Orvio.Core;

/// <summary>
/// Lists of records read from a reply's reader in one pass: the entries gather in a pooled array
/// and the list is made once at its final size (a reply's list is not counted before its end, and
/// growing it copies and drops an array at every doubling).
/// </summary>
internal static class ReplyLists
{
    private const int FirstSize = 64;

    /// <summary>
    /// The list the reader stands on (its first token), leaving the reader on its last; each entry
    /// read as the serializer reads it, a null entry kept as null or dropped.
    /// </summary>
    public static List<T?> Read<T>(ref Utf8JsonReader list, JsonTypeInfo<T> typeInfo, bool dropNulls)
        where T : class
    {
        if (list.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Expected a list of {typeof(T).Name}, found {list.TokenType}.");
        }

        var converter = (JsonConverter<T>)typeInfo.Converter;
        var records = RecordReader<T>.For(typeInfo);
        var gathered = ArrayPool<T?>.Shared.Rent(FirstSize);
        var count = 0;
        try
        {
            while (list.Read() && list.TokenType != JsonTokenType.EndArray)
            {
                var item = list.TokenType == JsonTokenType.Null && !converter.HandleNull ? null : ReadEntry(ref list, converter, typeInfo, records);
                if (item is null && dropNulls)
                {
                    continue;
                }

                if (count == gathered.Length)
                {
                    var larger = ArrayPool<T?>.Shared.Rent(count * 2);
                    gathered.AsSpan(0, count).CopyTo(larger);
                    ArrayPool<T?>.Shared.Return(gathered, clearArray: true);
                    gathered = larger;
                }

                gathered[count++] = item;
            }

            var items = new List<T?>(count);
            items.AddRange(gathered.AsSpan(0, count));
            return items;
        }
        finally
        {
            ArrayPool<T?>.Shared.Return(gathered, clearArray: true);
        }
    }

    // A record of the plain shape is read member by member where it stands; anything else, or an
    // entry that reader leaves alone, by the entry's own converter where it stands. The
    // serializer's entry point would first step over the whole entry to find its end, reading
    // every entry twice; it is used only to read a faulty entry again, for its fault named with
    // the member's path.
    private static T? ReadEntry<T>(ref Utf8JsonReader list, JsonConverter<T> converter, JsonTypeInfo<T> typeInfo, RecordReader<T>? records)
        where T : class
    {
        var start = list;
        try
        {
            if (records is not null)
            {
                if (records.TryRead(ref list, out var record))
                {
                    return record;
                }

                list = start;
            }

            return converter.Read(ref list, typeof(T), typeInfo.Options);
        }
        catch (Exception exception) when (exception is JsonException or FormatException or InvalidOperationException
            or OverflowException or ArgumentException or NotSupportedException)
        {
            list = start;
            return JsonSerializer.Deserialize(ref list, typeInfo);
        }
    }

    /// <summary>Reads every <see cref="List{T}"/> of records with <see cref="Read"/>, null entries kept, as the serializer's own list does.</summary>
    public sealed class Converter : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) =>
            typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>)
                && !typeToConvert.GenericTypeArguments[0].IsValueType;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(ListConverter<>).MakeGenericType(typeToConvert.GenericTypeArguments[0]))!;
    }

    private sealed class ListConverter<T> : JsonConverter<List<T?>>
        where T : class
    {
        private JsonTypeInfo<T>? _typeInfo;

        public override List<T?> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReplyLists.Read(ref reader, _typeInfo ??= (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)), dropNulls: false);

        // Replies are only read; a list written with these options is written as the serializer writes it.
        public override void Write(Utf8JsonWriter writer, List<T?> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, JsonSettings.Settings);
    }
}
