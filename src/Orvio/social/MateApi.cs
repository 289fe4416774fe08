using Orvio.Core;

namespace Orvio.Social;

/// <summary>The time partner and the friends list.</summary>
public static class MateApi
{
    public const string MatePath = "/core/mate";
    public const string FriendsPath = "/core/share/list2";

    public static Task<ResponseBody<RecordReply<TimeMateDomain>>> Mate(bool tips) =>
        OrvioRequest.GetReply<RecordReply<TimeMateDomain>>(MatePath, RequestOptions.Tipped(tips));

    public static Task<ResponseBody<RecordListReply<FriendsDomain>>> Friends(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<FriendsDomain>>(FriendsPath, RequestOptions.Tipped(tips));
}
