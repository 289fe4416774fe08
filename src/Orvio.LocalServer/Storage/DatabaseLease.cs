using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// The database made ready for one server run: its folder and file private to the owner, the
/// SQLite file held by this process alone, the schema upgraded, an old state file imported.
/// It refuses, in one line, a database it cannot open, one locked by another process and one
/// from a newer server, and never starts empty over any of them.
/// </summary>
internal sealed class DatabaseLease : IDisposable
{
    private const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly ServerDatabase _database;
    private FileStream? _lock;

    private DatabaseLease(ServerDatabase database)
    {
        _database = database;
    }

    /// <exception cref="DatabaseStartException">The database cannot be used; nothing was changed in it.</exception>
    /// <exception cref="InvalidDataException">The old state file exists but cannot be read; it is left as it is.</exception>
    public static DatabaseLease Open(ServerDatabase database, string? oldStateFile, TimeProvider time)
    {
        var lease = new DatabaseLease(database);
        try
        {
            if (database.IsSqlite)
            {
                lease.PrepareSqlite();
            }
            else if (database.Temporary)
            {
                RunOnServer(database, $"CREATE DATABASE \"{new NpgsqlConnectionStringBuilder(database.PostgresConnection).Database}\"");
            }

            lease.Migrate();
            if (oldStateFile is not null && File.Exists(oldStateFile))
            {
                MakePrivate(oldStateFile);
                StateImporter.Import(database, oldStateFile, time);
                var aside = oldStateFile + ".imported";
                File.Move(oldStateFile, aside, overwrite: true);
                MakePrivate(aside);
            }

            return lease;
        }
        catch
        {
            lease.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // Pooled connections would keep the file open (or the database in use) after the host stops.
        // Only this database's pool: other hosts in the process keep theirs.
        _database.CloseWriter();
        using var db = new OrvioDbContext(_database.ContextOptions);
        switch (db.Database.GetDbConnection())
        {
            case SqliteConnection sqlite:
                SqliteConnection.ClearPool(sqlite);
                break;
            case NpgsqlConnection npgsql:
                NpgsqlConnection.ClearPool(npgsql);
                break;
        }

        if (_database.Temporary)
        {
            try
            {
                if (_database.IsSqlite)
                {
                    Directory.Delete(Path.GetDirectoryName(_database.SqliteFile)!, recursive: true);
                }
                else
                {
                    RunOnServer(_database, $"DROP DATABASE IF EXISTS \"{new NpgsqlConnectionStringBuilder(_database.PostgresConnection).Database}\" WITH (FORCE)");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DbException)
            {
                // A temporary database left behind costs disk space, nothing else.
            }
        }

        _lock?.Dispose();
        _lock = null;
    }

    private void PrepareSqlite()
    {
        var file = _database.SqliteFile!;
        var folder = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, PrivateFolder);
            }
        }

        // SQLite's own locks only last a transaction; this one keeps a second server off the file for the whole run.
        try
        {
            _lock = new FileStream(file + ".lock", Private(new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None }));
        }
        catch (IOException e)
        {
            throw new DatabaseStartException($"the database {file} is in use by another server process", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DatabaseStartException($"the database {file} cannot be opened: {e.Message}", e);
        }

        try
        {
            if (!File.Exists(file))
            {
                // Made here, private, before SQLite opens it; SQLite gives its journal files the same mode.
                using var created = new FileStream(file, Private(new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write }));
            }

            foreach (var path in (string[])[file, file + "-wal", file + "-shm"])
            {
                if (File.Exists(path))
                {
                    MakePrivate(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DatabaseStartException($"the database {file} cannot be opened: {e.Message}", e);
        }

        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
                DefaultTimeout = 2,
            }.ConnectionString);
            connection.Open();
            using var command = connection.CreateCommand();

            // WAL: readers never wait for the writer, and a commit is one append to the log.
            command.CommandText = "PRAGMA journal_mode=WAL;";
            command.ExecuteScalar();
            // Every commit is flushed to disk before its reply (SQLite's default in WAL mode too); a build that lowered it would be caught here.
            command.CommandText = "PRAGMA synchronous;";
            if (Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) < 2)
            {
                throw new DatabaseStartException($"the SQLite library flushes less than every commit; the database {file} was not opened");
            }

            command.CommandText = "PRAGMA quick_check;";
            var check = command.ExecuteScalar() as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new DatabaseStartException($"the database {file} is damaged ({check}); it was left as it is");
            }
        }
        catch (SqliteException e)
        {
            throw new DatabaseStartException(e.SqliteErrorCode is 5 or 6
                ? $"the database {file} is locked by another process"
                : $"the database {file} cannot be opened: {OneLine(e.Message)}", e);
        }
    }

    private void Migrate()
    {
        try
        {
            using var db = new OrvioDbContext(_database.ContextOptions);
            var known = db.Database.GetMigrations().ToHashSet(StringComparer.Ordinal);
            var applied = db.Database.GetAppliedMigrations().ToList();
            var newer = applied.Where(m => !known.Contains(m)).ToList();
            if (newer.Count > 0)
            {
                throw new DatabaseStartException(
                    $"the database {_database.Describe()} was written by a newer server (schema {newer.Max(StringComparer.Ordinal)}); update this server or give it another database");
            }

            db.Database.Migrate();
        }
        catch (DatabaseStartException)
        {
            throw;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
        {
            var message = e is SqliteException { SqliteErrorCode: 5 or 6 }
                ? $"the database {_database.Describe()} is locked by another process"
                : $"the database {_database.Describe()} cannot be opened: {OneLine((e.InnerException ?? e).Message)}";
            throw new DatabaseStartException(message, e);
        }
    }

    internal static void RunOnServer(ServerDatabase database, string sql)
    {
        var admin = new NpgsqlConnectionStringBuilder(database.PostgresConnection) { Database = "postgres", Pooling = false };
        using var connection = new NpgsqlConnection(admin.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static FileStreamOptions Private(FileStreamOptions options)
    {
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = PrivateFile;
        }

        return options;
    }

    private static void MakePrivate(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, PrivateFile);
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
