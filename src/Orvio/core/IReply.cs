using System.Text.Json;

namespace Orvio.Core;

/// <summary>
/// One endpoint's typed reply, read once from the envelope's "records". <see cref="Read"/> is
/// total: a payload that does not fit (a missing required key, a wrong type, a null list, a
/// number out of range, a value that fails its check) throws <see cref="ReplyFormatException"/>,
/// which the server client turns into a parse error before anything reaches a store. It must
/// touch nothing but the payload: large replies are read off the main thread.
/// </summary>
public interface IReply<TSelf>
    where TSelf : IReply<TSelf>
{
    static abstract TSelf Read(JsonElement records);
}
