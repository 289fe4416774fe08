using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Orvio.Core;

/// <summary>
/// The program's JSON option sets. All: camelCase member names, matched without regard to
/// case when reading; nulls left out; unknown members ignored; dates written
/// "yyyy-MM-ddTHH:mm:ss" and read from epoch milliseconds or date texts; enumerations written as
/// numbers and read from numbers or names; enumeration dictionary keys written as camelCase
/// names, text keys exactly as they are.
/// </summary>
public static class JsonSettings
{
    /// <summary>The default everywhere: request bodies, replies, loose re-reads. Honours ignore marks.</summary>
    public static JsonSerializerOptions Settings { get; } = Create(clearIgnoreMarks: false);

    /// <summary>The save file's set: like <see cref="Settings"/>, but members marked to be ignored are written and read too.</summary>
    public static JsonSerializerOptions IgnoreJsonSettings { get; } = Create(clearIgnoreMarks: true);

    /// <summary>
    /// <see cref="Settings"/> for reading replies, with faster readers that give the same values:
    /// short repeated texts shared, lists of records made once at their size.
    /// </summary>
    public static JsonSerializerOptions ReplySettings { get; } = CreateReplySettings();

    private static JsonSerializerOptions CreateReplySettings()
    {
        var options = new JsonSerializerOptions(Settings);
        options.Converters.Add(new ReplyStrings());
        options.Converters.Add(new ReplyLists.Converter());
        options.MakeReadOnly();
        return options;
    }

    private static JsonSerializerOptions Create(bool clearIgnoreMarks)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        if (clearIgnoreMarks)
        {
            resolver.Modifiers.Add(IgnoreJsonAttributesResolver.ClearIgnoreMarks);
        }

        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            // Public fields are record members too; leaving them out would silently drop saved data.
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            // Chinese texts stay readable and small; these texts are never embedded in HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
            Converters = { new DateTimeJsonConverter(), new EnumJsonConverter() },
        };
        options.MakeReadOnly();
        return options;
    }
}
