using System.Text.Json;
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Social;

/// <summary>One exploration of the secret realm: whether it succeeded, its report lines and the reward granted with it.</summary>
public sealed record ExploreReply(bool Won, IReadOnlyList<string> Lines, RewardWinningRecordDomain? Reward) : IReply<ExploreReply>
{
    public static ExploreReply Read(JsonElement records)
    {
        var f = ReplyFields.Of(records, "exploration");
        var lines = MateReplyParts.Member(records, "msg") is null ? [] : f.Texts("msg") ?? [];
        return new ExploreReply(f.Bool("success") ?? false, lines, MateReplyParts.Reward(records));
    }
}
