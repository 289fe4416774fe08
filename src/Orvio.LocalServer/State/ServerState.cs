using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.State;

/// <summary>
/// Accounts, sessions and every feature's state, in the database. Inside a request every call
/// joins the request's one transaction (see <see cref="RequestTransaction"/>); a call from
/// outside a request (tests, fault injection) runs in a transaction of its own. Nothing is kept
/// in this process's memory, so several servers can share one PostgreSQL database.
/// </summary>
public sealed class ServerState
{
    /// <summary>
    /// Runs the lookups and writes of a login once, in a transaction that is rolled back, so the first
    /// player after a start does not wait for the queries to be compiled.
    /// </summary>
    internal void Warm()
    {
        using var uow = UnitOfWork.Begin(Database);
        _ = uow.Db.FindUser("0");
        _ = uow.Db.IdTaken("0");
        _ = uow.Db.CodeTaken("0");
        _ = uow.Db.Sessions.Find("0");
        _ = uow.Db.SessionsBeyond("0", MaxSessionsPerUser - 1);
        _ = uow.Feature<UserGameState>("0");
        _ = uow.Db.SharedFeatures.Find("0");

        // Writes too, so the update pipeline is built; the transaction is rolled back.
        uow.Db.Users.Add(new UserRow { Id = "0", Code = "0" });
        uow.Db.Sessions.Add(new SessionRow { TokenHash = "0", UserId = "0" });
        uow.Db.UserFeatures.Add(new UserFeatureRow { UserId = "0", Feature = "0", Json = "{}" });
        uow.Db.SaveChanges();
    }

    /// <summary>Older sessions of a user stay valid for a while so requests in flight during a re-login still pass.</summary>
    public const int MaxSessionsPerUser = 4;

    /// <summary>
    /// A transaction that lost a race on the same rows runs again for as long as this budget
    /// lasts (the client gives up after 9 s). A count of attempts would not do: every round
    /// lets one contender through, so a burst larger than the count failed its tail.
    /// </summary>
    internal static readonly TimeSpan RetryBudget = TimeSpan.FromSeconds(7);

    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const int CodeLength = 8;
    private const int IdLength = 16;

    // Activity is stamped at most this often, so reading requests do not write every time.
    private static readonly TimeSpan _activityGranularity = TimeSpan.FromHours(1);

    private readonly AsyncLocal<UnitOfWork?> _current = new();

    // Every guarded request runs it. Compiled once per server, not once per process: a compiled
    // query keeps the provider of its first context, and a test process runs both providers.
    private readonly Func<OrvioDbContext, string, LoginRows?> _loginQuery = EF.CompileQuery((OrvioDbContext db, string hash) =>
        // One statement: the session and its user, read without tracking.
        db.Sessions.AsNoTracking()
            .Where(s => s.TokenHash == hash)
            .Join(db.Users.AsNoTracking(), s => s.UserId, u => u.Id, (s, u) => new LoginRows(s, u))
            .FirstOrDefault());
    private readonly TimeProvider _time;
    private readonly TimeSpan? _inactiveUserLifetime;

    internal ServerState(ServerDatabase database, TimeProvider time, TimeSpan? inactiveUserLifetime)
    {
        Database = database;
        _time = time;
        _inactiveUserLifetime = inactiveUserLifetime;
    }

    internal ServerDatabase Database { get; }

    public int UserCount => Run(uow => uow.Db.Users.Count());

    /// <summary>
    /// Registration. With a social-login code the account bound to it is answered (a new bound account the
    /// first time); without one a new anonymous account is made.
    /// </summary>
    public UserRecord Register(string? socialCode) => Run(uow =>
    {
        var db = uow.Db;
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var social = string.IsNullOrWhiteSpace(socialCode) ? null : socialCode;
        if (social is not null)
        {
            var bound = db.Users.SingleOrDefault(u => u.SocialCode == social);
            if (bound is { Expired: false })
            {
                bound.LastActiveMs = now;
                return ToRecord(bound);
            }

            // An ended account gives its social login up to the new one.
            if (bound is not null)
            {
                bound.SocialCode = null;
                db.SaveChanges();
            }
        }

        var user = new UserRow
        {
            Id = NewUniqueId(db),
            Code = NewUniqueCode(db),
            SocialCode = social,
            CreateTimeMs = now,
            UpdateTimeMs = now,
            LastActiveMs = now,
        };
        db.Users.Add(user);
        return ToRecord(user);
    });

    /// <summary>The user when it exists and has not expired; marks it active.</summary>
    public UserRecord? FindLiveUser(string id) => Run(uow =>
    {
        var user = uow.Db.FindUser(id);
        if (user is null || CheckExpired(uow.Db, user))
        {
            return null;
        }

        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        if (now - user.LastActiveMs >= (long)_activityGranularity.TotalMilliseconds)
        {
            user.LastActiveMs = now;
        }

        return ToRecord(user);
    });

    /// <summary>The id of the user with this share code, or null.</summary>
    public string? FindUserIdByCode(string code) =>
        Run(uow => uow.Db.Users.Where(u => u.Code == code).Select(u => u.Id).FirstOrDefault());

    public UserRecord? FindUser(string id) => Run(uow => uow.Db.FindUser(id) is { } user ? ToRecord(user) : null);

    /// <summary>Ends the account as the server's expiry would: its logins are refused from now on.</summary>
    public void Expire(string id) => Run(uow =>
    {
        if (uow.Db.FindUser(id) is { Expired: false } user)
        {
            MarkExpired(uow.Db, user);
        }

        return true;
    });

    public Session OpenSession(string userId)
    {
        var credentials = CredentialIssuer.Issue();
        return Run(uow =>
        {
            var db = uow.Db;
            if (db.FindUser(userId) is null)
            {
                throw new InvalidOperationException("No such user.");
            }

            var now = _time.GetUtcNow();
            var stale = db.SessionsBeyond(userId, MaxSessionsPerUser - 1);
            db.Sessions.RemoveRange(stale);
            db.Sessions.Add(new SessionRow
            {
                TokenHash = HashToken(credentials.Token),
                UserId = userId,
                SigningHeader = credentials.SigningHeader,
                SigningValue = credentials.SigningValue,
                CreateTimeMs = now.ToUnixTimeMilliseconds(),
            });
            return new Session(credentials.Token, userId, credentials.SigningHeader, credentials.SigningValue, now);
        });
    }

    /// <summary>
    /// The guard's check of a login, outside any request transaction (on SQLite outside the
    /// writer's turn), on its own connection, which sees committed data. It decides only whether
    /// a request may go on; once-only rules and balances are read again inside the transaction.
    /// The session is null when the token names none; the user is null when it is gone or expired.
    /// A user whose lifetime ran out goes through <see cref="FindLiveUser"/> in a transaction of
    /// its own, since that writes; one whose activity stamp is due is stamped by the request's
    /// transaction (<see cref="StampActivity"/>).
    /// </summary>
    internal (Session? Session, UserRecord? User, bool ActivityDue) FindLogin(string token)
    {
        LoginRows? found;
        using (var db = Database.Contexts.CreateDbContext())
        {
            found = _loginQuery(db, HashToken(token));
        }

        if (found is null)
        {
            return (null, null, false);
        }

        var row = found.Session;
        var session = new Session(token, row.UserId, row.SigningHeader, row.SigningValue, DateTimeOffset.FromUnixTimeMilliseconds(row.CreateTimeMs));
        var user = found.User;
        if (user.Expired)
        {
            return (session, null, false);
        }

        var now = _time.GetUtcNow();
        var stampDue = now.ToUnixTimeMilliseconds() - user.LastActiveMs >= (long)_activityGranularity.TotalMilliseconds;
        var lifetimeOver = _inactiveUserLifetime is { } lifetime && user.SocialCode is null
            && now - DateTimeOffset.FromUnixTimeMilliseconds(user.LastActiveMs) > lifetime;
        return lifetimeOver ? (session, FindLiveUser(user.Id), false) : (session, ToRecord(user), stampDue);
    }

    /// <summary>
    /// Marks the user active, when the stamp is due, in the request's own transaction: a
    /// transaction of its own would cost SQLite's writer a turn and a flush of its own.
    /// </summary>
    internal void StampActivity(string userId) => Run(uow =>
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var due = now - (long)_activityGranularity.TotalMilliseconds;
        // Plain SQL both databases read alike: a LINQ update is translated again every time.
        uow.Db.Database.ExecuteSql($"UPDATE users SET \"LastActiveMs\" = {now} WHERE \"Id\" = {userId} AND \"LastActiveMs\" <= {due}");
        return true;
    });

    public Session? FindSession(string token) => Run(uow =>
        uow.Db.Sessions.Find(HashToken(token)) is { } row
            ? new Session(token, row.UserId, row.SigningHeader, row.SigningValue, DateTimeOffset.FromUnixTimeMilliseconds(row.CreateTimeMs))
            : null);

    public T Read<T>(string userId, Func<UserRecord, T> read) => Run(uow => read(ToRecord(RequireUser(uow.Db, userId))));

    public void Update(string userId, Action<UserRecord> change) => Run(uow =>
    {
        var row = RequireUser(uow.Db, userId);
        var user = ToRecord(row);
        change(user);
        user.CopyEditableTo(row);
        row.UpdateTimeMs = _time.GetUtcNow().ToUnixTimeMilliseconds();
        return true;
    });

    /// <summary>
    /// Reads or changes one feature's state of a user. The feature object is made on first use
    /// (its constructor holds the feature's starting content) and written back with the
    /// transaction when it changed; <paramref name="use"/> must not hand out references into it.
    /// </summary>
    public TResult WithFeature<TFeature, TResult>(string userId, Func<TFeature, TResult> use)
        where TFeature : class, new() =>
        Run(uow => use(uow.Feature<TFeature>(userId)));

    public void WithFeature<TFeature>(string userId, Action<TFeature> change)
        where TFeature : class, new() =>
        WithFeature<TFeature, bool>(userId, feature =>
        {
            change(feature);
            return true;
        });

    /// <summary>The same for state every user shares (seeded content such as public teams or goods).</summary>
    public TResult WithShared<TShared, TResult>(Func<TShared, TResult> use)
        where TShared : class, new() =>
        Run(uow => use(uow.Feature<TShared>(null)));

    public void WithShared<TShared>(Action<TShared> change)
        where TShared : class, new() =>
        WithShared<TShared, bool>(shared =>
        {
            change(shared);
            return true;
        });

    /// <summary>
    /// On PostgreSQL, makes the requests of one user take turns for the rest of the transaction,
    /// so a burst from one client queues instead of failing on each other's versions and running
    /// again. Correctness never rests on it (the versions and unique keys do that); SQLite's one
    /// writer already takes turns.
    /// </summary>
    internal void TakeUserTurn(string userId) => Run(uow =>
    {
        if (!Database.IsSqlite)
        {
            var key = BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(userId)), 0);
            uow.Db.Database.ExecuteSql($"SELECT pg_advisory_xact_lock({key})");
        }

        return true;
    });

    /// <summary>The tables themselves, for the once-only records and queries; in the same transaction.</summary>
    public TResult WithTables<TResult>(Func<OrvioDbContext, TResult> use) => Run(uow => use(uow.Db));

    /// <summary>
    /// Runs a request inside one transaction: committed when <paramref name="work"/> gives an
    /// answer, rolled back when it throws, and run again from the start when it lost a race on
    /// the same rows (a version or a unique key) to another request.
    /// </summary>
    internal async Task<T> InTransactionAsync<T>(Func<Task<T>> work, Func<T, bool> commit)
    {
        var started = Stopwatch.GetTimestamp();
        for (var attempt = 1; ; attempt++)
        {
            using var uow = await UnitOfWork.BeginAsync(Database);
            _current.Value = uow;
            try
            {
                var result = await work();
                if (commit(result))
                {
                    await uow.CommitAsync();
                }

                return result;
            }
            catch (Exception e) when (IsLostRace(e) && Backoff(attempt, started) is { } pause)
            {
                await Task.Delay(pause);
            }
            finally
            {
                _current.Value = null;
            }
        }
    }

    /// <summary>
    /// How long to wait before running a lost transaction again, or null when the budget is
    /// spent. The pause grows with the attempts and is drawn at random, so contenders spread out.
    /// </summary>
    internal static TimeSpan? Backoff(int attempt, long started)
    {
        var left = RetryBudget - Stopwatch.GetElapsedTime(started);
        if (left <= TimeSpan.Zero)
        {
            return null;
        }

        var ceiling = Math.Min(2 << Math.Min(attempt, 6), 100);
        var pause = TimeSpan.FromMilliseconds(Random.Shared.Next(1, ceiling + 1));
        return pause < left ? pause : left;
    }

    /// <summary>True for the errors that mean another transaction changed the same rows first.</summary>
    internal static bool IsLostRace(Exception e) => e switch
    {
        DbUpdateConcurrencyException => true,
        DbUpdateException { InnerException: { } inner } => IsLostRace(inner),

        // Npgsql's execution strategy wraps the errors it counts as transient (a serialization
        // failure, a deadlock, a lock wait that ran out) in an InvalidOperationException.
        InvalidOperationException { InnerException: { } inner } => IsLostRace(inner),
        // A lock wait that ran out (lock_timeout, see ServerDatabase) means a queue of contenders: take a turn again.
        PostgresException p => p.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.SerializationFailure
            or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.LockNotAvailable,
        SqliteException s => s.SqliteErrorCode == 19 && s.SqliteExtendedErrorCode is 1555 or 2067,
        _ => false,
    };

    private T Run<T>(Func<UnitOfWork, T> work)
    {
        if (_current.Value is { } uow)
        {
            return work(uow);
        }

        var started = Stopwatch.GetTimestamp();
        for (var attempt = 1; ; attempt++)
        {
            using var alone = UnitOfWork.Begin(Database);
            try
            {
                var result = work(alone);
                alone.Commit();
                return result;
            }
            catch (Exception e) when (IsLostRace(e) && Backoff(attempt, started) is { } pause)
            {
                Thread.Sleep(pause);
            }
        }
    }

    private static UserRow RequireUser(OrvioDbContext db, string userId) =>
        db.FindUser(userId) ?? throw new InvalidOperationException("No such user.");

    private bool CheckExpired(OrvioDbContext db, UserRow user)
    {
        if (user.Expired)
        {
            return true;
        }

        // Only anonymous accounts are temporary; a bound social login keeps its account.
        if (_inactiveUserLifetime is { } lifetime && user.SocialCode is null
            && _time.GetUtcNow() - DateTimeOffset.FromUnixTimeMilliseconds(user.LastActiveMs) > lifetime)
        {
            MarkExpired(db, user);
            return true;
        }

        return false;
    }

    private void MarkExpired(OrvioDbContext db, UserRow user)
    {
        user.Expired = true;
        user.UpdateTimeMs = _time.GetUtcNow().ToUnixTimeMilliseconds();
        db.Sessions.RemoveRange(db.Sessions.Where(s => s.UserId == user.Id));
    }

    /// <summary>Sessions are found by a hash of the token: the database never holds a token that would log in.</summary>
    internal static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    internal static UserRecord ToRecord(UserRow row)
    {
        var record = new UserRecord
        {
            CreateTime = DateTimeOffset.FromUnixTimeMilliseconds(row.CreateTimeMs),
            UpdateTime = DateTimeOffset.FromUnixTimeMilliseconds(row.UpdateTimeMs),
            LastActiveTime = DateTimeOffset.FromUnixTimeMilliseconds(row.LastActiveMs),
        };
        row.CopyAllTo(record);
        return record;
    }

    // Ids are the only proof of identity /login asks for, so they are drawn at random, never counted up.
    // Two registrations drawing the same id or code meet the unique key and run again.
    private static string NewUniqueId(OrvioDbContext db)
    {
        while (true)
        {
            var id = RandomNumberGenerator.GetString("123456789", 1) + RandomNumberGenerator.GetString("0123456789", IdLength - 1);
            if (!db.IdTaken(id))
            {
                return id;
            }
        }
    }

    private static string NewUniqueCode(OrvioDbContext db)
    {
        while (true)
        {
            var code = RandomNumberGenerator.GetString(CodeAlphabet, CodeLength);
            if (!db.CodeTaken(code))
            {
                return code;
            }
        }
    }

    private sealed record LoginRows(SessionRow Session, UserRow User);
}
