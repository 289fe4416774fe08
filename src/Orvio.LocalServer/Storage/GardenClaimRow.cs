using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// A garden action that may happen only once: a flower's watering on one day ("water:yyyyMMdd")
/// or its harvest ("harvest"). The key refuses the second one, also when two arrive at once.
/// </summary>
public sealed class GardenClaimRow
{
    public string UserId { get; set; } = string.Empty;

    public string FlowerId { get; set; } = string.Empty;

    public string Claim { get; set; } = string.Empty;

    public long ClaimedMs { get; set; }
}

internal sealed class GardenClaimRowConfiguration() : KeyedTable<GardenClaimRow>("garden_claims", c => new { c.UserId, c.FlowerId, c.Claim });
