namespace Orvio.Social;

/// <summary>The people who joined through the user's invitations, as the server last reported them; kept across runs.</summary>
public sealed class FriendsManager : BaseDatasManager<FriendsManager, FriendsDomain>
{
    public const string ListPath = MateApi.FriendsPath;

    /// <summary>
    /// Reloads the list: a reply's list replaces it. Answers whether the reply was a success (also
    /// when it carried no list, which keeps the stored one). Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips) => TakeRecords(await MateApi.Friends(isTips));
}
