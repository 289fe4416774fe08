namespace Orvio.Engine;

/// <summary>
/// The crash reporter. Besides collecting crashes it hands every engine log message to
/// <see cref="LogMessageReceived"/>, which feeds the program's file log. A desktop appends its
/// reports as JSON lines to a file in the data folder.
/// </summary>
public interface ICrashReporter
{
    /// <summary>
    /// Configures the reporter before <see cref="Start"/>: install channel, program version,
    /// user and how long after start it begins reporting. The user is a one-way hash of the
    /// user id, never the id itself.
    /// </summary>
    void Configure(string? channel, string appVersion, string? user, int startDelayMs);

    /// <summary>The user the reports name (a one-way hash of the user id).</summary>
    void SetUser(string? user);

    /// <summary>Starts the reporter with its application id; once per run.</summary>
    void Start(string appId);

    /// <summary>
    /// Each engine log message: its text, its stack trace and its kind. Engine logging is
    /// allowed from any thread, so this may be raised on any thread: a handler keeps its queue
    /// thread-safe.
    /// </summary>
    event Action<string, string, LogType> LogMessageReceived;
}
