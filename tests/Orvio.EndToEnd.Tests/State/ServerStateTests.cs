/*
 * Exercises the transaction loop of ServerState against a running LocalServerHost: racing work is
 * run again until it commits, other faults surface after one attempt, and lost or failed attempts
 * leave no rows or document changes. Each test starts its own host, passes a delegate to
 * InTransactionAsync, and then reads the state back outside that transaction to see what was
 * really kept. The two IsLostRace tests need no host; they pin which PostgreSQL and SQLite errors
 * count as a race. The last test checks the lock and command timeouts on the PostgreSQL connection
 * string.
 */
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using Orvio.LocalServer;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.State;

/// <summary>A request that loses a race to another runs again until it gets through; nothing of a lost attempt stays.</summary>
public sealed class ServerStateTests
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero));

    [Fact]
    public async Task InTransaction_ManyContendersOnOneDocument_EveryOneCommitsOnce()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var state = host.State;

        // More contenders than rounds of retry: every one must get through, each counted once.
        const int contenders = 12;
        var done = await Task.WhenAll(Enumerable.Range(0, contenders).Select(_ => Task.Run(() => state.InTransactionAsync(
            async () =>
            {
                // The pre-increment returns the value after the change, so each contender reports
                // the count its own attempt reached.
                var seen = state.WithShared<Tally, int>(tally => ++tally.Count);
                // Yielding while the transaction is open lets other contenders read the same
                // document before this one commits, which is what makes them collide.
                await Task.Yield();
                return seen;
            },
            _ => true))));

        Assert.Equal(contenders, state.WithShared<Tally, int>(tally => tally.Count));
        // The final count alone would not show a stale result. Sorted, the returned values must be
        // exactly 1 to 12: a value from a lost attempt handed back to its caller would appear as a
        // duplicate and leave a gap.
        Assert.Equal(Enumerable.Range(1, contenders), done.Order());
    }

    [Fact]
    public async Task InTransaction_LostAttempts_LeaveNothingAndTheLastOneCommits()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var state = host.State;
        var user = state.Register(null);
        var attempts = 0;

        var result = await state.InTransactionAsync(
            () =>
            {
                // The counter is a captured local, outside what a rollback undoes, so it numbers
                // the attempts and gives each one a different run id.
                attempts++;
                state.WithTables(db =>
                {
                    db.CatchRuns.Add(new CatchRunRow { UserId = user.Id, RunId = "run-" + attempts, ContinueDuration = 25 });
                    return db.SaveChanges();
                });
                state.WithFeature<Tally>(user.Id, tally => tally.Count++);
                // Attempts 1 to 19 throw only after the row is saved and the document changed, so
                // each has something to undo. Attempt 20 returns normally and commits.
                return attempts < 20 ? throw new DbUpdateConcurrencyException("lost") : Task.FromResult(attempts);
            },
            _ => true);

        Assert.Equal(20, result);
        // Any surviving row of a lost attempt would be listed here as "run-1" to "run-19".
        Assert.Equal(["run-20"], state.WithTables(db => db.CatchRuns.Where(r => r.UserId == user.Id).Select(r => r.RunId).ToList()));
        // The document must restart from its stored state on each attempt; if changes carried
        // over, the count would be 20 instead of 1.
        Assert.Equal(1, state.WithFeature<Tally, int>(user.Id, tally => tally.Count));
    }

    [Fact]
    public async Task InTransaction_FaultsAmongQueuedCommits_TakeOnlyTheirOwnChanges()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var state = host.State;
        var user = state.Register(null);

        // On SQLite these share batches of one flush; a fault must not take a neighbour's run with it.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Task.Run(async () =>
        {
            try
            {
                return await state.InTransactionAsync(
                    async () =>
                    {
                        state.WithTables(db =>
                        {
                            db.CatchRuns.Add(new CatchRunRow { UserId = user.Id, RunId = "run-" + i, ContinueDuration = 25 });
                            return db.SaveChanges();
                        });
                        // The row is already saved when the task yields, so units overlap and the
                        // odd ones fail while others are under way.
                        await Task.Yield();
                        // Even numbers commit and odd ones fail, giving 8 of each out of 16.
                        // InvalidOperationException with no database error inside is not a lost
                        // race, so it reaches the catch below instead of being retried.
                        return i % 2 == 0 ? i : throw new InvalidOperationException("broken");
                    },
                    _ => true);
            }
            catch (InvalidOperationException)
            {
                return -1;
            }
        })));

        Assert.Equal(8, outcomes.Count(o => o == -1));
        var kept = state.WithTables(db => db.CatchRuns.Where(r => r.UserId == user.Id).Select(r => r.RunId).ToList());
        // Both sides need the same ordinal sort, because as text "run-10" comes before "run-2".
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "run-" + (i * 2)).Order(StringComparer.Ordinal), kept.Order(StringComparer.Ordinal));
    }

    // A user's document changed or made behind the unit's back between its read and its write (here in
    // the same attempt, which the retry then drops with everything else): the write must lose the race
    // and the request run again, never overwrite the row.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task InTransaction_UserDocumentWrittenMeanwhile_LosesTheRaceAndRunsAgain(bool existing)
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var state = host.State;
        var user = state.Register(null);
        if (existing)
        {
            // Storing the document first means the later write is an update of a known version;
            // without it the write is an insert, and the race is over the row's key.
            state.WithFeature<Tally>(user.Id, tally => tally.Count = 5);
        }

        var attempts = 0;
        await state.InTransactionAsync(
            () =>
            {
                attempts++;
                state.WithFeature<Tally>(user.Id, tally => tally.Count++);
                if (attempts == 1)
                {
                    // ExecuteSql turns the interpolated user id into a parameter, while the
                    // doubled braces become literal JSON braces. Raising "Version" in the update
                    // makes the version read by this attempt stale; the insert takes the key this
                    // attempt is about to use.
                    state.WithTables(db => existing
                        ? db.Database.ExecuteSql($"UPDATE user_features SET \"Json\" = '{{\"count\":40}}', \"Version\" = \"Version\" + 1 WHERE \"UserId\" = {user.Id}")
                        : db.Database.ExecuteSql($"INSERT INTO user_features (\"UserId\", \"Feature\", \"Json\", \"Version\") VALUES ({user.Id}, 'Tally', '{{\"count\":40}}', 1)"));
                }

                return Task.FromResult(attempts);
            },
            _ => true);

        Assert.Equal(2, attempts);
        // The raw write is dropped with the first attempt, so the second starts from the earlier
        // state: 5 + 1 = 6, or 0 + 1 = 1. A result of 41 would mean the dropped write had
        // survived.
        Assert.Equal(existing ? 6 : 1, state.WithFeature<Tally, int>(user.Id, tally => tally.Count));
    }

    [Fact]
    public async Task InTransaction_AFault_IsNotRunAgain()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var attempts = 0;

        // The type argument is written out because a lambda that only throws gives the compiler no
        // result type to infer.
        await Assert.ThrowsAsync<InvalidOperationException>(() => host.State.InTransactionAsync<int>(
            () =>
            {
                attempts++;
                throw new InvalidOperationException("broken");
            },
            _ => true));

        Assert.Equal(1, attempts);
    }

    [Theory]
    [InlineData(PostgresErrorCodes.UniqueViolation, true)]
    [InlineData(PostgresErrorCodes.SerializationFailure, true)]
    [InlineData(PostgresErrorCodes.DeadlockDetected, true)]
    [InlineData(PostgresErrorCodes.LockNotAvailable, true)]
    [InlineData(PostgresErrorCodes.QueryCanceled, false)]
    [InlineData(PostgresErrorCodes.ForeignKeyViolation, false)]
    [InlineData(PostgresErrorCodes.AdminShutdown, false)]
    public void IsLostRace_PostgresErrors(string sqlState, bool lost)
    {
        var error = new PostgresException("message", "ERROR", "ERROR", sqlState);

        Assert.Equal(lost, ServerState.IsLostRace(error));
        // Entity Framework wraps provider errors raised during a save, so the verdict must be the
        // same for the bare error and the wrapped one.
        Assert.Equal(lost, ServerState.IsLostRace(new DbUpdateException("save", error)));

        // As the provider's execution strategy hands a transient error on.
        Assert.Equal(lost, ServerState.IsLostRace(new InvalidOperationException("transient", new DbUpdateException("save", error))));
    }

    /// <summary>
    /// The primary code 19 covers every SQLite constraint failure, so the extended code decides:
    /// 1555 (primary key) and 2067 (unique) mean another writer got there first, while 787 (foreign
    /// key) does not. Code 5, a busy database, is not a lost race either.
    /// </summary>
    [Theory]
    [InlineData(19, 1555, true)]
    [InlineData(19, 2067, true)]
    [InlineData(19, 787, false)]
    [InlineData(5, 5, false)]
    public void IsLostRace_SqliteErrors(int code, int extended, bool lost) =>
        Assert.Equal(lost, ServerState.IsLostRace(new DbUpdateException("save", new SqliteException("message", code, extended))));

    [Fact]
    public void Postgres_LockWaitsEndOnTheServerBeforeTheCommandTimeout()
    {
        var options = new NpgsqlConnectionStringBuilder(ServerDatabase.Postgres("Host=/tmp;Username=orvio;Database=orvio").PostgresConnection);

        Assert.Contains("lock_timeout=", options.Options, StringComparison.Ordinal);
        // PostgreSQL reads a lock_timeout without a unit as milliseconds and Npgsql counts
        // CommandTimeout in seconds, hence the factor of 1000. The parse expects a bare number
        // ended by a space or the end of the options, so a value with a unit would fail here.
        Assert.True(int.Parse(options.Options!.Split("lock_timeout=")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) < options.CommandTimeout * 1000);
    }

    /// <summary>
    /// Serves as both the shared document and the per-user one. The raw SQL above spells out the
    /// feature name 'Tally' and the JSON key "count", so renaming the class or its property means
    /// changing that SQL too.
    /// </summary>
    public sealed class Tally
    {
        public int Count { get; set; }
    }
}
