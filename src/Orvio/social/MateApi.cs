/*
 * Sends the requests behind the partner, arena, exploration, secrets and friends pages. Each
 * request method pairs a path with a RequestOptions value and returns OrvioRequest's task without
 * awaiting it, so callers read the typed ResponseBody themselves. The class holds no state and
 * asks for no order of calls. MateBoards takes board paths from here for its own loaders, and
 * SecretPage builds only the options of a request, not the request.
 */
using Orvio.Core;
using Orvio.Focus;

namespace Orvio.Social;

/// <summary>The time partner, its arena and exploration, the time secrets and the friends list.</summary>
public static class MateApi
{
    public const string MatePath = "/core/mate";
    public const string FriendsPath = "/core/share/list2";
    /// <summary>
    /// MateBoards passes no last-period path with this one, so the level board opens without a
    /// second tab.
    /// </summary>
    public const string LevelRankPath = "/time/mate/level/rank";
    public const string ArenaPath = "/time/mate/arena";
    public const string ArenaMyPath = "/time/mate/arena/my";
    public const string BattlePath = "/time/mate/battle2";
    /// <summary>
    /// BattleAds takes its path as an argument, so this constant reaches it only when a caller
    /// passes it.
    /// </summary>
    public const string BattleAdsPath = "/core/time/mate/battle/ads";
    /// <summary>
    /// Paired with the "last" path below: MateBoards loads this one as the arena board's first tab
    /// and the other as its second.
    /// </summary>
    public const string BattleRankPath = "/time/mate/battle/rank50";
    public const string BattleRankLastPath = "/time/mate/battle/rank50/last";
    public const string ExplorePath = "/flower/battle2";
    public const string RunnerRankPath = "/core/runner/rank50";
    public const string RunnerMonthRankPath = "/core/runner/month/rank50";
    public const string RunnerMonthRankLastPath = "/core/runner/month/rank50/last";
    public const string TimeSeedRankPath = "/core/time/seed/rank50";
    public const string TimeSeedRankLastPath = "/core/time/seed/rank50/last";
    public const string TimeSeedTopPath = "/open/time/seed/rank50";
    public const string SecretPagePath = "/core/time/secret/page1";
    public const string SecretPullPath = "/time/secret/pull";
    public const string SecretPushPath = "/time/secret/push";

    /// <summary>
    /// The caller chooses through Tipped whether tips are on; no owner is set on the request here.
    /// </summary>
    public static Task<ResponseBody<RecordReply<TimeMateDomain>>> Mate(bool tips) =>
        OrvioRequest.GetReply<RecordReply<TimeMateDomain>>(MatePath, RequestOptions.Tipped(tips));

    public static Task<ResponseBody<RecordListReply<FriendsDomain>>> Friends(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<FriendsDomain>>(FriendsPath, RequestOptions.Tipped(tips));

    /// <summary>
    /// The with expression copies the preset, so the owner is set for this request alone and the
    /// shared WithTips value stays as it was.
    /// </summary>
    public static Task<ResponseBody<ArenaListReply>> Arena(Component owner) =>
        OrvioRequest.GetReply<ArenaListReply>(ArenaPath, RequestOptions.WithTips with { Owner = owner });

    /// <summary>
    /// Starts from the Quiet preset where Arena starts from WithTips, so the two arena reads differ
    /// in how they report to the user.
    /// </summary>
    public static Task<ResponseBody<ArenaMyReply>> ArenaMy(Component owner) =>
        OrvioRequest.GetReply<ArenaMyReply>(ArenaMyPath, RequestOptions.Quiet with { Owner = owner });

    /// <summary>
    /// The target goes into the query, not the path; a null target still leaves the "targetUser"
    /// key there with a null value.
    /// </summary>
    public static Task<ResponseBody<BattleReply>> Battle(string? targetUser, Component owner) =>
        OrvioRequest.GetReply<BattleReply>(BattlePath, RequestOptions.WithTips with
        {
            Owner = owner,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal) { ["targetUser"] = targetUser },
        });

    /// <summary>One more battle today for the video behind <paramref name="ad"/>.</summary>
    public static Task<ResponseBody<SuccessFlagReply>> BattleAds(string path, AdClaim ad, bool isAdvance) =>
        OrvioRequest.PostReply<SuccessFlagReply>(path, new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["ecpm"] = ad.Ecpm,
            ["ritId"] = ad.RitId,
            ["adnName"] = ad.AdnName,
            ["transId"] = ad.TransId,
            ["flag"] = ad.PlayedToEnd ? "True" : "False",
            ["isAdvance"] = isAdvance ? "True" : "False",
        }, RequestOptions.WithTips);

    public static Task<ResponseBody<ExploreReply>> Explore(Component owner) =>
        OrvioRequest.GetReply<ExploreReply>(ExplorePath, RequestOptions.WithTips with { Owner = owner });

    /// <summary>
    /// Takes no owner, unlike Battle and Explore, so this call is not tied to a page here.
    /// </summary>
    public static Task<ResponseBody<SecretPickReply>> PullSecret() =>
        OrvioRequest.GetReply<SecretPickReply>(SecretPullPath, RequestOptions.WithTips);

    /// <summary>Throws a secret; the text goes as written (never escaped for rich text).</summary>
    public static Task<ResponseBody<NoReply>> PushSecret(string content, bool isPublic) =>
        OrvioRequest.PostReply<NoReply>(SecretPushPath, new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["content"] = content,
            ["isPublic"] = isPublic ? "True" : "False",
        }, RequestOptions.WithTips);

    /// <summary>A page of the tree hole's secrets.</summary>
    public static RequestOptions SecretPage(int page, int size) => RequestOptions.WithTips with
    {
        Query = TeamApi.PageQuery(page, size),
    };
}
