using Orvio.Core;

namespace Orvio.Focus;

/// <summary>
/// One item of today's focus list. Whether it is done today is not stored here: it is today's
/// focus counter of its id, so done marks start afresh every day while the items stay.
/// </summary>
public class TodayFocusDomain : BaseDomain
{
    // What a focus on a today item is made of: 2 of 7 kept days and 25 minutes.
    private const int TargetKeepDays = 2;
    private const int TargetLifeDay = 7;
    private const int TargetMinutes = 25;

    /// <summary>The item's text; a blank item counts nowhere.</summary>
    public string? Info { get; set; }

    /// <summary>App clock when a focus on the item last completed; the minimum date until then.</summary>
    public DateTime LastRunTime { get; set; }

    /// <summary>Today's completed focus sessions on the item.</summary>
    public int GetFocusTimesToday() =>
        string.IsNullOrEmpty(Id) ? 0 : TodayLimitManager.Instance.GetTodaySubjectValueByKey(Id, SubjectSpaceKeyEnum.FocusTimesToday);

    /// <summary>
    /// A transient focus target for the item, never put into the garden. It carries today's keep
    /// (on the phone's clock, as every converted target does) when the item was focused on today.
    /// </summary>
    public FlowerDomain CovertToFlower() => new()
    {
        TodayFocusId = Id,
        Title = Info,
        KeepDays = TargetKeepDays,
        LifeDay = TargetLifeDay,
        ContinueMinutes = TargetMinutes,
        LastKeepDateTime = GetFocusTimesToday() > 0 ? TimeTools.GetPhoneTime() : null,
    };
}
