namespace Orvio.Social;

/// <summary>One round of a challenge's history (the id is the round's); the list comes newest first, so its first item is the latest round.</summary>
public class ChallengeHistoryItemDomain : BaseDomain
{
    /// <summary>The round's number as shown.</summary>
    public string? RoundNo { get; set; }

    public int Participants { get; set; }

    public int Winners { get; set; }

    /// <summary>The prize pool in jade tallies.</summary>
    public int Jackpot { get; set; }

    /// <summary>The announced reward in jade tallies; 0 until announced.</summary>
    public int PreReward { get; set; }

    public DateTime StartDate { get; set; }

    public DateTime EndDate { get; set; }

    /// <summary>A <see cref="ChallengeRoundStatusEnum"/> member name.</summary>
    public string? Status { get; set; }
}
