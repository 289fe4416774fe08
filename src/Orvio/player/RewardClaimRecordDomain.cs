namespace Orvio.Player;

/// <summary>One claim of a won real-goods reward, with the mailing details it was sent to.</summary>
public class RewardClaimRecordDomain : BaseDomain
{
    public DateTime ClaimTime { get; set; }

    public string? Phone { get; set; }

    /// <summary>The id of the won-reward record claimed.</summary>
    public string? LinkRecordId { get; set; }

    public string? Addressee { get; set; }

    public string? Address { get; set; }
}
