using System.Text.Json;
using Orvio.Core;

namespace Orvio.Player;

/// <summary>
/// The social-login binding's reply: bound or not, the reward of a first binding, and, when the
/// login already belongs to another account, that account's id and name.
/// </summary>
public sealed record BindReply(bool Bound, RewardWinningRecordDomain? Rewards, string? ToId, string? ToName) : IReply<BindReply>
{
    public static BindReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "binding") is not { } f)
        {
            return new BindReply(false, null, null, null);
        }

        RewardWinningRecordDomain? rewards = null;
        if (records.TryGetProperty("rewards", out var won) && won.ValueKind != JsonValueKind.Null)
        {
            rewards = RecordReply<RewardWinningRecordDomain>.Read(won).Record;
        }

        return new BindReply(f.Bool("success") == true, rewards, f.Text("toId"), f.Text("toName"));
    }
}
