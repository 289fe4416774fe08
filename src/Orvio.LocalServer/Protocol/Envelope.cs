using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Orvio.LocalServer.Protocol;

/// <summary>Builds the reply envelope <c>{"code","msg","records"}</c>, always with HTTP 200.</summary>
public static class Envelope
{
    /// <summary>camelCase, nulls inside records left out, Chinese text written as it is (HTML-sensitive characters stay escaped).</summary>
    public static readonly JsonSerializerOptions JsonOptions = CreateJsonOptions();

    public static EnvelopeResult Success(object? records = null) => new(ResultCodes.Success, "ok", records);

    public static EnvelopeResult Failure(int code, string msg) => new(code, msg, null);

    /// <summary>The envelope as text, for replies written outside an endpoint (fault injection, refusals).</summary>
    public static string Serialize(int code, string msg, object? records) =>
        JsonSerializer.Serialize(new EnvelopeBody(code, msg, records), JsonOptions);

    private static JsonSerializerOptions CreateJsonOptions()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web)
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    // records is written even when null: "no result" is a legal reply the client reads.
    private sealed record EnvelopeBody(
        int Code,
        string Msg,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.Never)] object? Records);
}
