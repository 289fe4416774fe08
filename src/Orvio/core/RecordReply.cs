using System.Text.Json;

namespace Orvio.Core;

/// <summary>A payload that is one record of the program's own shape (read with its JSON settings), or none for a null payload.</summary>
public sealed record RecordReply<T>(T? Record) : IReply<RecordReply<T>>
    where T : class
{
    public static RecordReply<T> Read(JsonElement records) => records.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => new RecordReply<T>(Record: null),
        JsonValueKind.Object => new RecordReply<T>(records.Deserialize<T>(JsonSettings.Settings)),
        _ => throw new ReplyFormatException($"{typeof(T).Name}: expected an object, found {ReplyFields.Kind(records)}."),
    };
}
