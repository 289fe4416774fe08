using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Storage.Migrations;

/// <summary>
/// Every migration already shipped writes, on each provider, exactly the SQL it wrote when it was
/// released: existing databases have run it, so a change to how migrations are written must not
/// change what they do.
/// </summary>
public sealed class MigrationScriptsTests
{
    public static TheoryData<string, string> Released()
    {
        var rows = new TheoryData<string, string>();
        foreach (var provider in new[] { "sqlite", "postgres" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Storage", "Migrations", "Released", provider), "*.sql"))
            {
                rows.Add(provider, Path.GetFileNameWithoutExtension(file));
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Released))]
    public void ReleasedMigration_WritesTheSqlItWasReleasedWith(string provider, string migrationId)
    {
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Storage", "Migrations", "Released", provider, migrationId + ".sql"));

        Assert.Equal(expected.ReplaceLineEndings("\n"), Script(provider, migrationId));
    }

    internal static string Script(string provider, string migrationId)
    {
        using var db = new OrvioDbContext(OrvioDbContext.CreateOptions(builder =>
        {
            // Only scripts are written: no connection is opened.
            if (provider == "sqlite")
            {
                builder.UseSqlite("Data Source=:memory:");
            }
            else
            {
                builder.UseNpgsql("Host=127.0.0.1;Database=orvio");
            }
        }));
        var migrations = db.GetService<IMigrationsAssembly>();
        Assert.True(migrations.Migrations.TryGetValue(migrationId, out var type), "no migration " + migrationId);
        var migration = migrations.CreateMigration(type, db.Database.ProviderName!);

        // The operations alone, without the history row, whose product version moves with every upgrade.
        var commands = db.GetService<IMigrationsSqlGenerator>().Generate(migration.UpOperations);
        return string.Concat(commands.Select(static c => c.CommandText.ReplaceLineEndings("\n") + "\n"));
    }
}
