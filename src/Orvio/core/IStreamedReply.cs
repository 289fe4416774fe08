using System.Text.Json;

namespace Orvio.Core;

/// <summary>
/// A typed reply that reads its payload straight from the reply's bytes, in the same pass as the
/// envelope, instead of from a document of the whole body: for replies of many records, where
/// building that document costs as much as reading the records. Both reads must give the same
/// result and the same faults.
/// </summary>
public interface IStreamedReply<TSelf> : IReply<TSelf>
    where TSelf : IStreamedReply<TSelf>
{
    /// <summary>
    /// Reads the payload from <paramref name="records"/>, which stands on the payload's first
    /// token (never an absent payload: that is read by <see cref="IReply{TSelf}.Read"/>) and is
    /// left on its last. Total as <see cref="IReply{TSelf}.Read"/> is.
    /// </summary>
    static abstract TSelf Read(ref Utf8JsonReader records);
}
