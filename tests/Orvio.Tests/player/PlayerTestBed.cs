using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

/// <summary>
/// A test engine whose server client talks to an in-process stub, with a user (id
/// <see cref="UserId"/>) and a settings record in place, as after the start-up's first steps.
/// </summary>
internal sealed class PlayerTestBed : IDisposable
{
    public const string UserId = "1234567890";

    public PlayerTestBed(DateTimeOffset? phoneTime = null)
    {
        Harness = new EngineHarness(phoneTime, webHandler: Api);
        Shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
    }

    public ApiStub Api { get; } = new();

    public EngineHarness Harness { get; }

    public RecordingShell Shell { get; }

    public GlobalSettings Settings => GlobalSettingsManager.Instance.BaseData!;

    /// <summary>Every request answers success with these records (JSON as written).</summary>
    public void Reply(string recordsJson) => Reply(_ => recordsJson);

    public void Reply(Func<ApiCall, string> recordsJson) =>
        Api.Respond = (call, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: recordsJson(call)));

    /// <summary>Every request is refused with a code the client answers with a warning toast only.</summary>
    public void Refuse() => Api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(7000, "稍后再试"));

    /// <summary>Runs <paramref name="work"/> on the engine and frames until it ends; its result.</summary>
    public T Finish<T>(Func<Task<T>> work)
    {
        var task = Harness.Start(work);
        Api.RunUntil(Harness, () => task.IsCompleted, "the sync's answer", TimeSpan.FromSeconds(30));
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Seeds a store's value in the save file.</summary>
    public static void Seed(string key, string value) => Assert.True(SaveStore.Instance.File.Save(key, value).Succeeded);

    /// <summary>What the save file holds under the key (after the tick wrote it).</summary>
    public static string? ReadDisk(string key) => new SaveFile(SaveStore.Instance.File.FilePath).Load(key);

    public void Dispose() => Harness.Dispose();

    private sealed class OnlineProbe : INetworkProbe
    {
        public bool IsNetworkAvailable() => true;
    }
}
