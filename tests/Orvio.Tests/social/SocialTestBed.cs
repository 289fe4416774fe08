using System.Text.Json;
using Orvio.Core;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Social;

/// <summary>
/// A test engine whose server client talks to an in-process stub answering by path, online, for a
/// known user. The harness's phone (and so the app clock) reads 2026-12-27 09:00 in a zone of UTC+8.
/// </summary>
internal sealed class SocialTestBed : IDisposable
{
    public static readonly DateTime Now = new(2026, 12, 27, 9, 0, 0);

    private readonly Dictionary<string, Func<ApiCall, Task<HttpResponseMessage>>> _answers = new(StringComparer.Ordinal);

    public SocialTestBed()
    {
        Harness = new EngineHarness(webHandler: Api);
        Shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        RequestIdentity.Instance.UserId = () => "1234567890123456";
        Api.Respond = (call, _) => _answers.TryGetValue(call.Path, out var answer) ? answer(call) : Task.FromResult(ApiStub.Envelope(7003, "unknown path"));
    }

    public ApiStub Api { get; } = new();

    public EngineHarness Harness { get; }

    public RecordingShell Shell { get; }

    /// <summary>Answers <paramref name="path"/> with an envelope of that code and records (JSON text).</summary>
    public void Answer(string path, int code, string recordsJson = "null") =>
        _answers[path] = _ => Task.FromResult(ApiStub.Envelope(code, "服务器说", recordsJson));

    /// <summary>Answers <paramref name="path"/> with whatever the given task yields, when it does.</summary>
    public void Answer(string path, Func<ApiCall, Task<HttpResponseMessage>> answer) => _answers[path] = answer;

    public void Seed(string key, string json) => Assert.True(SaveStore.Instance.File.Save(key, json).Succeeded);

    /// <summary>What the save file holds under <paramref name="key"/>, read back as the store's type.</summary>
    public T Saved<T>(string key) =>
        JsonSerializer.Deserialize<T>(SaveStore.Instance.File.Load(key)!, JsonSettings.IgnoreJsonSettings)!;

    /// <summary>Starts <paramref name="work"/> on the engine and runs frames until it ends.</summary>
    public T Finish<T>(Func<Task<T>> work)
    {
        var task = Harness.Start(work);
        Api.RunUntil(Harness, () => task.IsCompleted, "the call to end");
        return task.GetAwaiter().GetResult();
    }

    public void RunFor(double seconds) => Api.RunFor(Harness, seconds);

    public IReadOnlyList<ApiCall> CallsTo(string path) => [.. Api.Calls.Where(c => c.Path == path)];

    public void Dispose() => Harness.Dispose();

    private sealed class OnlineProbe : INetworkProbe
    {
        public bool IsNetworkAvailable() => true;
    }
}
