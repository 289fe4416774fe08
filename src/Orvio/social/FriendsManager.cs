namespace Orvio.Social;

/// <summary>The people who joined through the user's invitations, as the server last reported them; kept across runs.</summary>
public sealed class FriendsManager : BaseDatasManager<FriendsManager, FriendsDomain>
{
    public const string ListPath = "/core/share/list2";

    /// <summary>
    /// Reloads the list: a reply's list replaces it. Answers whether the reply was a success (also
    /// when it carried no list, which keeps the stored one). Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        try
        {
            var reply = await OrvioRequest.Get<List<FriendsDomain?>>(ListPath, RequestOptions.Tipped(isTips));
            if (!reply.Success)
            {
                return false;
            }

            if (reply.Result is { } friends)
            {
                BaseData = SocialReplies.WithoutNulls(friends);
            }

            return true;
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
            return false;
        }
    }
}
