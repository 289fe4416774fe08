using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Npgsql;

namespace Orvio.LocalServer.Storage;

/// <summary>Where the server keeps its state: a SQLite file (the default) or a PostgreSQL database.</summary>
public sealed class ServerDatabase
{
    /// <summary>Name of the environment variable that carries the PostgreSQL password, so it stays out of the process list.</summary>
    public const string PasswordVariable = "ORVIO_DB_PASSWORD";

    // A request waits this long for SQLite's write lock or a PostgreSQL reply; the client gives up after 9 s.
    private const int CommandTimeoutSeconds = 5;

    private const int LockTimeoutMs = 2_000;

    private readonly Lock _writerLock = new();
    private SqliteWriter? _writer;
    private DbContextOptions<OrvioDbContext>? _contextOptions;
    private PooledDbContextFactory<OrvioDbContext>? _contexts;

    private ServerDatabase(string? sqliteFile, string? postgresConnection, bool temporary)
    {
        SqliteFile = sqliteFile;
        PostgresConnection = postgresConnection;
        Temporary = temporary;
    }

    /// <summary>
    /// SQLite's one writer, which every transaction of the server goes through (see
    /// <see cref="SqliteWriter"/>); null on PostgreSQL. Once-only rules never rest on it: they are unique keys.
    /// </summary>
    internal SqliteWriter? Writer
    {
        get
        {
            if (SqliteFile is null)
            {
                return null;
            }

            lock (_writerLock)
            {
                return _writer ??= new SqliteWriter(SqliteConnectionString);
            }
        }
    }

    /// <summary>Full path of the SQLite file; null on PostgreSQL.</summary>
    public string? SqliteFile { get; }

    /// <summary>The PostgreSQL connection string (password included); null on SQLite. Never logged.</summary>
    internal string? PostgresConnection { get; }

    /// <summary>Made for one run of the host and removed when it stops (tests).</summary>
    public bool Temporary { get; }

    public bool IsSqlite => SqliteFile is not null;

    internal DbContextOptions<OrvioDbContext> ContextOptions => _contextOptions ??= OrvioDbContext.CreateOptions(this);

    /// <summary>The request transactions' contexts (PostgreSQL), reused rather than built anew each time.</summary>
    internal PooledDbContextFactory<OrvioDbContext> Contexts => _contexts ??= new PooledDbContextFactory<OrvioDbContext>(ContextOptions);

    /// <summary>A name for messages: the file, or the PostgreSQL host and database without credentials.</summary>
    public string Describe()
    {
        if (SqliteFile is not null)
        {
            return SqliteFile;
        }

        var builder = new NpgsqlConnectionStringBuilder(PostgresConnection);
        return $"PostgreSQL database '{builder.Database}' on {builder.Host}";
    }

    public static ServerDatabase Sqlite(string file)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(file);
        return new ServerDatabase(Path.GetFullPath(file), null, temporary: false);
    }

    /// <summary>
    /// A PostgreSQL database. The password may come from <paramref name="password"/> (read from
    /// <see cref="PasswordVariable"/> by the program) instead of the connection string.
    /// </summary>
    /// <exception cref="ArgumentException">The connection string cannot be read.</exception>
    public static ServerDatabase Postgres(string connectionString, string? password = null)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!string.IsNullOrEmpty(password))
        {
            builder.Password = password;
        }

        // A database that is down must cost a request seconds, never a hang.
        if (!connectionString.Contains("Timeout", StringComparison.OrdinalIgnoreCase))
        {
            builder.Timeout = CommandTimeoutSeconds;
            builder.CommandTimeout = CommandTimeoutSeconds;
        }

        // A wait for a lock (a user's turn, a row) ends on the server, well inside the command
        // timeout, with an error the request treats as a lost race and runs again; the command
        // timeout is left for a database that does not answer at all.
        if (!(builder.Options ?? string.Empty).Contains("lock_timeout", StringComparison.Ordinal))
        {
            builder.Options = $"{builder.Options} -c lock_timeout={LockTimeoutMs}".Trim();
        }

        return new ServerDatabase(null, builder.ConnectionString, temporary: false);
    }

    /// <summary>A fresh SQLite file in a new temporary folder, removed when the host stops.</summary>
    public static ServerDatabase TemporarySqlite()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvio-server-" + Guid.NewGuid().ToString("N"));
        return new ServerDatabase(Path.Combine(folder, "server.db"), null, temporary: true);
    }

    /// <summary>A fresh database on the PostgreSQL server of <paramref name="adminConnection"/>, dropped when the host stops.</summary>
    public static ServerDatabase TemporaryPostgres(string adminConnection)
    {
        var builder = new NpgsqlConnectionStringBuilder(adminConnection) { Database = "orvio_" + Guid.NewGuid().ToString("N") };
        return new ServerDatabase(null, Postgres(builder.ConnectionString).PostgresConnection, temporary: true);
    }

    /// <summary>The PostgreSQL database's name; null on SQLite.</summary>
    internal string? PostgresDatabaseName => PostgresConnection is null ? null : new NpgsqlConnectionStringBuilder(PostgresConnection).Database;

    /// <summary>Closes the writer's connection (the host stops).</summary>
    internal void CloseWriter()
    {
        lock (_writerLock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private string SqliteConnectionString => new SqliteConnectionStringBuilder
    {
        DataSource = SqliteFile,
        Mode = SqliteOpenMode.ReadWrite,
        Pooling = true,
        DefaultTimeout = CommandTimeoutSeconds,
    }.ConnectionString;

    internal void Configure(DbContextOptionsBuilder builder)
    {
        if (SqliteFile is not null)
        {
            builder.UseSqlite(SqliteConnectionString);
        }
        else
        {
            builder.UseNpgsql(PostgresConnection);
        }
    }
}
