using Orvio.Core;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>
/// What the focus beds share: a test engine whose server client talks to an in-process stub
/// routed by path (every other request an empty success), the shell in place, message boxes and
/// toasts recorded, a user and settings loaded.
/// </summary>
internal abstract class StubApiBed : IDisposable
{
    private readonly Dictionary<string, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>>> _routes = new(StringComparer.Ordinal);

    /// <param name="settings">Makes the settings to load; they need the engine, so they are made after it.</param>
    /// <param name="register">Registers the popups the bed needs, after the shell is installed.</param>
    /// <param name="frame">The length of a frame (default 1/60 s); a hidden window's host ticks far less often.</param>
    protected StubApiBed(string userId, Func<GlobalSettings> settings, DateTimeOffset? phoneTime = null, Action? register = null, TimeSpan? frame = null)
    {
        Harness = new EngineHarness(phoneTime: phoneTime, frame: frame, webHandler: Api);
        Harness.Run(() =>
        {
            ShellBootstrap.Install();
            register?.Invoke();
        });
        Shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = userId };
        GlobalSettingsManager.Instance.BaseData = settings();
        Api.Respond = (call, cancel) => _routes.TryGetValue(call.Path, out var route) ? route(call, cancel) : Task.FromResult(ApiStub.Envelope(6000, recordsJson: "{}"));
    }

    public ApiStub Api { get; } = new();

    public EngineHarness Harness { get; }

    public RecordingShell Shell { get; }

    public GlobalSettings Settings => GlobalSettingsManager.Instance.BaseData!;

    /// <summary>The form of a request as the server reads it.</summary>
    public static Dictionary<string, string> Form(ApiCall call) => ApiCall.Pairs(call.BodyText).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    public IEnumerable<ApiCall> CallsTo(string path) => Api.Calls.Where(c => c.Path == path);

    /// <summary>Answers <paramref name="path"/> with success and these records.</summary>
    public void Reply(string path, Func<ApiCall, string> recordsJson) =>
        _routes[path] = (call, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: recordsJson(call)));

    public void Reply(string path, string recordsJson) => Reply(path, _ => recordsJson);

    public void Route(string path, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>> answer) => _routes[path] = answer;

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 10) =>
        Api.RunUntil(Harness, condition, what, TimeSpan.FromSeconds(maxSeconds));

    public void RunFor(double seconds) => Api.RunFor(Harness, seconds);

    public void Dispose() => Harness.Dispose();
}
