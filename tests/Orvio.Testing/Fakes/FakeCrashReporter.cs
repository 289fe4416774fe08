using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Records the reporter's set-up. Log messages reach subscribers only through
/// <see cref="RaiseLog"/> or, after <see cref="Forward"/>, from an engine log.
/// </summary>
public sealed class FakeCrashReporter : ICrashReporter
{
    public List<(string? Channel, string AppVersion, string? User, int StartDelayMs)> Configurations { get; } = [];

    public List<string?> Users { get; } = [];

    public List<string> StartedAppIds { get; } = [];

    public int LogSubscriberCount => LogMessageReceived?.GetInvocationList().Length ?? 0;

    public event Action<string, string, LogType>? LogMessageReceived;

    public void Configure(string? channel, string appVersion, string? user, int startDelayMs) =>
        Configurations.Add((channel, appVersion, user, startDelayMs));

    public void SetUser(string? user) => Users.Add(user);

    public void Start(string appId) => StartedAppIds.Add(appId);

    public void RaiseLog(string message, string stackTrace, LogType type) =>
        LogMessageReceived?.Invoke(message, stackTrace, type);

    /// <summary>Passes every message of <paramref name="log"/> on, as the real reporter does.</summary>
    public void Forward(EngineLog log) => log.MessageReceived += RaiseLog;
}
