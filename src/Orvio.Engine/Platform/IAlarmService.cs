namespace Orvio.Engine;

/// <summary>
/// The system's alarm clock. An alarm once set belongs to the alarm clock: the program never
/// changes or removes it. The permission to set alarms is asked through
/// <see cref="IPermissionService"/>. A desktop keeps the alarms and rings them while the program
/// runs. Main thread only.
/// </summary>
public interface IAlarmService
{
    /// <summary>Whether an alarm clock is there that can both list and set alarms.</summary>
    bool CanShowAndSetAlarms { get; }

    /// <summary>Asks the alarm clock to add the alarm; nothing is reported back.</summary>
    void SetRepeatingAlarm(AlarmRequest request);
}
