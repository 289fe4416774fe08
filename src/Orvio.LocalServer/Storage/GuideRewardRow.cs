using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>A guide's rewards, claimed by one user; the key (user, guide location) makes the claim once only.</summary>
public sealed class GuideRewardRow
{
    public string UserId { get; set; } = string.Empty;

    /// <summary>The guide's location, so a guide with several rewarded steps still pays once.</summary>
    public string Location { get; set; } = string.Empty;

    public string TipId { get; set; } = string.Empty;

    public string Rewards { get; set; } = string.Empty;

    public long ClaimedMs { get; set; }
}

public sealed class GuideRewardRowConfiguration() : KeyedTable<GuideRewardRow>("guide_rewards", r => new { r.UserId, r.Location });
