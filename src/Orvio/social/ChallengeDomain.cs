using Orvio.Focus;

namespace Orvio.Social;

/// <summary>
/// One round of a challenge as the user sees it. The server decides every value; the program
/// carries them, and its JSON form is also the body of the create and edit requests. Both
/// statuses travel as member names and are compared exactly.
/// </summary>
public class ChallengeDomain : BaseDomain
{
    /// <summary>The creator's user id; the current user's id makes the user the manager.</summary>
    public string? ManagerId { get; set; }

    /// <summary>The challenge (the series of rounds).</summary>
    public string? ChallengeId { get; set; }

    public string? ChallengeRoundId { get; set; }

    /// <summary>The round's number as shown.</summary>
    public string? RoundNo { get; set; }

    /// <summary>The challenge's share code.</summary>
    public string? Code { get; set; }

    public string? Title { get; set; }

    public string? Brief { get; set; }

    /// <summary>Focus minutes a day; 0 means no limit.</summary>
    public int ContinueMinutes { get; set; }

    public int WaitDays { get; set; }

    /// <summary>The challenge's length in days.</summary>
    public int FightDays { get; set; }

    public int DelayDays { get; set; }

    public int RepeatTimes { get; set; }

    /// <summary>The deposit in jade tallies.</summary>
    public int AdmissionFee { get; set; }

    public int Participants { get; set; }

    public int Winners { get; set; }

    /// <summary>The prize pool in jade tallies.</summary>
    public int Jackpot { get; set; }

    /// <summary>The user's kept days in the round.</summary>
    public int Progress { get; set; }

    /// <summary>The announced reward in jade tallies; 0 until announced.</summary>
    public int PreReward { get; set; }

    public DateTime StartDate { get; set; }

    /// <summary>The round's last day; it ends at that day's midnight.</summary>
    public DateTime EndDate { get; set; }

    public bool AllowOpen { get; set; }

    public bool HasOpen { get; set; }

    /// <summary>A <see cref="ChallengeUserStatusEnum"/> member name.</summary>
    public string? UserStatus { get; set; }

    /// <summary>A <see cref="ChallengeRoundStatusEnum"/> member name.</summary>
    public string? Status { get; set; }

    /// <summary>
    /// The round as a transient focus target: its kept days of its fight days and its minutes,
    /// marked by the round's id; shown as kept today (phone clock) when a focus on it already
    /// counted today.
    /// </summary>
    public FlowerDomain CovertToFlower() => new()
    {
        Title = Title,
        KeepDays = Progress,
        LifeDay = FightDays,
        ContinueMinutes = ContinueMinutes,
        ChallengeRoundId = Id,
        LastKeepDateTime = TargetCounters.FocusedToday(Id) ? TimeTools.GetPhoneTime() : null,
    };
}
