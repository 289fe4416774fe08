using System.Globalization;
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Focus;

/// <summary>The catch panel's server calls: one minute's catch, the carp totals and the two carp chests.</summary>
public static class CatchApi
{
    public const string FishingPath = "/core/focus/fishing";
    public const string CarpSyncPath = "/core/focus/carp/sync";

    /// <summary>The catch of <paramref name="nowMinute"/> in the run <paramref name="runId"/>; silent.</summary>
    /// <param name="flowerId">The target's garden flower, if any.</param>
    /// <param name="clientLastMinute">The last minute the server acknowledged in this run.</param>
    /// <param name="continueDuration">The planned minutes of the phase.</param>
    public static Task<ResponseBody<CatchReply>> PostCatch(string? flowerId, string runId, int nowMinute, int clientLastMinute, int continueDuration)
    {
        var body = FocusForms.ForFlower(flowerId);
        body["fishingId"] = runId;
        body["nowMinute"] = nowMinute.ToString(CultureInfo.InvariantCulture);
        body["clientLastMinute"] = clientLastMinute.ToString(CultureInfo.InvariantCulture);
        body["continueDuration"] = continueDuration.ToString(CultureInfo.InvariantCulture);
        return OrvioRequest.PostReply<CatchReply>(FishingPath, body, RequestOptions.Quiet);
    }

    /// <summary>The two carp totals; silent.</summary>
    public static Task<ResponseBody<CarpCountReply>> CarpCount() =>
        OrvioRequest.GetReply<CarpCountReply>(CarpSyncPath, RequestOptions.Quiet);

    /// <summary>Opens a carp chest, plain or (with <paramref name="ad"/>) the fine one behind a video; with tips.</summary>
    public static async Task<ResponseBody<RewardWinningRecordDomain>> OpenChest(CarpChestKind chest, string? flowerId, AdClaim? ad)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var body = FocusForms.ForFlower(flowerId);
        FocusForms.AddVideo(body, ad);
        body["isAdvance"] = ad is null ? bool.FalseString : bool.TrueString;
        return await WonRewardReply.Post(chest.Url, body);
    }
}
