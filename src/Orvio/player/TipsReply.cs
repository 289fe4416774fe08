using System.Text.Json;
using Orvio.Core;

namespace Orvio.Player;

/// <summary>The tips refresh's reply: the changed tips (none when absent) and the new version stamp when the key is there. A null payload is no change.</summary>
public sealed record TipsReply(List<UserTipsDomain> Tips, bool HasVersion, string? Version) : IReply<TipsReply>
{
    public static TipsReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "tips") is not { } f)
        {
            return new TipsReply([], false, null);
        }

        var tips = records.TryGetProperty(UserTipsManager.TipsKey, out var list) && list.ValueKind != JsonValueKind.Null
            ? RecordListReply<UserTipsDomain>.ReadList(list, "tips")
            : [];
        return new TipsReply(tips, records.TryGetProperty(UserTipsManager.VersionKey, out _), f.Text(UserTipsManager.VersionKey));
    }
}
