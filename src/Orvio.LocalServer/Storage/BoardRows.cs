using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// One player's line on one board (a challenge round's or a team's members, a month): the score
/// that ranks it, the extra value shown beside it, and when the score was last raised, which
/// breaks ties (who got there first ranks higher).
/// </summary>
public sealed class BoardScoreRow
{
    public string BoardKey { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public long Score { get; set; }

    public long Extra { get; set; }

    public long ReachedMs { get; set; }
}

internal sealed class BoardScoreConfiguration() : KeyedTable<BoardScoreRow>("board_scores", b => new { b.BoardKey, b.UserId })
{
    protected override void ConfigureMore(EntityTypeBuilder<BoardScoreRow> builder)
    {
        // The board's order, so the top and a player's rank are index range reads.
        builder.HasIndex(b => new { b.BoardKey, b.Score, b.ReachedMs });
        builder.Property(b => b.Score).IsConcurrencyToken();
    }
}
