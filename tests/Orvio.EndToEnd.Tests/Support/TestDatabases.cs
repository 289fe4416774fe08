using System.Runtime.CompilerServices;
using Orvio.LocalServer;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Support;

/// <summary>
/// Which database the server tests run on. SQLite unless <see cref="ProviderVariable"/> says
/// "postgres": then every host started without a database of its own gets a fresh database on
/// the PostgreSQL server named by <see cref="ConnectionVariable"/> (scripts/with-postgres
/// starts a throwaway one).
/// </summary>
internal static class TestDatabases
{
    public const string ProviderVariable = "ORVIO_TEST_SERVER_DB";
    public const string ConnectionVariable = "ORVIO_TEST_POSTGRES";

    public static string? PostgresConnection =>
        string.Equals(Environment.GetEnvironmentVariable(ProviderVariable), "postgres", StringComparison.Ordinal)
            ? Environment.GetEnvironmentVariable(ConnectionVariable) ?? throw new InvalidOperationException(ConnectionVariable + " is not set.")
            : null;

    public static bool OnPostgres => PostgresConnection is not null;

    [ModuleInitializer]
    internal static void UseTheChosenProvider()
    {
        if (PostgresConnection is { } connection)
        {
            LocalServerHost.TemporaryDatabase = () => ServerDatabase.TemporaryPostgres(connection);
        }
    }

    /// <summary>A database that outlives one host (restarts), removed when disposed: a SQLite file in <paramref name="folder"/> or a PostgreSQL database.</summary>
    public static KeptDatabase Keep(string folder) => new(folder);

    internal sealed class KeptDatabase : IDisposable
    {
        public KeptDatabase(string folder)
        {
            if (PostgresConnection is { } connection)
            {
                var temporary = ServerDatabase.TemporaryPostgres(connection);
                DatabaseLease.RunOnServer(temporary, $"CREATE DATABASE \"{temporary.PostgresDatabaseName}\"");
                Database = ServerDatabase.Postgres(temporary.PostgresConnection!);
            }
            else
            {
                Database = ServerDatabase.Sqlite(Path.Combine(folder, "server.db"));
            }
        }

        public ServerDatabase Database { get; }

        public void Dispose()
        {
            if (!Database.IsSqlite)
            {
                DatabaseLease.RunOnServer(Database, $"DROP DATABASE IF EXISTS \"{Database.PostgresDatabaseName}\" WITH (FORCE)");
            }
        }
    }
}
