namespace Orvio.Engine;

/// <summary>A repeating alarm for the system's alarm clock.</summary>
/// <param name="Hour">Hour of the day, 0 to 23.</param>
/// <param name="Minutes">Minute of the hour, 0 to 59.</param>
/// <param name="Label">The message the alarm shows.</param>
/// <param name="Days">The weekdays it rings on.</param>
/// <param name="Vibrate">Whether it vibrates as well.</param>
/// <param name="SkipUi">Set it without showing the alarm clock's own screen.</param>
public sealed record AlarmRequest(
    int Hour,
    int Minutes,
    string Label,
    IReadOnlyList<DayOfWeek> Days,
    bool Vibrate,
    bool SkipUi);
