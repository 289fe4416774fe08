using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// One player's partner as other players meet it: the arena draws opponents from these rows and
/// the partner, arena and runner boards rank them. Month figures belong to their month ("yyyyMM")
/// and roll over on the first change of a new month.
/// </summary>
public sealed class MatePlayerRow
{
    public string UserId { get; set; } = string.Empty;

    /// <summary>The name shown to other players.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>A seeded opponent of a new install, not a player.</summary>
    public bool Seeded { get; set; }

    public int Level { get; set; }

    public int Blood { get; set; }

    public int Attack { get; set; }

    public int Defense { get; set; }

    public int WaveRange { get; set; }

    public int Speed { get; set; }

    public int Hit { get; set; }

    public int Miss { get; set; }

    /// <summary>Arena wins, all time.</summary>
    public int Wins { get; set; }

    public string WinMonth { get; set; } = string.Empty;

    public int MonthWins { get; set; }

    public int LastMonthWins { get; set; }

    /// <summary>Highest realm floor reached.</summary>
    public int Floor { get; set; }

    public string FloorMonth { get; set; } = string.Empty;

    public int MonthFloors { get; set; }

    public int LastMonthFloors { get; set; }

    /// <summary>Time seeds gathered in <see cref="SeedMonth"/>, for the public-welfare board.</summary>
    public string SeedMonth { get; set; } = string.Empty;

    public int MonthSeeds { get; set; }

    public int LastMonthSeeds { get; set; }

    public long UpdatedMs { get; set; }
}

/// <summary>One time secret: its text (as written, never trusted), whether others may pick it, when it was written.</summary>
public sealed class TimeSecretRow
{
    public string Id { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string Content { get; set; } = string.Empty;

    public bool IsPublic { get; set; }

    public long WrittenMs { get; set; }
}

internal sealed class MatePlayerRowConfiguration() : KeyedTable<MatePlayerRow>("mate_players", r => r.UserId)
{
    protected override void ConfigureMore(EntityTypeBuilder<MatePlayerRow> builder)
    {
        builder.HasIndex(r => r.Level);
        builder.HasIndex(r => r.Wins);
        builder.HasIndex(r => r.Floor);
        builder.Property(r => r.UpdatedMs).IsConcurrencyToken();
    }
}

internal sealed class TimeSecretRowConfiguration() : KeyedTable<TimeSecretRow>("time_secrets", r => r.Id)
{
    protected override void ConfigureMore(EntityTypeBuilder<TimeSecretRow> builder)
    {
        builder.HasIndex(r => new { r.UserId, r.WrittenMs });
        builder.HasIndex(r => new { r.IsPublic, r.UserId });
    }
}
