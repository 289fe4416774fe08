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
    private readonly IDbContextTransaction _transaction;
    private readonly SemaphoreSlim? _turn;
    private bool _done;

    private UnitOfWork(OrvioDbContext db, IDbContextTransaction transaction, SemaphoreSlim? turn)
    {
        Db = db;
        _transaction = transaction;
        _turn = turn;
    }

    public OrvioDbContext Db { get; }

    /// <summary>
    /// Opens a context and its transaction. On SQLite every transaction takes the write lock at
    /// once (BEGIN IMMEDIATE): SQLite has one writer anyway, and a reader that turned writer on a
    /// stale snapshot would fail instead of waiting its turn. PostgreSQL reads committed rows;
    /// the feature versions and the unique keys catch the races.
    /// </summary>
    public static UnitOfWork Begin(ServerDatabase database)
    {
        database.WriterTurn?.Wait();
        return Open(database);
    }

    /// <summary>The same, waiting for SQLite's writer turn without holding a thread.</summary>
    public static async Task<UnitOfWork> BeginAsync(ServerDatabase database)
    {
        if (database.WriterTurn is { } turn)
        {
            await turn.WaitAsync();
        }

        return Open(database);
    }

    // The caller holds the writer turn (SQLite); it is handed on to the unit, which gives it back when disposed.
    private static UnitOfWork Open(ServerDatabase database)
    {
        OrvioDbContext? db = null;
        try
        {
            db = new OrvioDbContext(database.ContextOptions);
            IDbContextTransaction transaction;
            if (database.IsSqlite)
            {
                db.Database.OpenConnection();
                var sqlite = (SqliteConnection)db.Database.GetDbConnection();
                transaction = db.Database.UseTransaction(sqlite.BeginTransaction(deferred: false))!;
            }
            else
            {
                transaction = db.Database.BeginTransaction();
            }

            return new UnitOfWork(db, transaction, database.WriterTurn);
        }
        catch
        {
            db?.Dispose();
            database.WriterTurn?.Release();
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
            var own = Db.UserFeatures.Find(userId, key.Item2);
            (row, json) = (own, own?.Json);
        }

        var value = json is null ? new T() : JsonSerializer.Deserialize<T>(json, Envelope.JsonOptions) ?? new T();

        // What a fresh document looks like is remembered too, so one that is only read is never written.
        var loaded = json ?? JsonSerializer.Serialize(value, Envelope.JsonOptions);
        _features[key] = new TrackedFeature(value, loaded, row);
        return value;
    }

    /// <summary>Writes the changed documents and commits. Throws when another transaction changed the same rows first.</summary>
    public void Commit()
    {
        foreach (var ((userId, feature), tracked) in _features)
        {
            var json = JsonSerializer.Serialize(tracked.Value, tracked.Value.GetType(), Envelope.JsonOptions);
            if (string.Equals(json, tracked.LoadedJson, StringComparison.Ordinal))
            {
                continue;
            }

            switch (tracked.Row)
            {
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

        Db.SaveChanges();
        _transaction.Commit();
        _done = true;
    }

    public void Dispose()
    {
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
        Db.Dispose();
        _turn?.Release();
    }

    private sealed record TrackedFeature(object Value, string LoadedJson, object? Row);
}
