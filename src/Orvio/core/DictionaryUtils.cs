using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvio.Core;

/// <summary>
/// Typed reads from a decoded JSON object as replies arrive without a record type: a
/// <c>Dictionary&lt;string, JsonElement&gt;</c>. The reads are loose, as the server is: an
/// integer from a number or a numeric text (blank = 0), a boolean from true/false or their
/// text in any case (blank = false), a date from epoch milliseconds or a date text.
/// </summary>
/// <remarks>
/// A missing key (or no object) gives the type's empty result and does not call the callback;
/// a present key calls it with the result, even an empty one. A JSON null counts as missing for
/// integers, booleans and dates and as null for the others. A value that cannot be read as the
/// type asked for throws a <see cref="FormatException"/> naming the key: a store's sync catches
/// it and keeps its local copy rather than taking a made-up 0.
/// </remarks>
public static class DictionaryUtils
{
    public static string? GetStringValue(this IReadOnlyDictionary<string, JsonElement>? collection, string key, Action<string?>? valueAction = null)
    {
        if (!TryGet(collection, key, out var element))
        {
            return null;
        }

        var value = element.ValueKind == JsonValueKind.Null ? null : TextOf(element);
        valueAction?.Invoke(value);
        return value;
    }

    public static int GetIntValue(this IReadOnlyDictionary<string, JsonElement>? collection, string key, Action<int>? valueAction = null)
    {
        if (!TryGet(collection, key, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return 0;
        }

        var value = TryReadInt(element, out var whole) ? whole : throw NotA("32-bit integer", key, element);
        valueAction?.Invoke(value);
        return value;
    }

    public static bool GetBoolValue(this IReadOnlyDictionary<string, JsonElement>? collection, string key, Action<bool>? valueAction = null)
    {
        if (!TryGet(collection, key, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return false;
        }

        var value = TryReadBool(element, out var flag) ? flag : throw NotA("boolean", key, element);
        valueAction?.Invoke(value);
        return value;
    }

    public static DateTime? GetDateTimeValue(this IReadOnlyDictionary<string, JsonElement>? collection, string key, Action<DateTime?>? valueAction = null)
    {
        if (!TryGet(collection, key, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var value = TryReadDate(element, out var date) ? date : throw NotA("date", key, element);
        valueAction?.Invoke(value);
        return value;
    }

    /// <summary>The value read as a <typeparamref name="T"/> under the shared JSON settings (dates as the date reader takes them).</summary>
    public static T? GetObjectValue<T>(this IReadOnlyDictionary<string, JsonElement>? collection, string key, Action<T?>? valueAction = null)
    {
        if (!TryGet(collection, key, out var element))
        {
            return default;
        }

        var value = element.ValueKind == JsonValueKind.Null ? default : element.Deserialize<T>(JsonSettings.Settings);
        valueAction?.Invoke(value);
        return value;
    }

    public static List<T>? GetListValue<T>(this IReadOnlyDictionary<string, JsonElement>? collection, string key, Action<List<T>?>? valueAction = null)
    {
        if (!TryGet(collection, key, out var element))
        {
            return null;
        }

        var value = element.ValueKind == JsonValueKind.Null ? null : element.Deserialize<List<T>>(JsonSettings.Settings);
        valueAction?.Invoke(value);
        return value;
    }

    /// <summary>
    /// A whole decoded value (an object, a <see cref="JsonElement"/> or node, a dictionary...)
    /// written as JSON and read back as a <typeparamref name="T"/>; null gives none. The
    /// callback is always called.
    /// </summary>
    public static T? ConvertToObjectValue<T>(object? value, Action<T?>? valueAction = null)
    {
        var result = value switch
        {
            null => default,
            JsonElement { ValueKind: JsonValueKind.Null or JsonValueKind.Undefined } => default,
            JsonElement element => element.Deserialize<T>(JsonSettings.Settings),
            JsonNode node => node.Deserialize<T>(JsonSettings.Settings),
            _ => JsonSerializer.SerializeToElement(value, value.GetType(), JsonSettings.Settings).Deserialize<T>(JsonSettings.Settings),
        };
        valueAction?.Invoke(result);
        return result;
    }

    private static bool TryGet(IReadOnlyDictionary<string, JsonElement>? collection, string key, out JsonElement element)
    {
        if (collection is null || key is null || !collection.TryGetValue(key, out element) || element.ValueKind == JsonValueKind.Undefined)
        {
            element = default;
            return false;
        }

        return true;
    }

    /// <summary>The value's text: a text as it is, "True"/"False", a number in invariant decimal form, anything else as its JSON.</summary>
    private static string TextOf(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString()!,
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        JsonValueKind.Number when element.TryGetInt64(out var whole) => whole.ToString(CultureInfo.InvariantCulture),
        JsonValueKind.Number => element.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        _ => element.GetRawText(),
    };

    // The loose element readers, shared with ReplyFields so that both read a value alike; each
    // caller throws its own error when one says no fit.

    /// <summary>An integer from a whole number or a numeric text; a blank text is 0.</summary>
    internal static bool TryReadInt(JsonElement element, out int value)
    {
        value = 0;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number when element.TryGetInt32(out value):
                return true;
            case JsonValueKind.Number when element.TryGetDouble(out var number):
                return TryWhole(number, out value);
            case JsonValueKind.String:
                return TryIntText(element.GetString(), out value);
            default:
                return false;
        }
    }

    /// <summary>A number read as an integer only when it is whole: 5.0 is the whole number 5.</summary>
    internal static bool TryWhole(double number, out int value)
    {
        var whole = number == Math.Floor(number) && number is >= int.MinValue and <= int.MaxValue;
        value = whole ? (int)number : 0;
        return whole;
    }

    /// <summary>An integer written as text; a blank text is 0.</summary>
    internal static bool TryIntText(string? text, out int value)
    {
        value = 0;
        return string.IsNullOrWhiteSpace(text) || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A boolean from true/false or their text in any case; a blank text is false.</summary>
    internal static bool TryReadBool(JsonElement element, out bool value)
    {
        value = false;
        switch (element.ValueKind)
        {
            case JsonValueKind.True:
                value = true;
                return true;
            case JsonValueKind.False:
                return true;
            case JsonValueKind.String:
                var text = element.GetString();
                return string.IsNullOrWhiteSpace(text) || bool.TryParse(text, out value);
            default:
                return false;
        }
    }

    /// <summary>A date from epoch milliseconds or a date text; a blank text is none.</summary>
    internal static bool TryReadDate(JsonElement element, out DateTime? value)
    {
        value = null;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number when element.TryGetInt64(out var ms):
                try
                {
                    value = TimeTools.MilliStampToDateTime(ms);
                    return true;
                }
                catch (ArgumentOutOfRangeException)
                {
                    return false;
                }

            case JsonValueKind.String:
                var text = element.GetString();
                if (string.IsNullOrWhiteSpace(text))
                {
                    return true;
                }

                if (TimeTools.TryParseDateTime(text, out var parsed))
                {
                    value = parsed;
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    // The value itself stays out of the message: it may end up in the log.
    private static FormatException NotA(string what, string key, JsonElement element) =>
        new($"The value of \"{key}\" is not a {what} (JSON {element.ValueKind}).");
}
