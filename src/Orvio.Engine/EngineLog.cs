using System.Diagnostics;

namespace Orvio.Engine;

/// <summary>
/// The engine's log. Every message is handed to <see cref="MessageReceived"/> subscribers
/// (the crash reporter's log callback, which feeds the file log). Safe to call from any thread.
/// </summary>
/// <remarks>
/// Until <see cref="TakeEarlyMessages"/> is called the log also keeps every message in memory
/// (at most <see cref="MaxEarlyMessages"/>), so the file log, attached once start-up is under
/// way, still records what happened before it: the save-file check, a damaged file set aside.
/// </remarks>
public sealed class EngineLog
{
    /// <summary>Messages kept before the file log takes them; later ones push out the oldest.</summary>
    public const int MaxEarlyMessages = 2000;

    // Listeners come and go on the main thread while any thread may be writing; writers read
    // the listener array without the lock, so only its swap and the early queue are locked.
    private readonly Lock _gate = new();
    private Action<string, string, LogType>[] _handlers = [];
    private Queue<EarlyMessage>? _early = new();
    private int _earlyDropped;

    /// <summary>The clock that stamps the messages kept early; the engine sets its phone clock.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Raised with the message, its stack trace and its kind.</summary>
    public event Action<string, string, LogType> MessageReceived
    {
        add
        {
            lock (_gate)
            {
                _handlers = [.. _handlers, value];
            }
        }
        remove
        {
            lock (_gate)
            {
                _handlers = [.. _handlers.Where(h => h != value)];
            }
        }
    }

    public void Info(string message) => Write(message, string.Empty, LogType.Log);

    public void Warning(string message) => Write(message, CurrentStack(), LogType.Warning);

    public void Error(string message) => Write(message, CurrentStack(), LogType.Error);

    public void Assert(string message) => Write(message, CurrentStack(), LogType.Assert);

    public void Exception(Exception exception) =>
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);

    /// <summary>
    /// The messages kept so far, oldest first, and how many were pushed out; from now on nothing
    /// is kept. Answers nothing on a second call.
    /// </summary>
    public (IReadOnlyList<EarlyMessage> Messages, int Dropped) TakeEarlyMessages()
    {
        lock (_gate)
        {
            var early = _early;
            _early = null;
            return early is null ? ([], 0) : ([.. early], _earlyDropped);
        }
    }

    public void Write(string message, string stackTrace, LogType type)
    {
        if (Volatile.Read(ref _early) is not null)
        {
            Keep(new EarlyMessage(Clock.GetUtcNow(), message, stackTrace, type));
        }

        var handlers = Volatile.Read(ref _handlers);
        foreach (var handler in handlers)
        {
            try
            {
                handler(message, stackTrace, type);
            }
            catch
            {
                // A broken log listener must never take the caller down with it.
            }
        }
    }

    private void Keep(EarlyMessage message)
    {
        lock (_gate)
        {
            if (_early is null)
            {
                return;
            }

            if (_early.Count >= MaxEarlyMessages)
            {
                _early.Dequeue();
                _earlyDropped++;
            }

            _early.Enqueue(message);
        }
    }

    private static string CurrentStack() => new StackTrace(2, false).ToString();
}

/// <summary>A message the log kept before the file log was attached, with the moment it was written.</summary>
public sealed record EarlyMessage(DateTimeOffset Time, string Message, string StackTrace, LogType Type);
