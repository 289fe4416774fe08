using System.Text.Json;
using Orvio.Core;

namespace Orvio.Social;

/// <summary>The user's own arena figures: rank, wins, battles left today and, when sent, the time crystals.</summary>
public sealed record ArenaMyReply(int MyRank, int MyScore, int DayLimit, int? TimeDews) : IReply<ArenaMyReply>
{
    public static ArenaMyReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "arena figures") is not { } f)
        {
            return new ArenaMyReply(0, 0, 0, null);
        }

        return new ArenaMyReply(f.Int("myRank") ?? 0, f.Int("myScore") ?? 0, f.Int("dayLimit") ?? 0, f.Int("timeDews"));
    }
}
