using System.Globalization;
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Focus;

/// <summary>The reward panel's server calls: the lucky bag, the big lucky bag after a video, and the jade-tally compound. All with tips.</summary>
public static class DrawApi
{
    public const string NormalPath = "/core/focus/clearing/normal";
    public const string RarePath = "/core/focus/clearing/rare";
    public const string CompoundPath = "/core/bonus/compound";
    public const string StartTimeFormat = "yyyy-MM-ddTHH:mm:ss";

    /// <summary>The lucky bag of the last focus phase, which began at <paramref name="startTime"/> and was planned for <paramref name="minutes"/>.</summary>
    public static Task<ResponseBody<RewardWinningRecordDomain>> DrawNormal(string? flowerId, DateTime startTime, int minutes, int focusTimes, int unFocusTimes)
    {
        var body = FocusForms.ForFlower(flowerId);
        body["startTime"] = startTime.ToString(StartTimeFormat, CultureInfo.InvariantCulture);
        body["continueDuration"] = minutes.ToString(CultureInfo.InvariantCulture);
        body["focusTimes"] = focusTimes.ToString(CultureInfo.InvariantCulture);
        body["unFocusTimes"] = unFocusTimes.ToString(CultureInfo.InvariantCulture);
        return WonRewardReply.Post(NormalPath, body);
    }

    /// <summary>The big lucky bag after the video <paramref name="ad"/>.</summary>
    public static Task<ResponseBody<RewardWinningRecordDomain>> DrawRare(string? flowerId, AdClaim ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        var body = FocusForms.ForFlower(flowerId);
        FocusForms.AddVideo(body, ad);
        return WonRewardReply.Post(RarePath, body);
    }

    /// <summary>Compounds jade-tally fragments into a tally.</summary>
    public static async Task<ResponseBody<RewardWinningRecordDomain>> Compound()
    {
        var reply = await OrvioRequest.GetReply<WonRewardReply>(CompoundPath, RequestOptions.WithTips);
        return reply.Select(static r => r.Record);
    }
}
