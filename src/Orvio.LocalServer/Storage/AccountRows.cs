using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// One feedback entry of a user. <see cref="Slot"/> numbers the user's entries of one day from
/// 0, and the key (user, day, slot) holds the daily limit when two sends arrive at once.
/// </summary>
public sealed class FeedbackRow
{
    public string Id { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    /// <summary>The server's local date of the send, "yyyyMMdd".</summary>
    public string Day { get; set; } = string.Empty;

    public int Slot { get; set; }

    public string Content { get; set; } = string.Empty;

    public string? Link { get; set; }

    public string? Reply { get; set; }

    public long CreateTimeMs { get; set; }

    public long UpdateTimeMs { get; set; }
}

/// <summary>The social-login binding reward an account got; the key makes it once per account.</summary>
public sealed class BindRewardRow
{
    public string UserId { get; set; } = string.Empty;

    public string Rewards { get; set; } = string.Empty;

    public long GrantedMs { get; set; }
}

internal sealed class FeedbackRowConfiguration() : KeyedTable<FeedbackRow>("feedback", f => f.Id)
{
    protected override void ConfigureMore(EntityTypeBuilder<FeedbackRow> row)
    {
        row.HasIndex(f => new { f.UserId, f.Day, f.Slot }).IsUnique();
        row.HasIndex(f => new { f.UserId, f.CreateTimeMs });
    }
}

internal sealed class BindRewardRowConfiguration() : KeyedTable<BindRewardRow>("bind_rewards", b => b.UserId);
