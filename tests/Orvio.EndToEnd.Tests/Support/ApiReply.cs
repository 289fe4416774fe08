using System.Text.Json;

namespace Orvio.EndToEnd.Tests.Support;

/// <summary>A reply as read off the wire: the envelope when the body is one, else just the status and text.</summary>
internal sealed record ApiReply(HttpResponseMessage Response, string Body, int? Code, string? Msg, JsonElement Records)
{
    public static async Task<ApiReply> ReadAsync(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsStringAsync();
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("code", out var code))
            {
                return new ApiReply(response, body, code.GetInt32(), root.GetProperty("msg").GetString(), root.GetProperty("records").Clone());
            }
        }
        catch (JsonException)
        {
            // Not an envelope; the test decides whether that is expected.
        }

        return new ApiReply(response, body, null, null, default);
    }

    public string? Header(string name) =>
        Response.Headers.TryGetValues(name, out var values) ? string.Join(",", values) : null;
}
