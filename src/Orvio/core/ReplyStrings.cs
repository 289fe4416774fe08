using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvio.Core;

/// <summary>
/// Texts of a reply, with the short plain ones shared: a reply repeats its kinds, states, codes and
/// times in every record, and each would otherwise be a string of its own. A small table per
/// thread keeps the last text seen for each hash; a text is taken from it only when it is the same
/// characters, so what is read never changes, only how many copies of it there are.
/// </summary>
internal sealed class ReplyStrings : JsonConverter<string>
{
    // Short enough to compare at once, long enough for the names and codes records repeat.
    private const int MaxShared = 24;
    private const int Slots = 256;

    [ThreadStatic]
    private static string?[]? _slots;

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String || reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > MaxShared)
        {
            return reader.GetString();
        }

        var utf8 = reader.ValueSpan;
        if (!Ascii.IsValid(utf8))
        {
            return reader.GetString();
        }

        var slots = _slots ??= new string?[Slots];
        var slot = (int)(Hash(utf8) & (Slots - 1));
        if (slots[slot] is { } known && Ascii.Equals(utf8, known))
        {
            return known;
        }

        var text = Encoding.ASCII.GetString(utf8);
        slots[slot] = text;
        return text;
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

    public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString()!;

    public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WritePropertyName(value);

    private static uint Hash(ReadOnlySpan<byte> utf8)
    {
        var hash = 2166136261u;
        foreach (var b in utf8)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }
}
