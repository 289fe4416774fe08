namespace Orvio.LocalServer.State;

/// <summary>
/// The rewarded-video transaction ids the server has taken as proof of a watched video. Each id
/// is accepted once, by whichever ad-backed claim brings it first: the rare reward draw, the
/// red and green carp chests and the extra arena battle send it as "transId". Shared by every
/// user, so an id cannot be replayed from another account either.
/// </summary>
public sealed class AdTransactions
{
    /// <summary>Longer texts are no transaction id of the ad service.</summary>
    public const int MaxIdLength = 128;

    public HashSet<string> Accepted { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Takes <paramref name="transactionId"/> as used; false when it is blank, too long or was taken before.</summary>
    public bool TryAccept(string? transactionId)
    {
        if (string.IsNullOrWhiteSpace(transactionId) || transactionId.Length > MaxIdLength)
        {
            return false;
        }

        return Accepted.Add(transactionId);
    }

    /// <summary>The same under the state's lock, for an endpoint; the accepted id is saved with the state.</summary>
    public static bool TryAccept(ServerState state, string? transactionId)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.WithShared<AdTransactions, bool>(transactions => transactions.TryAccept(transactionId));
    }
}
