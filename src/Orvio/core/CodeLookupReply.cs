using System.Text.Json;

namespace Orvio.Core;

/// <summary>A share-code lookup: whether the user already belongs, and the record (either may be absent). A null payload found nothing.</summary>
public sealed record CodeLookupReply<T>(bool Found, bool HasJoin, T? Data) : IReply<CodeLookupReply<T>>
    where T : class
{
    public static CodeLookupReply<T> Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, typeof(T).Name + " lookup") is not { } f)
        {
            return new CodeLookupReply<T>(false, false, null);
        }

        var data = records.TryGetProperty("data", out var element)
            ? RecordReply<T>.Read(element).Record
            : null;
        return new CodeLookupReply<T>(records.EnumerateObject().Any(), f.Bool("hasJoin") ?? false, data);
    }
}
