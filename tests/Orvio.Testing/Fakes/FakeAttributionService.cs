using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Attribution as a test scripts it. Install data is answered at once with
/// <see cref="InstallData"/> unless <see cref="AnswerAtOnce"/> is off; held requests wait for
/// <see cref="AnswerInstallData"/>. <see cref="RaiseWakeUp"/> plays a wake-up link.
/// </summary>
public sealed class FakeAttributionService : IAttributionService
{
    private readonly Queue<TaskCompletionSource<InstallData?>> _held = new();

    public bool IsReady { get; set; } = true;

    public List<(string? AdvertisingId, bool AdsEnabled)> Configurations { get; } = [];

    public int InitializeCount { get; private set; }

    public List<TimeSpan> InstallDataRequests { get; } = [];

    public InstallData? InstallData { get; set; }

    public bool AnswerAtOnce { get; set; } = true;

    /// <summary>Every effect point with a copy of its extras as they were when reported.</summary>
    public List<(string Name, long Value, IReadOnlyDictionary<string, string> Extras)> EffectPoints { get; } = [];

    public int RegisterReports { get; private set; }

    public List<(string ShareCode, string Platform)> ShareReports { get; } = [];

    public int WakeUpSubscriberCount => WakeUp?.GetInvocationList().Length ?? 0;

    public event Action<InstallData>? WakeUp;

    public void Configure(string? advertisingId, bool adsEnabled) => Configurations.Add((advertisingId, adsEnabled));

    public void Initialize() => InitializeCount++;

    public Task<InstallData?> RequestInstallDataAsync(TimeSpan timeout)
    {
        InstallDataRequests.Add(timeout);
        if (AnswerAtOnce)
        {
            return Task.FromResult(InstallData);
        }

        var answer = new TaskCompletionSource<InstallData?>();
        _held.Enqueue(answer);
        return answer.Task;
    }

    /// <summary>Answers the oldest held install-data request.</summary>
    public void AnswerInstallData(InstallData? data)
    {
        if (!_held.TryDequeue(out var answer))
        {
            throw new InvalidOperationException("No install-data request is waiting for an answer.");
        }

        answer.SetResult(data);
    }

    public void RaiseWakeUp(InstallData data) => WakeUp?.Invoke(data);

    public void ReportEffectPoint(string name, long value, IReadOnlyDictionary<string, string> extras) =>
        EffectPoints.Add((name, value, new Dictionary<string, string>(extras)));

    public void ReportRegister() => RegisterReports++;

    public void ReportShare(string shareCode, string platform) => ShareReports.Add((shareCode, platform));
}
