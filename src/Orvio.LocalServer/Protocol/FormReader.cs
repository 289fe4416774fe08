using System.Globalization;

namespace Orvio.LocalServer.Protocol;

/// <summary>Reads a form body. No form at all reads as an empty one; a body that cannot be parsed gives null.</summary>
public static class FormReader
{
    /// <summary>No id this server hands out is longer.</summary>
    public const int MaxIdLength = 64;

    public static async Task<IFormCollection?> ReadAsync(HttpContext http)
    {
        if (!http.Request.HasFormContentType)
        {
            return FormCollection.Empty;
        }

        try
        {
            return await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            // A broken multipart body ends in an IOException from the form reader; it is a bad request like any other.
            return null;
        }
    }

    /// <summary>The refusal every form endpoint gives when <see cref="ReadAsync"/> could not parse the body.</summary>
    public static EnvelopeResult Unreadable() => Envelope.Failure(ResultCodes.BadRequest, "unreadable form");

    /// <summary>Reads the form and answers with <paramref name="answer"/>, or with the refusal when it cannot be read.</summary>
    public static async Task<EnvelopeResult> WithFormAsync(HttpContext http, Func<IFormCollection, EnvelopeResult> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        return await ReadAsync(http) is { } form ? answer(form) : Unreadable();
    }

    /// <summary>
    /// Reads the form's "id" (1 to <see cref="MaxIdLength"/> characters) and answers with
    /// <paramref name="answer"/>; an unreadable form, or an id missing or too long, is refused.
    /// </summary>
    public static Task<EnvelopeResult> WithIdAsync(HttpContext http, Func<string, EnvelopeResult> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        return WithFormAsync(http, form =>
        {
            var id = form["id"].ToString();
            return id.Length is 0 or > MaxIdLength ? Envelope.Failure(ResultCodes.BadRequest, "id missing or too long") : answer(id);
        });
    }

    /// <summary>The field as a whole number, or null when it is missing or not one.</summary>
    public static int? ReadInt(IFormCollection form, string key) =>
        int.TryParse(form[key].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
}
