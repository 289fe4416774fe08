using System.Text.Json;

namespace Orvio.LocalServer.Protocol;

/// <summary>
/// Reads a small JSON object body (a record the client sends whole) and the loose values in it.
/// A body longer than its limit, by its declared length or by what arrives, is not read at all;
/// one that is not JSON, or JSON that is not an object, gives null like a body that is too long.
/// </summary>
public static class JsonBody
{
    public static async Task<T?> ReadObjectAsync<T>(HttpContext http, int maxBytes, Func<JsonElement, T?> read)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(read);
        if (http.Request.ContentLength > maxBytes)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        if (!await CopyAtMostAsync(http.Request.Body, buffer, maxBytes, http.RequestAborted))
        {
            return null;
        }

        buffer.Position = 0;
        try
        {
            using var document = await JsonDocument.ParseAsync(buffer, cancellationToken: http.RequestAborted);
            return document.RootElement.ValueKind == JsonValueKind.Object ? read(document.RootElement) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The member as text, or null when it is missing or not a string.</summary>
    public static string? Text(JsonElement record, string key) =>
        record.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>The member as a whole number, or null when it is missing, not a number or out of range.</summary>
    public static int? Int(JsonElement record, string key) =>
        record.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : null;

    /// <summary>Whether the member is the literal true (missing, false or anything else is false).</summary>
    public static bool IsTrue(JsonElement record, string key) =>
        record.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.True;

    // False when the body runs past the limit; it is then left unread.
    private static async Task<bool> CopyAtMostAsync(Stream body, MemoryStream into, int maxBytes, CancellationToken cancel)
    {
        var chunk = new byte[Math.Min(maxBytes + 1, 8192)];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel)) > 0)
        {
            if (into.Length + read > maxBytes)
            {
                return false;
            }

            into.Write(chunk, 0, read);
        }

        return true;
    }
}
