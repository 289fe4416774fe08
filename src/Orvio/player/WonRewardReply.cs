using System.Text.Json;
using Orvio.Core;

namespace Orvio.Player;

/// <summary>The reply of every draw, chest and compound: the won-reward record, or none when nothing was won.</summary>
public sealed record WonRewardReply(RewardWinningRecordDomain? Record) : IReply<WonRewardReply>
{
    /// <summary>Claims what the one id <paramref name="value"/> grants under <paramref name="key"/>; with tips. The result is the won-reward record, or none.</summary>
    public static Task<ResponseBody<RewardWinningRecordDomain>> Claim(string path, string key, string? value) =>
        Post(path, new Dictionary<string, string?>(StringComparer.Ordinal) { [key] = value });

    /// <summary>Posts <paramref name="body"/> with tips and answers the record of what was won.</summary>
    public static async Task<ResponseBody<RewardWinningRecordDomain>> Post(string path, Dictionary<string, string?> body)
    {
        var reply = await OrvioRequest.PostReply<WonRewardReply>(path, body, RequestOptions.WithTips);
        return reply.Select(static r => r.Record);
    }

    public static WonRewardReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "won reward") is not { } f)
        {
            return new WonRewardReply(Record: null);
        }

        // The reward string stays as sent: the reveal reads it, with its own failure tip.
        var record = new RewardWinningRecordDomain
        {
            Id = f.Text("id"),
            BizCode = f.Text("bizCode"),
            RewardContent = f.Text("rewardContent"),
            Status = f.Text("status"),
        };
        if (f.Date("createTime") is { } created)
        {
            record.CreateTime = created;
        }

        if (f.Date("updateTime") is { } updated)
        {
            record.UpdateTime = updated;
        }

        if (f.Date("winTime") is { } won)
        {
            record.WinTime = won;
        }

        return new WonRewardReply(record);
    }
}
