/*
 * Checks what LocalServerHost does with the database it is given at start: it upgrades an older
 * one, refuses one that is newer, damaged, held or locked, and creates a new file with private
 * permissions. Tests put the database into the wanted condition first, then start a host on it and
 * inspect either the running server or the DatabaseStartException. Refusal tests on unusable or
 * newer data also read the database or file again, since a refused start must not alter it. The
 * SQLite files live in a temporary folder made for each test.
 */
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;
using Orvio.LocalServer.Storage;
using Orvio.LocalServer.Storage.Migrations;

namespace Orvio.EndToEnd.Tests.Storage;

public sealed class DatabaseLeaseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orvio-db-").FullName;

    /// <summary>
    /// xUnit creates and disposes the class once per test. Hosts and connections are released at
    /// the end of the test method, before the folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Open_AnOlderDatabase_IsUpgradedAndKeepsItsAccounts()
    {
        using var kept = TestDatabases.Keep(_folder);
        // Stopping at the Accounts migration leaves the later ones for the host to apply. The
        // account row is written before the server starts, so finding it afterwards shows that the
        // upgrade kept it.
        PrepareAt(kept.Database, Accounts.Id, db => db.Users.Add(new UserRow { Id = "7012345678901234", Code = "KEPTCODE", CreateTimeMs = 1, UpdateTimeMs = 1, LastActiveMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }));

        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database });

        // Guards against the test silently running on a different provider from the one chosen for
        // this run.
        Assert.Equal(TestDatabases.OnPostgres, !host.State.Database.IsSqlite);
        using var client = new TestApiClient(host.BaseAddress) { UserId = "7012345678901234" };
        Assert.Equal(6000, (await client.ConfirmAsync()).Code);
        // The count is zero, but the query itself is the point: it would throw if the upgrade had
        // not created the table.
        Assert.Equal(0, host.State.WithTables(db => db.CatchRuns.Count()));
        using var db = new OrvioDbContext(kept.Database.ContextOptions);
        // Every migration the program knows, the older database's own first.
        Assert.Equal(db.Database.GetMigrations(), db.Database.GetAppliedMigrations());
        Assert.Equal([Accounts.Id, OnceOnlyRecords.Id], db.Database.GetAppliedMigrations().Take(2));
    }

    [Fact]
    public async Task Open_ADatabaseOfANewerServer_IsRefusedInOneLineAndLeftAsItIs()
    {
        using var kept = TestDatabases.Keep(_folder);
        // Starting and stopping a server once leaves a fully migrated database that nobody holds,
        // so the history row added next is the only reason left to refuse it.
        await (await LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database })).DisposeAsync();
        using (var db = new OrvioDbContext(kept.Database.ContextOptions))
        {
            // The id belongs to no migration this program knows, which is how the database comes
            // to look newer.
            db.Database.ExecuteSqlRaw("INSERT INTO \"__EFMigrationsHistory\" (\"MigrationId\", \"ProductVersion\") VALUES ('29991231000000_Future', '10.0.15')");
        }

        var refused = await Assert.ThrowsAsync<DatabaseStartException>(() => LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database }));

        Assert.Contains("newer server", refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
        using var after = new OrvioDbContext(kept.Database.ContextOptions);
        Assert.Contains("29991231000000_Future", after.Database.GetAppliedMigrations());
    }

    [Theory]
    [InlineData("this is no database, only text that someone saved here by mistake")]
    [InlineData("SQLite format 3\0 but cut off right after the header")]
    public async Task Open_AFileThatIsNoDatabase_IsRefusedAndLeftAsItIs(string content)
    {
        var file = Path.Combine(_folder, "server.db");
        await File.WriteAllTextAsync(file, content);

        var refused = await Assert.ThrowsAsync<DatabaseStartException>(() => LocalServerHost.StartAsync(new LocalServerOptions { Database = ServerDatabase.Sqlite(file) }));

        Assert.Contains(file, refused.Message, StringComparison.Ordinal);
        Assert.Equal(content, await File.ReadAllTextAsync(file));
    }

    [Fact]
    public async Task Open_AFileAnotherServerHolds_IsRefused()
    {
        var database = ServerDatabase.Sqlite(Path.Combine(_folder, "server.db"));
        // The first host stays open through the second start, and must still answer a registration
        // after that start has been refused.
        await using var first = await LocalServerHost.StartAsync(new LocalServerOptions { Database = database });

        var refused = await Assert.ThrowsAsync<DatabaseStartException>(() => LocalServerHost.StartAsync(new LocalServerOptions { Database = database }));

        Assert.Contains("in use by another server process", refused.Message, StringComparison.Ordinal);
        using var client = new TestApiClient(first.BaseAddress);
        Assert.Equal(6000, (await client.RegisterAsync()).Code);
    }

    [Fact]
    public async Task Open_AFileLockedByAnotherProgram_IsRefused()
    {
        var file = Path.Combine(_folder, "server.db");
        // The file is created by a server that then shuts down, so the lock met later can only
        // come from the plain connection below.
        await (await LocalServerHost.StartAsync(new LocalServerOptions { Database = ServerDatabase.Sqlite(file) })).DisposeAsync();
        // Without pooling, disposing the connection really closes the file, which releases the
        // lock and lets the folder be deleted.
        using var other = new SqliteConnection($"Data Source={file};Pooling=False");
        other.Open();
        using var command = other.CreateCommand();
        // The transaction is never committed, so the exclusive lock lasts until the connection is
        // disposed, after the refused start.
        command.CommandText = "BEGIN EXCLUSIVE;";
        command.ExecuteNonQuery();

        var refused = await Assert.ThrowsAsync<DatabaseStartException>(() => LocalServerHost.StartAsync(new LocalServerOptions { Database = ServerDatabase.Sqlite(file) }));

        Assert.Contains("locked by another process", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Open_ANewFileInANewFolder_IsPrivateToItsOwner()
    {
        // Unix file modes are not supported on Windows, where reading them throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Path.Combine(_folder, "data");
        var file = Path.Combine(folder, "server.db");
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { Database = ServerDatabase.Sqlite(file) });
        using var client = new TestApiClient(host.BaseAddress);
        // Registering makes the server write, so any side files SQLite keeps next to the database
        // are checked by the loop as well.
        await client.RegisterAsync();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        foreach (var path in Directory.GetFiles(folder))
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

    }

    // A database as an older server left it: the schema up to one migration, with some rows.
    private static void PrepareAt(ServerDatabase database, string migration, Action<OrvioDbContext> fill)
    {
        // Opening a SQLite connection creates a missing file but not a missing folder, so the
        // folder comes first.
        if (database.IsSqlite)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(database.SqliteFile)!);
            new SqliteConnection($"Data Source={database.SqliteFile};Pooling=False").Open();
        }

        using var db = new OrvioDbContext(database.ContextOptions);
        // Migrates up to and including the named migration, so the tables exist before fill runs.
        // The rows go through the current model, so fill may only use tables whose columns already
        // match it at that migration. Saving is done here; callers just add rows.
        db.GetService<IMigrator>().Migrate(migration);
        fill(db);
        db.SaveChanges();
    }
}
