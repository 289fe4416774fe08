using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// One grant the server replied to as a won reward (a draw, a chest, the gold jar, a harvest, a
/// claim, a mail...), kept so the user's winnings can be listed later, newest first.
/// </summary>
public sealed class WonRewardRow
{
    public string Id { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string BizCode { get; set; } = string.Empty;

    public string RewardContent { get; set; } = string.Empty;

    public string Status { get; set; } = string.Empty;

    public long WinTimeMs { get; set; }
}

public sealed class WonRewardRowConfiguration() : KeyedTable<WonRewardRow>("won_rewards", r => r.Id)
{
    protected override void ConfigureMore(EntityTypeBuilder<WonRewardRow> builder) =>
        builder.HasIndex(r => new { r.UserId, r.WinTimeMs });
}
