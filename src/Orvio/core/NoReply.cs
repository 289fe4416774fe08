using System.Text.Json;

namespace Orvio.Core;

/// <summary>The reply of a call whose payload nothing reads: only success or the result code counts.</summary>
public sealed class NoReply : IReply<NoReply>
{
    public static NoReply Instance { get; } = new();

    public static NoReply Read(JsonElement records) => Instance;
}
