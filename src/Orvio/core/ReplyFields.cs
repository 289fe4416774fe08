using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Orvio.Core;

/// <summary>
/// Strict reading of one reply object's members for <see cref="IReply{TSelf}.Read"/>. An absent
/// or null member of an optional read gives none; anything of the wrong kind throws
/// <see cref="ReplyFormatException"/>. Integers come as numbers or numeric texts (a blank text is
/// 0), as the server writes them.
/// </summary>
public readonly struct ReplyFields
{
    private readonly JsonElement _object;

    private ReplyFields(JsonElement value) => _object = value;

    /// <summary>The payload as an object; null or anything else is no fit.</summary>
    public static ReplyFields Of(JsonElement records, string what) =>
        records.ValueKind == JsonValueKind.Object
            ? new ReplyFields(records)
            : throw new ReplyFormatException($"{what}: expected an object, found {Kind(records)}.");

    /// <summary>The payload as an object, or none for a null payload.</summary>
    public static ReplyFields? OfOptional(JsonElement records, string what) =>
        records.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined ? null : Of(records, what);

    public int? Int(string key)
    {
        if (!TryGet(key, out var element))
        {
            return null;
        }

        return DictionaryUtils.TryReadInt(element, out var value) ? value : throw NotA("32-bit integer", key, element);
    }

    public int RequiredInt(string key) => Int(key) ?? throw Missing(key);

    public bool? Bool(string key)
    {
        if (!TryGet(key, out var element))
        {
            return null;
        }

        return DictionaryUtils.TryReadBool(element, out var value) ? value : throw NotA("boolean", key, element);
    }

    /// <summary>A text member; numbers and booleans are not texts.</summary>
    public string? Text(string key)
    {
        if (!TryGet(key, out var element))
        {
            return null;
        }

        return element.ValueKind == JsonValueKind.String ? element.GetString() : throw NotA("text", key, element);
    }

    public string RequiredText(string key) => Text(key) ?? throw Missing(key);

    public DateTime? Date(string key)
    {
        if (!TryGet(key, out var element))
        {
            return null;
        }

        return DictionaryUtils.TryReadDate(element, out var value) ? value : throw NotA("date", key, element);
    }

    /// <summary>A list of texts; a member that is there but not a list of texts (null included) is no fit.</summary>
    public IReadOnlyList<string>? Texts(string key)
    {
        if (!_object.TryGetProperty(key, out var element))
        {
            return null;
        }

        if (element.ValueKind != JsonValueKind.Array)
        {
            throw NotA("list", key, element);
        }

        var texts = new List<string>(element.GetArrayLength());
        foreach (var item in element.EnumerateArray())
        {
            texts.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : throw NotA("text", key + "[]", item));
        }

        return texts;
    }

    internal static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Undefined => "nothing",
        var kind => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>The kind of value a reader's token starts, in the words of <see cref="Kind(JsonElement)"/>.</summary>
    internal static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "object",
        JsonTokenType.StartArray => "array",
        JsonTokenType.String => "string",
        JsonTokenType.Number => "number",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The envelope's members as <see cref="RequiredInt"/> and <see cref="Text"/> read them, from a
    /// reader standing on the member's value (a scalar is all either takes; anything else is no fit).
    /// </summary>
    internal static int RequiredInt(string key, Utf8JsonReader value, ReadOnlySpan<byte> body) =>
        Int(key, value, body) ?? throw Missing(key);

    internal static int? Int(string key, Utf8JsonReader value, ReadOnlySpan<byte> body)
    {
        if (value.TokenType is JsonTokenType.Null or JsonTokenType.None)
        {
            return null;
        }

        return TryReadInt(ref value, out var number) ? number : throw NotA("32-bit integer", key, ref value, body);
    }

    internal static bool IsInt(Utf8JsonReader value, int expected) => TryReadInt(ref value, out var number) && number == expected;

    internal static string? Text(string key, Utf8JsonReader value, ReadOnlySpan<byte> body) => value.TokenType switch
    {
        JsonTokenType.Null or JsonTokenType.None => null,
        JsonTokenType.String => value.GetString(),
        _ => throw NotA("text", key, ref value, body),
    };

    // The reader's form of DictionaryUtils.TryReadInt: whole numbers, also written 5.0, or numeric texts (blank is 0).
    private static bool TryReadInt(ref Utf8JsonReader value, out int number)
    {
        number = 0;
        switch (value.TokenType)
        {
            case JsonTokenType.Number when value.TryGetInt32(out number):
                return true;
            case JsonTokenType.Number when value.TryGetDouble(out var real):
                return DictionaryUtils.TryWhole(real, out number);
            case JsonTokenType.String:
                return DictionaryUtils.TryIntText(value.GetString(), out number);
            default:
                return false;
        }
    }

    private static ReplyFormatException Missing(string key) => new($"\"{key}\" is missing.");

    private static ReplyFormatException NotA(string what, string key, ref Utf8JsonReader value, ReadOnlySpan<byte> body)
    {
        var start = (int)value.TokenStartIndex;
        value.Skip();
        var raw = Encoding.UTF8.GetString(body[start..(int)value.BytesConsumed]);
        if (raw.Length > 40)
        {
            raw = string.Concat(raw.AsSpan(0, 40), "…");
        }

        return new ReplyFormatException($"\"{key}\" is not a {what}: {raw}");
    }

    private static ReplyFormatException NotA(string what, string key, JsonElement element)
    {
        var raw = element.GetRawText();
        if (raw.Length > 40)
        {
            raw = string.Concat(raw.AsSpan(0, 40), "…");
        }

        return new ReplyFormatException($"\"{key}\" is not a {what}: {raw}");
    }

    // Members are matched without regard to case, as the program's JSON settings do.
    private bool TryGet(string key, out JsonElement element)
    {
        if (!_object.TryGetProperty(key, out element))
        {
            foreach (var member in _object.EnumerateObject())
            {
                if (member.NameEquals(key) || string.Equals(member.Name, key, StringComparison.OrdinalIgnoreCase))
                {
                    element = member.Value;
                    return element.ValueKind != JsonValueKind.Null;
                }
            }

            return false;
        }

        return element.ValueKind != JsonValueKind.Null;
    }
}
