using System.Security.Cryptography;
using System.Text.Json;
using Orvio.LocalServer.Protocol;

namespace Orvio.LocalServer.State;

/// <summary>
/// Accounts and sessions of the stand-in. Requests arrive on many threads at once, so every read and
/// change goes through one lock and callers only ever see copies.
/// </summary>
public sealed class ServerState
{
    /// <summary>Older sessions of a user stay valid for a while so requests in flight during a re-login still pass.</summary>
    public const int MaxSessionsPerUser = 4;

    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const int CodeLength = 8;
    private const int IdLength = 16;

    private static readonly JsonSerializerOptions _fileJsonOptions = new(Envelope.JsonOptions) { WriteIndented = true };

    private readonly Lock _gate = new();
    private readonly Lock _saveGate = new();
    private readonly Dictionary<string, UserRecord> _users = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _shared = new();
    private Dictionary<string, JsonElement> _sharedData = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly TimeSpan? _inactiveUserLifetime;
    private bool _changed;

    public ServerState(TimeProvider time, TimeSpan? inactiveUserLifetime)
    {
        _time = time;
        _inactiveUserLifetime = inactiveUserLifetime;
    }

    public int UserCount
    {
        get
        {
            lock (_gate)
            {
                return _users.Count;
            }
        }
    }

    /// <summary>
    /// Registration. With a social-login code the account bound to it is answered (a new bound account the
    /// first time); without one a new anonymous account is made.
    /// </summary>
    public UserRecord Register(string? socialCode)
    {
        lock (_gate)
        {
            var now = _time.GetUtcNow();
            if (!string.IsNullOrWhiteSpace(socialCode))
            {
                var bound = _users.Values.FirstOrDefault(u => string.Equals(u.SocialCode, socialCode, StringComparison.Ordinal));
                if (bound is { Expired: false })
                {
                    bound.LastActiveTime = now;
                    return bound.Copy();
                }

                // An ended account gives its social login up to the new one.
                if (bound is not null)
                {
                    bound.SocialCode = null;
                }
            }

            var user = new UserRecord
            {
                Id = NewUniqueId(),
                Code = NewUniqueCode(),
                SocialCode = string.IsNullOrWhiteSpace(socialCode) ? null : socialCode,
                CreateTime = now,
                UpdateTime = now,
                LastActiveTime = now,
            };
            _users.Add(user.Id, user);
            _changed = true;
            return user.Copy();
        }
    }

    /// <summary>A copy of the user when it exists and has not expired; marks it active.</summary>
    public UserRecord? FindLiveUser(string id)
    {
        lock (_gate)
        {
            if (!_users.TryGetValue(id, out var user) || CheckExpired(user))
            {
                return null;
            }

            // Activity alone is not worth a save; it is written with the next real change or at shutdown.
            user.LastActiveTime = _time.GetUtcNow();
            return user.Copy();
        }
    }

    /// <summary>The id of the user with this share code, or null.</summary>
    public string? FindUserIdByCode(string code)
    {
        lock (_gate)
        {
            return _users.Values.FirstOrDefault(u => string.Equals(u.Code, code, StringComparison.Ordinal))?.Id;
        }
    }

    public UserRecord? FindUser(string id)
    {
        lock (_gate)
        {
            return _users.TryGetValue(id, out var user) ? user.Copy() : null;
        }
    }

    /// <summary>Ends the account as the server's expiry would: its logins are refused from now on.</summary>
    public void Expire(string id)
    {
        lock (_gate)
        {
            if (_users.TryGetValue(id, out var user) && !user.Expired)
            {
                MarkExpired(user);
            }
        }
    }

    public Session OpenSession(string userId)
    {
        var credentials = CredentialIssuer.Issue();
        lock (_gate)
        {
            if (!_users.ContainsKey(userId))
            {
                throw new InvalidOperationException("No such user.");
            }

            var session = new Session(credentials.Token, userId, credentials.SigningHeader, credentials.SigningValue, _time.GetUtcNow());
            _sessions.Add(session.Token, session);

            var stale = _sessions.Values
                .Where(s => s.UserId == userId)
                .OrderByDescending(s => s.CreateTime)
                .Skip(MaxSessionsPerUser)
                .Select(s => s.Token)
                .ToList();
            foreach (var token in stale)
            {
                _sessions.Remove(token);
            }

            return session;
        }
    }

    public Session? FindSession(string token)
    {
        lock (_gate)
        {
            return _sessions.GetValueOrDefault(token);
        }
    }

    public T Read<T>(string userId, Func<UserRecord, T> read)
    {
        lock (_gate)
        {
            return read(_users[userId].Copy());
        }
    }

    public void Update(string userId, Action<UserRecord> change)
    {
        lock (_gate)
        {
            var user = _users[userId];
            change(user);
            user.UpdateTime = _time.GetUtcNow();
            _changed = true;
        }
    }

    /// <summary>
    /// Reads or changes one feature's state of a user under the state's lock. The feature object is
    /// made on first use (its constructor holds the feature's starting content) and saved with the
    /// state; <paramref name="use"/> must not hand out references into it.
    /// </summary>
    public TResult WithFeature<TFeature, TResult>(string userId, Func<TFeature, TResult> use)
        where TFeature : class, new()
    {
        lock (_gate)
        {
            var user = _users[userId];
            var feature = Live<TFeature>(user.LiveFeatures, user.Features);
            var result = use(feature);
            _changed = true;
            return result;
        }
    }

    public void WithFeature<TFeature>(string userId, Action<TFeature> change)
        where TFeature : class, new() =>
        WithFeature<TFeature, bool>(userId, feature =>
        {
            change(feature);
            return true;
        });

    /// <summary>The same for state every user shares (seeded content such as public teams or goods).</summary>
    public TResult WithShared<TShared, TResult>(Func<TShared, TResult> use)
        where TShared : class, new()
    {
        lock (_gate)
        {
            var shared = Live<TShared>(_shared, _sharedData);
            var result = use(shared);
            _changed = true;
            return result;
        }
    }

    public void WithShared<TShared>(Action<TShared> change)
        where TShared : class, new() =>
        WithShared<TShared, bool>(shared =>
        {
            change(shared);
            return true;
        });

    /// <summary>Writes the state when it changed since the last save. The file is replaced whole, never half-written.</summary>
    public void SaveIfChanged(string path)
    {
        lock (_saveGate)
        {
            StateDocument document;
            lock (_gate)
            {
                if (!_changed)
                {
                    return;
                }

                document = Snapshot();
                _changed = false;
            }

            try
            {
                Write(path, document);
            }
            catch
            {
                lock (_gate)
                {
                    _changed = true;
                }

                throw;
            }
        }
    }

    /// <summary>Writes the whole state, changed or not (shutdown: last-active times are saved too).</summary>
    public void Save(string path)
    {
        lock (_saveGate)
        {
            StateDocument document;
            lock (_gate)
            {
                document = Snapshot();
                _changed = false;
            }

            Write(path, document);
        }
    }

    /// <summary>A missing file is an empty state; a file that cannot be read stops the start rather than being overwritten.</summary>
    public static ServerState Load(string? path, TimeProvider time, TimeSpan? inactiveUserLifetime)
    {
        var state = new ServerState(time, inactiveUserLifetime);
        if (path is null || !File.Exists(path))
        {
            return state;
        }

        StateDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<StateDocument>(File.ReadAllText(path), Envelope.JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"State file '{path}' is not valid: {e.Message}", e);
        }

        state._sharedData = new Dictionary<string, JsonElement>(document?.Shared ?? [], StringComparer.Ordinal);
        foreach (var user in document?.Users ?? [])
        {
            if (user is null || user.Id.Length <= 9 || !state._users.TryAdd(user.Id, user))
            {
                throw new InvalidDataException($"State file '{path}' holds a missing, short or repeated user id.");
            }
        }

        return state;
    }

    private bool CheckExpired(UserRecord user)
    {
        if (user.Expired)
        {
            return true;
        }

        // Only anonymous accounts are temporary; a bound social login keeps its account.
        if (_inactiveUserLifetime is { } lifetime && user.SocialCode is null && _time.GetUtcNow() - user.LastActiveTime > lifetime)
        {
            MarkExpired(user);
            return true;
        }

        return false;
    }

    private void MarkExpired(UserRecord user)
    {
        user.Expired = true;
        user.UpdateTime = _time.GetUtcNow();
        _changed = true;
        var tokens = _sessions.Values.Where(s => s.UserId == user.Id).Select(s => s.Token).ToList();
        foreach (var token in tokens)
        {
            _sessions.Remove(token);
        }
    }

    private StateDocument Snapshot()
    {
        foreach (var user in _users.Values)
        {
            Store(user.LiveFeatures, user.Features);
        }

        Store(_shared, _sharedData);
        return new StateDocument
        {
            Users = [.. _users.Values.OrderBy(u => u.CreateTime).Select(u => u.Copy())],
            Shared = new Dictionary<string, JsonElement>(_sharedData, StringComparer.Ordinal),
        };
    }

    private static T Live<T>(Dictionary<Type, object> live, Dictionary<string, JsonElement> stored)
        where T : class, new()
    {
        if (live.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var made = stored.TryGetValue(typeof(T).Name, out var json)
            ? json.Deserialize<T>(Envelope.JsonOptions) ?? new T()
            : new T();
        live[typeof(T)] = made;
        return made;
    }

    private static void Store(Dictionary<Type, object> live, Dictionary<string, JsonElement> stored)
    {
        foreach (var (type, value) in live)
        {
            stored[type.Name] = JsonSerializer.SerializeToElement(value, type, Envelope.JsonOptions);
        }
    }

    private static void Write(string path, StateDocument document)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var temporary = full + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(document, _fileJsonOptions));
        File.Move(temporary, full, overwrite: true);
    }

    // Ids are the only proof of identity /login asks for, so they are drawn at random, never counted up.
    private string NewUniqueId()
    {
        while (true)
        {
            var id = RandomNumberGenerator.GetString("123456789", 1) + RandomNumberGenerator.GetString("0123456789", IdLength - 1);
            if (!_users.ContainsKey(id))
            {
                return id;
            }
        }
    }

    private string NewUniqueCode()
    {
        while (true)
        {
            var code = RandomNumberGenerator.GetString(CodeAlphabet, CodeLength);
            if (!_users.Values.Any(u => u.Code == code))
            {
                return code;
            }
        }
    }
}
