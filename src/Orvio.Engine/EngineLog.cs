using System.Diagnostics;

namespace Orvio.Engine;

/// <summary>
/// The engine's log. Every message is handed to <see cref="MessageReceived"/> subscribers
/// (the crash reporter's log callback, which feeds the file log). Safe to call from any thread.
/// </summary>
public sealed class EngineLog
{
    // Listeners come and go on the main thread while any thread may be writing; writers read
    // the array without the lock, so only the swap is locked.
    private readonly Lock _gate = new();
    private Action<string, string, LogType>[] _handlers = [];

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

    public void Write(string message, string stackTrace, LogType type)
    {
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

    private static string CurrentStack() => new StackTrace(2, false).ToString();
}
