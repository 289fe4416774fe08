using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvio.Core;

/// <summary>
/// Enumerations in JSON: a value is written as its number and read from a number or a member
/// name in any case; as a dictionary key it is written as its camelCase member name and read
/// by name in any case or by number. A member with its own converter keeps it.
/// </summary>
public sealed class EnumJsonConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<TEnum> : JsonConverter<TEnum>
        where TEnum : struct, Enum
    {
        private static readonly TypeCode _code = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(TEnum)));

        public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Number => FromNumber(ref reader),
                JsonTokenType.String => Parse(reader.GetString()),
                _ => throw new JsonException($"A {reader.TokenType} is not a {typeof(TEnum).Name}."),
            };

        public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
        {
            if (_code is TypeCode.UInt64)
            {
                writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
            }
            else
            {
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
        }

        public override TEnum ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Parse(reader.GetString());

        public override void WriteAsPropertyName(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
        {
            // A value without a member name (a number cast in) is written as its number.
            var name = Enum.GetName(value) ?? value.ToString("D");
            writer.WritePropertyName(JsonNamingPolicy.CamelCase.ConvertName(name));
        }

        private static TEnum FromNumber(ref Utf8JsonReader reader)
        {
            if (_code is TypeCode.UInt64 && reader.TryGetUInt64(out var unsigned))
            {
                return (TEnum)Enum.ToObject(typeof(TEnum), unsigned);
            }

            if (reader.TryGetInt64(out var number))
            {
                return (TEnum)Enum.ToObject(typeof(TEnum), number);
            }

            throw new JsonException($"{reader.GetDouble()} is not a {typeof(TEnum).Name}.");
        }

        // Enum.TryParse takes names in any case and whole numbers alike.
        private static TEnum Parse(string? text) =>
            !string.IsNullOrWhiteSpace(text) && Enum.TryParse<TEnum>(text.Trim(), ignoreCase: true, out var value)
                ? value
                : throw new JsonException($"\"{text}\" is not a {typeof(TEnum).Name}.");
    }
}
