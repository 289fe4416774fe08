using Orvio.Focus;

namespace Orvio.Social;

/// <summary>
/// One team. The server keeps the members and counts; the program keeps copies of the user's own
/// teams and of the public ones. Its JSON form is also the body of the create and edit requests.
/// </summary>
public class DaoRangeDomain : BaseDomain
{
    /// <summary>Kept days a team shows as a focus target, of <see cref="TargetLifeDay"/>.</summary>
    public const int TargetKeepDays = 2;

    public const int TargetLifeDay = 7;

    /// <summary>The creator's user id; the current user's id makes the user the manager.</summary>
    public string? ManagerId { get; set; }

    /// <summary>The manager's display name.</summary>
    public string? Manager { get; set; }

    /// <summary>The share code, compared exactly.</summary>
    public string? Code { get; set; }

    public string? Title { get; set; }

    public string? Brief { get; set; }

    /// <summary>Minutes of one team session; 0 means no limit.</summary>
    public int ContinueMinutes { get; set; }

    public int ParticipantCount { get; set; }

    public int VitalValue { get; set; }

    public int Level { get; set; }

    /// <summary>The level label of the detail popup.</summary>
    public string? LevelStr { get; set; }

    /// <summary>The short level tag of the tiles.</summary>
    public string? LevelShortStr { get; set; }

    /// <summary>The manager lets the team be listed publicly.</summary>
    public bool AllowOpen { get; set; }

    /// <summary>The server found the conditions for public listing met.</summary>
    public bool HasOpen { get; set; }

    public string? Status { get; set; }

    /// <summary>
    /// The team as a transient focus target: 2 of 7 kept days and the team's minutes, marked by
    /// the team's id; shown as kept today (phone clock) when a focus on it already counted today.
    /// </summary>
    public FlowerDomain CovertToFlower() => new()
    {
        Title = Title,
        KeepDays = TargetKeepDays,
        LifeDay = TargetLifeDay,
        ContinueMinutes = ContinueMinutes,
        DaoRangeId = Id,
        LastKeepDateTime = TargetCounters.FocusedToday(Id) ? TimeTools.GetPhoneTime() : null,
    };
}
