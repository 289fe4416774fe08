using System.Globalization;
using Orvio.Core;

namespace Orvio.Focus;

/// <summary>
/// A time flower: a goal planted in a pot of the garden and kept by one focus (or watering) a
/// day until it has been kept for <see cref="LifeDay"/> days. It is also the one type of focus
/// target: challenge rounds, teams, today's items and free timing reach the focus page as
/// transient flowers marked by their source id, without an <see cref="BaseDomain.Id"/>.
/// The day rules count calendar dates of the app clock; hours never matter.
/// </summary>
public class FlowerDomain : BaseDomain
{
    private const int DefaultHour = 10;
    private const int DefaultMinute = 30;

    private int _keepDays;

    public FlowerDomain()
    {
        Location = -1;
    }

    public string? Title { get; set; }

    /// <summary>The goal's series, given by the server; a goal planted again after its harvest keeps it.</summary>
    public string? SeriesCode { get; set; }

    /// <summary>The team of a flower planted for a team, or of a transient team target.</summary>
    public string? DaoRangeId { get; set; }

    public string? ChallengeRoundId { get; set; }

    public string? TodayFocusId { get; set; }

    /// <summary>Marks a transient free-timing target.</summary>
    public string? AtWillFocusId { get; set; }

    /// <summary>A <see cref="FlowerTypeEnum"/> member name.</summary>
    public string? FlowerType { get; set; }

    /// <summary>Kept days the flower needs to ripen.</summary>
    public int LifeDay { get; set; }

    /// <summary>Daily appointment "HH:mm"; null when the goal has no daily time.</summary>
    public string? AppointedTime { get; set; }

    /// <summary>Minutes of one focus on the goal; 0 is a check-in goal, kept without a focus page.</summary>
    public int ContinueMinutes { get; set; }

    /// <summary>The growing period's first day, given by the server; the minimum date until then.</summary>
    public DateTime StartDate { get; set; }

    /// <summary>Days kept so far; never negative.</summary>
    public int KeepDays
    {
        get => _keepDays;
        set => _keepDays = Math.Max(0, value);
    }

    public DateTime? LastKeepDateTime { get; set; }

    public DateTime? LastProtectDateTime { get; set; }

    /// <summary>Days lost (shown as regressions); given by the server.</summary>
    public int LoseDays { get; set; }

    public int HurtTimes { get; set; }

    /// <summary>Pot index 0 to 2; -1 for a flower in no pot.</summary>
    public int Location { get; set; }

    /// <summary>A <see cref="FlowerStatusEnum"/> member name.</summary>
    public string? Status { get; set; }

    /// <summary>Today's focus sessions on this garden flower; 0 for a transient target.</summary>
    public int GetFocusTimesToday() =>
        string.IsNullOrEmpty(Id) ? 0 : TodayLimitManager.Instance.GetTodaySubjectValueByKey(Id, SubjectSpaceKeyEnum.FocusTimesToday);

    public void IncreaseFocusTimesToday() => IncreaseToday(SubjectSpaceKeyEnum.FocusTimesToday);

    public void IncreaseAdsTimesToday() => IncreaseToday(SubjectSpaceKeyEnum.AdsTimesToday);

    /// <summary>The appointment's hour; 10 without an appointment (or one not written "HH:mm").</summary>
    public int GetHour() => ReadAppointment(0, DefaultHour);

    /// <summary>The appointment's minute; 30 without an appointment (or one not written "HH:mm").</summary>
    public int GetMinute() => ReadAppointment(1, DefaultMinute);

    /// <summary>Ripe: kept for its whole life length.</summary>
    public bool IsCanHarvest() => KeepDays >= LifeDay;

    public int GetLoseDays() => LoseDays;

    /// <summary>The flower still waits for today's keep.</summary>
    public bool IsNeedWater()
    {
        if (IsCanHarvest())
        {
            return false;
        }

        return LastKeepDateTime is not { } lastKeep || DaysSince(lastKeep) > 0;
    }

    /// <summary>The flower counts as kept today.</summary>
    public bool IsWaterToday()
    {
        if (IsCanHarvest())
        {
            return true;
        }

        return LastKeepDateTime is { } lastKeep && DaysSince(lastKeep) <= 0;
    }

    /// <summary>Days missed since the last keep; a flower never kept has missed every day since its start (not clamped).</summary>
    public int GetLoseDaysAfterLastKeep()
    {
        if (IsCanHarvest())
        {
            return 0;
        }

        return LastKeepDateTime is { } lastKeep ? Math.Max(0, DaysSince(lastKeep) - 1) : DaysSince(StartDate);
    }

    /// <summary>Days since the growing period began, whatever the flower's state.</summary>
    public int GoThroughDays() => DaysSince(StartDate);

    /// <summary>Whole calendar days from the date of <paramref name="time"/> to the app clock's date; negative when it lies ahead.</summary>
    internal static int DaysSince(DateTime time) => (TimeTools.GetSystemTime().Date - time.Date).Days;

    private void IncreaseToday(SubjectSpaceKeyEnum key)
    {
        if (!string.IsNullOrEmpty(Id))
        {
            TodayLimitManager.Instance.ChangeTodaySubjectValue(Id, key, 1);
        }
    }

    // The planting page always writes "HH:mm"; anything else falls back to the default rather than failing a page.
    private int ReadAppointment(int part, int fallback)
    {
        if (string.IsNullOrWhiteSpace(AppointedTime))
        {
            return fallback;
        }

        var pieces = AppointedTime.Split(':');
        return pieces.Length == 2 && int.TryParse(pieces[part], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : fallback;
    }
}
