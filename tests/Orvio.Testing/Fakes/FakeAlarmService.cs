using Orvio.Engine;

namespace Orvio.Testing;

public sealed class FakeAlarmService : IAlarmService
{
    /// <summary>Scripted by the test; true by default.</summary>
    public bool CanShowAndSetAlarms { get; set; } = true;

    public List<AlarmRequest> Alarms { get; } = [];

    public void SetRepeatingAlarm(AlarmRequest request) => Alarms.Add(request);
}
