using System.Data.Common;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Orvio.LocalServer.Protocol;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// One transaction: a request's reads and changes, committed together or not at all. Feature
/// documents are read once, handed out as live objects, and written back at commit only when
/// their JSON changed, guarded by their version so a concurrent change makes the commit fail
/// (and the request run again) instead of being lost.
/// </summary>
internal sealed class UnitOfWork : IDisposable
{
    private readonly Dictionary<(string? UserId, string Feature), TrackedFeature> _features = [];
    private readonly Dictionary<string, Dictionary<string, UserFeatureRow>> _userRows = new(StringComparer.Ordinal);
    private readonly IDbContextTransaction _transaction;
    private readonly SqliteWriter? _writer;
    private bool _done;
    private bool _left;
    private bool _returned;

    private UnitOfWork(OrvioDbContext db, IDbContextTransaction transaction, SqliteWriter? writer)
    {
        Db = db;
        _transaction = transaction;
        _writer = writer;
    }

    public OrvioDbContext Db { get; }

    /// <summary>
    /// Opens a context and its transaction. On SQLite every transaction takes its turn at the
    /// one writer (see <see cref="SqliteWriter"/>): SQLite has one writer anyway, and a reader
    /// that turned writer on a stale snapshot would fail instead of waiting its turn. PostgreSQL
    /// reads committed rows; the feature versions and the unique keys catch the races.
    /// </summary>
    public static UnitOfWork Begin(ServerDatabase database)
    {
        database.Writer?.Enter();
        return Open(database);
    }

    /// <summary>The same, waiting for SQLite's writer turn without holding a thread.</summary>
    public static async Task<UnitOfWork> BeginAsync(ServerDatabase database)
    {
        if (database.Writer is { } writer)
        {
            await writer.EnterAsync();
        }

        return Open(database);
    }

    // On SQLite the caller holds the writer's turn; the unit gives it back when it ends.
    private static UnitOfWork Open(ServerDatabase database)
    {
        var writer = database.Writer;
        OrvioDbContext? db = null;
        try
        {
            if (writer is not null)
            {
                db = writer.Contexts.CreateDbContext();
                db.Database.AutoSavepointsEnabled = false;
                return new UnitOfWork(db, db.Database.UseTransaction(writer.Batch)!, writer);
            }

            db = database.Contexts.CreateDbContext();

            // A failed statement ends the whole attempt, which runs again from the start: a
            // savepoint around each save would only cost round trips.
            db.Database.AutoSavepointsEnabled = false;
            return new UnitOfWork(db, db.Database.BeginTransaction(), null);
        }
        catch
        {
            db?.Dispose();
            _ = writer?.Leave(keep: false, mayWait: false);
            throw;
        }
    }

    /// <summary>The user's (or, with no user, the shared) feature document, made fresh when there is none yet.</summary>
    public T Feature<T>(string? userId)
        where T : class, new()
    {
        var key = (userId, typeof(T).Name);
        if (_features.TryGetValue(key, out var tracked))
        {
            return (T)tracked.Value;
        }

        string? json;
        object? row;
        if (userId is null)
        {
            var shared = Db.SharedFeatures.Find(key.Item2);
            (row, json) = (shared, shared?.Json);
        }
        else
        {
            var own = UserFeatureRows(userId).GetValueOrDefault(key.Item2);
            (row, json) = (own, own?.Json);
        }

        var value = json is null ? new T() : JsonSerializer.Deserialize<T>(json, Envelope.JsonOptions) ?? new T();

        // What a fresh document looks like is remembered too, so one that is only read is never written.
        var loaded = json ?? JsonSerializer.Serialize(value, Envelope.JsonOptions);
        _features[key] = new TrackedFeature(value, loaded, row);
        return value;
    }

    // A request mostly uses several of its user's documents: they come in one query, the first time one is asked for.
    private Dictionary<string, UserFeatureRow> UserFeatureRows(string userId)
    {
        if (!_userRows.TryGetValue(userId, out var rows))
        {
            rows = _writer is null
                ? Db.UserFeatures.Where(f => f.UserId == userId).ToDictionary(f => f.Feature, StringComparer.Ordinal)
                : ReadUserFeatures(_writer, userId);
            _userRows[userId] = rows;
        }

        return rows;
    }

    // On SQLite every request reads and writes its documents while holding the one writer's turn,
    // so they go through statements prepared once on the writer, not through the change tracker.
    // These rows are not tracked: WriteBack hands their changes to WriteUserFeatures.
    private static Dictionary<string, UserFeatureRow> ReadUserFeatures(SqliteWriter writer, string userId)
    {
        var command = writer.Command("SELECT \"Feature\", \"Json\", \"Version\" FROM \"user_features\" WHERE \"UserId\" = @user");
        command.Parameters.AddWithValue("@user", userId);
        var rows = new Dictionary<string, UserFeatureRow>(StringComparer.Ordinal);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var row = new UserFeatureRow { UserId = userId, Feature = reader.GetString(0), Json = reader.GetString(1), Version = reader.GetInt32(2) };
            rows[row.Feature] = row;
        }

        return rows;
    }

    private static void WriteUserFeatures(SqliteWriter writer, List<(UserFeatureRow Row, bool IsNew)> changed)
    {
        foreach (var (row, isNew) in changed)
        {
            // A document another transaction wrote or made first is a lost race, as through the
            // change tracker: the unique key or the version says so, and the request runs again.
            var command = writer.Command(isNew
                ? "INSERT INTO \"user_features\" (\"UserId\", \"Feature\", \"Json\", \"Version\") VALUES (@user, @feature, @json, 1)"
                : "UPDATE \"user_features\" SET \"Json\" = @json, \"Version\" = @version + 1 WHERE \"UserId\" = @user AND \"Feature\" = @feature AND \"Version\" = @version");
            command.Parameters.AddWithValue("@user", row.UserId);
            command.Parameters.AddWithValue("@feature", row.Feature);
            command.Parameters.AddWithValue("@json", row.Json);
            if (!isNew)
            {
                command.Parameters.AddWithValue("@version", row.Version);
            }

            if (command.ExecuteNonQuery() != 1)
            {
                throw new DbUpdateConcurrencyException($"The document {row.Feature} was changed by another transaction.");
            }

            row.Version = isNew ? 1 : row.Version + 1;
        }
    }

    /// <summary>Writes the changed documents and commits. Throws when another transaction changed the same rows first.</summary>
    public void Commit() => Save(mayWait: false).GetAwaiter().GetResult();

    /// <summary>
    /// The same; on SQLite the commit may be shared with the transactions queued behind this one,
    /// and the task completes once it is on disk.
    /// </summary>
    public Task CommitAsync() => Save(mayWait: true);

    private Task Save(bool mayWait)
    {
        var untracked = WriteBack();
        if (_writer is null || !SqliteRowSaver.TrySave(_writer, Db))
        {
            Db.SaveChanges();
        }

        if (_writer is not null)
        {
            WriteUserFeatures(_writer, untracked);
        }

        if (_writer is null)
        {
            _transaction.Commit();
            _done = true;
            return Task.CompletedTask;
        }

        // The connection goes on to the next turn; this unit's context is done with it.
        ReturnContext();
        _done = true;
        _left = true;
        return _writer.Leave(keep: true, mayWait);
    }

    // Tracked rows are changed in place for SaveChanges; the user documents read by hand on SQLite are handed back.
    private List<(UserFeatureRow Row, bool IsNew)> WriteBack()
    {
        var untracked = new List<(UserFeatureRow Row, bool IsNew)>();
        foreach (var ((userId, feature), tracked) in _features)
        {
            var json = JsonSerializer.Serialize(tracked.Value, tracked.Value.GetType(), Envelope.JsonOptions);
            if (string.Equals(json, tracked.LoadedJson, StringComparison.Ordinal))
            {
                continue;
            }

            switch (tracked.Row)
            {
                case UserFeatureRow own when _writer is not null:
                    untracked.Add((new UserFeatureRow { UserId = own.UserId, Feature = own.Feature, Json = json, Version = own.Version }, false));
                    break;
                case null when userId is not null && _writer is not null:
                    untracked.Add((new UserFeatureRow { UserId = userId, Feature = feature, Json = json }, true));
                    break;
                case UserFeatureRow own:
                    own.Json = json;
                    own.Version++;
                    break;
                case SharedFeatureRow shared:
                    shared.Json = json;
                    shared.Version++;
                    break;
                case null when userId is null:
                    Db.SharedFeatures.Add(new SharedFeatureRow { Feature = feature, Json = json, Version = 1 });
                    break;
                case null:
                    Db.UserFeatures.Add(new UserFeatureRow { UserId = userId, Feature = feature, Json = json, Version = 1 });
                    break;
            }
        }

        return untracked;
    }

    public void Dispose()
    {
        if (_writer is not null)
        {
            // The batch transaction is the writer's; this unit only ends its savepoint.
            ReturnContext();
            if (!_left)
            {
                _left = true;
                _ = _writer.Leave(keep: false, mayWait: true);
            }

            return;
        }

        if (!_done)
        {
            try
            {
                _transaction.Rollback();
            }
            catch (Exception e) when (e is DbException or InvalidOperationException)
            {
                // A broken connection has rolled back already.
            }
        }

        _transaction.Dispose();
        ReturnContext();
    }

    // Pooled: a context disposed twice would end the lease of whoever has it next.
    private void ReturnContext()
    {
        if (!_returned)
        {
            _returned = true;
            Db.Dispose();
        }
    }

    private sealed record TrackedFeature(object Value, string LoadedJson, object? Row);
}
