using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// The server's database. One model for SQLite and PostgreSQL: only texts, whole numbers and
/// flags, times as Unix milliseconds, so the hand-written migrations serve both providers.
/// </summary>
public sealed class OrvioDbContext(DbContextOptions<OrvioDbContext> options) : DbContext(options)
{
    public DbSet<UserRow> Users => Set<UserRow>();

    public DbSet<SessionRow> Sessions => Set<SessionRow>();

    public DbSet<UserFeatureRow> UserFeatures => Set<UserFeatureRow>();

    public DbSet<SharedFeatureRow> SharedFeatures => Set<SharedFeatureRow>();

    public DbSet<AdTransactionRow> AdTransactions => Set<AdTransactionRow>();

    public DbSet<CatchRunRow> CatchRuns => Set<CatchRunRow>();

    public DbSet<CatchMinuteRow> CatchMinutes => Set<CatchMinuteRow>();

    public DbSet<FocusRecordRow> FocusRecords => Set<FocusRecordRow>();

    public DbSet<BagDrawRow> BagDraws => Set<BagDrawRow>();

    /// <summary>Options for a context on <paramref name="database"/>.</summary>
    public static DbContextOptions<OrvioDbContext> CreateOptions(ServerDatabase database) => CreateOptions(database.Configure);

    /// <summary>Options for a context whose provider <paramref name="configure"/> sets.</summary>
    internal static DbContextOptions<OrvioDbContext> CreateOptions(Action<DbContextOptionsBuilder> configure)
    {
        var builder = new DbContextOptionsBuilder<OrvioDbContext>();
        configure(builder);

        // The migrations are written by hand for both providers, so there is no model snapshot to compare with.
        builder.ConfigureWarnings(w => w.Ignore(RelationalEventId.PendingModelChangesWarning));
        builder.UseQueryTrackingBehavior(QueryTrackingBehavior.TrackAll);
        return builder.Options;
    }

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        // Every table, the core ones below included, is configured by its own IEntityTypeConfiguration;
        // a feature's tables sit next to its rows and are reached through Set<TRow>().
        modelBuilder.ApplyConfigurationsFromAssembly(typeof(OrvioDbContext).Assembly);
    }
}

internal sealed class UserRowConfiguration() : KeyedTable<UserRow>("users", u => u.Id)
{
    protected override void ConfigureMore(EntityTypeBuilder<UserRow> builder)
    {
        builder.HasIndex(u => u.Code).IsUnique();
        builder.HasIndex(u => u.SocialCode).IsUnique();
    }
}

internal sealed class SessionRowConfiguration() : KeyedTable<SessionRow>("sessions", s => s.TokenHash)
{
    protected override void ConfigureMore(EntityTypeBuilder<SessionRow> builder) =>
        builder.HasIndex(s => new { s.UserId, s.CreateTimeMs });
}

internal sealed class UserFeatureRowConfiguration() : KeyedTable<UserFeatureRow>("user_features", f => new { f.UserId, f.Feature })
{
    protected override void ConfigureMore(EntityTypeBuilder<UserFeatureRow> builder) =>
        builder.Property(f => f.Version).IsConcurrencyToken();
}

internal sealed class SharedFeatureRowConfiguration() : KeyedTable<SharedFeatureRow>("shared_features", f => f.Feature)
{
    protected override void ConfigureMore(EntityTypeBuilder<SharedFeatureRow> builder) =>
        builder.Property(f => f.Version).IsConcurrencyToken();
}

internal sealed class AdTransactionRowConfiguration() : KeyedTable<AdTransactionRow>("ad_transactions", a => a.TransId);

internal sealed class CatchRunRowConfiguration() : KeyedTable<CatchRunRow>("catch_runs", r => new { r.UserId, r.RunId })
{
    protected override void ConfigureMore(EntityTypeBuilder<CatchRunRow> builder) =>
        builder.Property(r => r.LastMinute).IsConcurrencyToken();
}

internal sealed class CatchMinuteRowConfiguration() : KeyedTable<CatchMinuteRow>("catch_minutes", m => new { m.UserId, m.RunId, m.Minute });

internal sealed class FocusRecordRowConfiguration() : KeyedTable<FocusRecordRow>("focus_records", r => new { r.UserId, r.RunId })
{
    protected override void ConfigureMore(EntityTypeBuilder<FocusRecordRow> builder) =>
        builder.HasIndex(r => new { r.UserId, r.RecordedMs });
}

internal sealed class BagDrawRowConfiguration() : KeyedTable<BagDrawRow>("bag_draws", d => new { d.UserId, d.Kind, d.PhaseKey });
