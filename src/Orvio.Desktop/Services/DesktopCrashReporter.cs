/*
 * Listens to the engine log from construction on and hands each message to its own subscribers,
 * then writes the serious ones to a JSON lines file. Writing begins only after Start; Configure
 * and SetUser supply the channel, version and user that go into each report. As messages may
 * arrive on any thread, these values and the started flag are shared under one lock.
 */
namespace Orvio.Desktop.Services;

/// <summary>
/// The crash reporter: every engine log message is passed on to <see cref="LogMessageReceived"/>
/// (which feeds the file log), and once started, errors, failed assertions and exceptions are
/// appended as JSON lines to reports/crashes.jsonl. Log messages come from any thread.
/// </summary>
public sealed class DesktopCrashReporter : ICrashReporter
{
    private readonly JsonLinesFile _file;
    /// <summary>
    /// Guards the channel, version, user and started flag.
    /// </summary>
    private readonly object _gate = new();
    private string? _channel;
    private string _appVersion = string.Empty;
    private string? _user;
    private bool _started;

    public DesktopCrashReporter(EngineLog log, JsonLinesFile file)
    {
        ArgumentNullException.ThrowIfNull(log);
        _file = file;
        log.MessageReceived += OnLog;
    }

    public event Action<string, string, LogType>? LogMessageReceived;

    public void Configure(string? channel, string appVersion, string? user, int startDelayMs)
    {
        lock (_gate)
        {
            _channel = channel;
            _appVersion = appVersion;
            _user = user;
        }
    }

    public void SetUser(string? user)
    {
        lock (_gate)
        {
            _user = user;
        }
    }

    public void Start(string appId)
    {
        lock (_gate)
        {
            _started = true;
        }

        _file.Append("start", w => w.WriteString("appId", appId));
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        // Raised before the filter and outside the lock, so subscribers get all log types, even
        // before Start, and may call SetUser without holding up other threads.
        LogMessageReceived?.Invoke(message, stackTrace, type);
        if (type is not (LogType.Error or LogType.Assert or LogType.Exception))
        {
            return;
        }

        string? channel, user;
        string version;
        // The values are copied together so that one report cannot mix old and new settings, and
        // the file is written after the lock is released.
        lock (_gate)
        {
            if (!_started)
            {
                return;
            }

            channel = _channel;
            user = _user;
            version = _appVersion;
        }

        _file.Append("report", w =>
        {
            w.WriteString("type", type.ToString());
            w.WriteString("message", message);
            w.WriteString("stack", stackTrace);
            w.WriteString("channel", channel);
            w.WriteString("appVersion", version);
            w.WriteString("user", user);
        });
    }
}
