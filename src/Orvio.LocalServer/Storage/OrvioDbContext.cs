using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;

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
        modelBuilder.Entity<UserRow>(user =>
        {
            user.ToTable("users");
            user.HasKey(u => u.Id);
            user.HasIndex(u => u.Code).IsUnique();
            user.HasIndex(u => u.SocialCode).IsUnique();
        });
        modelBuilder.Entity<SessionRow>(session =>
        {
            session.ToTable("sessions");
            session.HasKey(s => s.TokenHash);
            session.HasIndex(s => new { s.UserId, s.CreateTimeMs });
        });
        modelBuilder.Entity<UserFeatureRow>(feature =>
        {
            feature.ToTable("user_features");
            feature.HasKey(f => new { f.UserId, f.Feature });
            feature.Property(f => f.Version).IsConcurrencyToken();
        });
        modelBuilder.Entity<SharedFeatureRow>(feature =>
        {
            feature.ToTable("shared_features");
            feature.HasKey(f => f.Feature);
            feature.Property(f => f.Version).IsConcurrencyToken();
        });
        modelBuilder.Entity<AdTransactionRow>(ad =>
        {
            ad.ToTable("ad_transactions");
            ad.HasKey(a => a.TransId);
        });
        modelBuilder.Entity<CatchRunRow>(run =>
        {
            run.ToTable("catch_runs");
            run.HasKey(r => new { r.UserId, r.RunId });
            run.Property(r => r.LastMinute).IsConcurrencyToken();
        });
        modelBuilder.Entity<CatchMinuteRow>(minute =>
        {
            minute.ToTable("catch_minutes");
            minute.HasKey(m => new { m.UserId, m.RunId, m.Minute });
        });
        modelBuilder.Entity<FocusRecordRow>(record =>
        {
            record.ToTable("focus_records");
            record.HasKey(r => new { r.UserId, r.RunId });
            record.HasIndex(r => new { r.UserId, r.RecordedMs });
        });
        modelBuilder.Entity<BagDrawRow>(draw =>
        {
            draw.ToTable("bag_draws");
            draw.HasKey(d => new { d.UserId, d.Kind, d.PhaseKey });
        });

        // A feature with tables of its own configures them next to its rows (IEntityTypeConfiguration),
        // and reaches them through Set<TRow>().
        modelBuilder.ApplyConfigurationsFromAssembly(typeof(OrvioDbContext).Assembly);
    }
}
