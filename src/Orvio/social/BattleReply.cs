using System.Text.Json;
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Social;

/// <summary>
/// A battle the server decided: whether the user's partner won, its steps in replay order, the
/// reward granted with it (none when there is none) and both sides. A missing list or side reads
/// as none, so the report still reaches its end.
/// </summary>
public sealed record BattleReply(bool Won, IReadOnlyList<BattleDetailDomain> Battles, RewardWinningRecordDomain? Reward, TimeMateSimpleDomain? OurPart, TimeMateSimpleDomain? EnemyPart) : IReply<BattleReply>
{
    public static BattleReply Read(JsonElement records)
    {
        var f = ReplyFields.Of(records, "battle");
        var steps = new List<BattleDetailDomain>();
        if (MateReplyParts.Member(records, "battles") is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new ReplyFormatException("battle: \"battles\" is not a list.");
            }

            foreach (var item in list.EnumerateArray())
            {
                var s = ReplyFields.Of(item, "battle step");
                steps.Add(new BattleDetailDomain
                {
                    Effect = s.Bool("effect") ?? false,
                    Battle = s.Bool("battle") ?? false,
                    Target = s.Bool("target") ?? false,
                    Hurt = s.Int("hurt") ?? 0,
                    FloaterText = s.Text("floaterText"),
                    Msg = s.Text("msg"),
                });
            }
        }

        return new BattleReply(
            f.Bool("success") ?? false,
            steps,
            MateReplyParts.Reward(records),
            Side(records, "ourPart"),
            Side(records, "enemyPart"));
    }

    private static TimeMateSimpleDomain? Side(JsonElement records, string key)
    {
        if (MateReplyParts.Member(records, key) is not { } side)
        {
            return null;
        }

        var s = ReplyFields.Of(side, key);
        return new TimeMateSimpleDomain
        {
            UserId = s.Text("userId"),
            Level = s.Int("level") ?? 0,
            Name = s.Text("name"),
            Blood = s.Int("blood") ?? 0,
            Props = s.Text("props"),
        };
    }
}
