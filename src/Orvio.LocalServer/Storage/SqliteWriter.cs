using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// SQLite's one writer, with group commit. Transactions take turns on one connection, each
/// inside a savepoint of a shared batch transaction; a transaction that ends while others wait
/// hands the turn on and the batch stays open, and the last one in a row commits the batch.
/// Every member waits until that commit is flushed to disk before its reply is written, so a
/// reply that says done is still on disk; one that failed is rolled back to its savepoint and
/// takes nothing of the others with it. Turns are queued in this process without blocking a
/// thread, rather than meet SQLite's busy lock, whose retry sleeps 150 ms a time.
/// <para>
/// The flush of the log (what synchronous=FULL does inside the commit) is made after the turn
/// is handed on: the connection commits with synchronous=NORMAL, which keeps the file sound
/// (checkpoints still flush), and the committer then flushes the log file itself. So the next
/// batch runs while the disk flushes the last one, instead of every request waiting for it.
/// </para>
/// </summary>
internal sealed class SqliteWriter : IDisposable
{
    // Enough to spread one flush over a burst; small enough that the first member's reply is not held long.
    private const int MaxBatch = 64;
    // Each member's changes sit in a savepoint of the batch (statements prepared once, see Command).
    private const string BeginMemberSql = "SAVEPOINT unit";
    private const string KeepMemberSql = "RELEASE unit";
    private const string DropMemberSql = "ROLLBACK TO unit";

    private readonly SemaphoreSlim _turn = new(1, 1);
    private readonly SqliteConnection _connection;
    private readonly string _logFile;
    private readonly Lock _logLock = new();
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private FileStream? _log;
    private int _waiting;
    private int _members;
    private SqliteTransaction? _batch;
    private TaskCompletionSource? _durable;
    private long _heldSince;
    private long _heldTicks;
    private long _turns;

    public SqliteWriter(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _logFile = new SqliteConnectionStringBuilder(connectionString).DataSource + "-wal";
        Contexts = new PooledDbContextFactory<OrvioDbContext>(OrvioDbContext.CreateOptions(builder => builder.UseSqlite(_connection)));
    }

    /// <summary>Contexts on the writer's connection, reused; use one only while holding the turn.</summary>
    public PooledDbContextFactory<OrvioDbContext> Contexts { get; }

    /// <summary>
    /// How long the turn has been held in all and how many turns there were, in
    /// <see cref="System.Diagnostics.Stopwatch"/> ticks: the one writer's turn is what limits SQLite's rate.
    /// </summary>
    internal (long HeldTicks, long Turns) Held => (Interlocked.Read(ref _heldTicks), Interlocked.Read(ref _turns));

    /// <summary>The open batch transaction; valid while holding the turn.</summary>
    public SqliteTransaction Batch => _batch ?? throw new InvalidOperationException("No turn is held.");

    /// <summary>
    /// A statement on the writer's connection, in the open batch: prepared once and reused, so
    /// the hot statements are not parsed again each time. Use it only while holding the turn.
    /// </summary>
    public SqliteCommand Command(string sql)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _commands[sql] = command;
        }

        command.Transaction = Batch;
        command.Parameters.Clear();
        return command;
    }

        public async Task EnterAsync()
    {
        Interlocked.Increment(ref _waiting);
        try
        {
            await _turn.WaitAsync();
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }

        BeginMember();
    }

    public void Enter()
    {
        Interlocked.Increment(ref _waiting);
        try
        {
            _turn.Wait();
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }

        BeginMember();
    }

    /// <summary>
    /// Ends the turn: keeps or drops the member's changes, then hands the turn on (when others
    /// wait and <paramref name="mayWait"/>) or commits the batch. The task completes when the
    /// batch holding the member is committed, and fails when that commit failed.
    /// </summary>
    public Task Leave(bool keep, bool mayWait)
    {
        var durable = _durable!.Task;
        try
        {
            if (!keep)
            {
                Command(DropMemberSql).ExecuteNonQuery();
            }

            Command(KeepMemberSql).ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The connection broke: the batch is lost, and every member is told so.
            Abandon(e);
            ReleaseTurn();
            return durable;
        }

        if (mayWait && Volatile.Read(ref _waiting) > 0 && _members < MaxBatch)
        {
            ReleaseTurn();
            return durable;
        }

        var committed = CommitBatch();
        ReleaseTurn();
        if (committed is not null)
        {
            Flush(committed);
        }

        return durable;
    }

    public void Dispose()
    {
        lock (_logLock)
        {
            _log?.Dispose();
            _log = null;
        }

        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }

        _batch?.Dispose();
        _connection.Dispose();
        _turn.Dispose();
    }

    private void BeginMember()
    {
        _heldSince = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (_connection.State != System.Data.ConnectionState.Open)
            {
                _connection.Open();
                using var command = _connection.CreateCommand();
                command.CommandText = "PRAGMA synchronous=NORMAL;";
                command.ExecuteNonQuery();
            }

            // BEGIN IMMEDIATE: the batch takes the write lock at once.
            _batch ??= _connection.BeginTransaction(deferred: false);
            _durable ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Command(BeginMemberSql).ExecuteNonQuery();
            _members++;
        }
        catch
        {
            // Members before this one still wait for their commit.
            TaskCompletionSource? committed = null;
            if (_batch is not null && _members > 0)
            {
                committed = CommitBatch();
            }
            else
            {
                Abandon(null);
            }

            ReleaseTurn();
            if (committed is not null)
            {
                Flush(committed);
            }

            throw;
        }
    }

    private void ReleaseTurn()
    {
        Interlocked.Add(ref _heldTicks, System.Diagnostics.Stopwatch.GetTimestamp() - _heldSince);
        Interlocked.Increment(ref _turns);
        _turn.Release();
    }

    // Commits the batch; its members are told once it is flushed. Null when the commit failed (they were told).
    private TaskCompletionSource? CommitBatch()
    {
        var durable = _durable!;
        try
        {
            _batch!.Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Abandon(e);
            return null;
        }

        Reset();
        return durable;
    }

    // Flushes the log, which holds the committed batch (and perhaps later ones: that does no harm).
    private void Flush(TaskCompletionSource durable)
    {
        try
        {
            FileStream log;
            lock (_logLock)
            {
                log = _log ??= new FileStream(_logFile, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            }

            log.Flush(flushToDisk: true);
            durable.TrySetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Not known to be on disk: the members answer with an error, and a retry finds its once-only rows.
            durable.TrySetException(e);
        }
    }

    private void Abandon(Exception? e)
    {
        try
        {
            _batch?.Rollback();
        }
        catch (Exception rollback) when (rollback is SqliteException or InvalidOperationException)
        {
            // A broken connection has rolled back already.
        }

        if (e is not null)
        {
            _durable?.TrySetException(e);
        }
        else
        {
            _durable?.TrySetResult();
        }

        Reset();
    }

    private void Reset()
    {
        _batch?.Dispose();
        _batch = null;
        _durable = null;
        _members = 0;
    }
}
