using System.Globalization;
using Orvio.Core;

namespace Orvio.Focus;

/// <summary>The focus record, sent once at the end of every focus phase; with tips.</summary>
public static class FocusRecordApi
{
    public const string RecordPath = "/life/records/add/focus";
    public const string StartTimeFormat = "yyyy-MM-ddTHH:mm:ss";

    /// <param name="flower">The target, if any: its id as the subject, its team and challenge round.</param>
    /// <param name="fishingId">The phase's catch run; with <paramref name="clientLastMinute"/> the server credits only minutes not yet caught.</param>
    /// <param name="startTime">When the phase was set up (app clock).</param>
    /// <param name="minutes">The planned minutes of the phase.</param>
    public static Task<ResponseBody<FocusRecordReply>> AddFocus(FlowerDomain? flower, string? fishingId, int clientLastMinute, DateTime startTime, int minutes)
    {
        var form = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["subjectId"] = flower?.Id,
            ["fishingId"] = fishingId,
            ["clientLastMinute"] = clientLastMinute.ToString(CultureInfo.InvariantCulture),
            ["daoRangeId"] = flower?.DaoRangeId,
            ["challengeRoundId"] = flower?.ChallengeRoundId,
            ["startTime"] = startTime.ToString(StartTimeFormat, CultureInfo.InvariantCulture),
            ["continueDuration"] = minutes.ToString(CultureInfo.InvariantCulture),
        };
        return OrvioRequest.PostReply<FocusRecordReply>(RecordPath, form, RequestOptions.WithTips);
    }
}
