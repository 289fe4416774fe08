using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// The rewarded-video transaction ids the server has taken as proof of a watched video. Each id
/// is accepted once, by whichever ad-backed claim brings it first: the rare reward draw, the
/// red and green carp chests and the extra arena battle send it as "transId". The id is the
/// table's key across every user, so it cannot be replayed from another account or by two
/// requests at once either.
/// </summary>
public static class AdTransactions
{
    /// <summary>Longer texts are no transaction id of the ad service.</summary>
    public const int MaxIdLength = 128;

    /// <summary>Takes <paramref name="transactionId"/> as used, in the request's transaction; false when it is blank, too long or was taken before.</summary>
    public static bool TryAccept(ServerState state, string userId, string? transactionId, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (string.IsNullOrWhiteSpace(transactionId) || transactionId.Length > MaxIdLength)
        {
            return false;
        }

        return state.ClaimOnce(new AdTransactionRow { TransId = transactionId, UserId = userId, AcceptedMs = now.ToUnixTimeMilliseconds() });
    }
}
