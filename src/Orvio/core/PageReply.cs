using System.Text.Json;

namespace Orvio.Core;

/// <summary>
/// One page of a paged server list: the page the server answered, its size, whether a further
/// page exists, and the records. Each may be absent; a "data" that is there but not a list (null
/// included) is no fit, so a damaged page never empties a list.
/// </summary>
public sealed record PageReply<T>(int? Page, int? Size, bool? Next, List<T>? Data) : IReply<PageReply<T>>
    where T : class
{
    public static PageReply<T> Read(JsonElement records)
    {
        var what = typeof(T).Name + " page";
        var fields = ReplyFields.Of(records, what);
        var data = records.TryGetProperty("data", out var list)
            ? RecordListReply<T>.ReadList(list, what + " \"data\"")
            : null;
        return new PageReply<T>(fields.Int("page"), fields.Int("size"), fields.Bool("next"), data);
    }
}
