using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvio.Core;

/// <summary>
/// Dates in JSON. Written as "yyyy-MM-ddTHH:mm:ss" (no fraction, no zone). Read from epoch
/// milliseconds (turned into the phone's time zone) or from a date text read with the invariant
/// culture; a null read into a plain date gives the minimum date. Nullable dates use the same
/// rules, a null giving no value.
/// </summary>
public sealed class DateTimeJsonConverter : JsonConverter<DateTime>
{
    public const string Pattern = "yyyy-MM-ddTHH:mm:ss";

    public override bool HandleNull => true;

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return default;
            case JsonTokenType.Number when reader.TryGetInt64(out var ms):
                try
                {
                    return TimeTools.MilliStampToDateTime(ms);
                }
                catch (ArgumentOutOfRangeException exception)
                {
                    throw new JsonException($"{ms} is not a date in epoch milliseconds.", exception);
                }

            case JsonTokenType.String:
                var text = reader.GetString();
                return TimeTools.TryParseDateTime(text, out var value)
                    ? value
                    : throw new JsonException($"\"{text}\" is not a date.");
            default:
                // A number with a fraction, or anything else: not a date.
                throw new JsonException($"A {reader.TokenType} is not a date.");
        }
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        // Written digit by digit: a custom format pattern costs several times more, which shows
        // in a store of thousands of records saved on one frame.
        Span<byte> text = stackalloc byte[Pattern.Length];
        var (year, month, day) = value;
        WriteDigits(text[..4], year);
        text[4] = (byte)'-';
        WriteDigits(text.Slice(5, 2), month);
        text[7] = (byte)'-';
        WriteDigits(text.Slice(8, 2), day);
        text[10] = (byte)'T';
        WriteDigits(text.Slice(11, 2), value.Hour);
        text[13] = (byte)':';
        WriteDigits(text.Slice(14, 2), value.Minute);
        text[16] = (byte)':';
        WriteDigits(text.Slice(17, 2), value.Second);
        writer.WriteStringValue(text);
    }

    private static void WriteDigits(Span<byte> into, int number)
    {
        for (var i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (byte)('0' + (number % 10));
            number /= 10;
        }
    }
}
