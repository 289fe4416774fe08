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

    private static ReplyFormatException Missing(string key) => new($"\"{key}\" is missing.");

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
