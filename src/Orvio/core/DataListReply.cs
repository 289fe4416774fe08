using System.Text.Json;

namespace Orvio.Core;

/// <summary>
/// A list reply of the social stores: an object whose "data" holds the records. No "data" is
/// none (the caller keeps its list); a "data" that is not a list, null included, is no fit, so a
/// damaged reply never empties a list.
/// </summary>
public sealed record DataListReply<T>(List<T>? Data) : IReply<DataListReply<T>>
    where T : class
{
    public const string DataKey = "data";

    public static DataListReply<T> Read(JsonElement records)
    {
        var what = typeof(T).Name + " list";
        ReplyFields.Of(records, what);
        return records.TryGetProperty(DataKey, out var data)
            ? new DataListReply<T>(RecordListReply<T>.ReadList(data, what + " \"data\""))
            : new DataListReply<T>(Data: null);
    }
}
