using System.Text.Json.Serialization;

namespace Orvio.Core;

/// <summary>The reply envelope of every API call: <c>{"code", "msg", "records"}</c>. A reply without a code is no envelope.</summary>
public sealed class BaseResult<T>
{
    /// <summary>The result code; 6000 is success.</summary>
    [JsonRequired]
    public int Code { get; set; }

    /// <summary>The server's message for the user.</summary>
    public string? Msg { get; set; }

    /// <summary>The payload; null for "no result".</summary>
    public T? Records { get; set; }
}
