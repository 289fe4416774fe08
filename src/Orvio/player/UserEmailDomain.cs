namespace Orvio.Player;

/// <summary>One mail of the inbox: from the server (perhaps with rewards attached) or a notice the program wrote.</summary>
public class UserEmailDomain : BaseDomain
{
    /// <summary>The owner's id as the server sends it; never read.</summary>
    public string? UserId { get; set; }

    /// <summary>The member name of an <see cref="EmailTypeEnum"/>.</summary>
    public string? EmailType { get; set; }

    public string? Title { get; set; }

    public string? Content { get; set; }

    /// <summary>The attached rewards, a reward string; blank for none.</summary>
    public string? Rewards { get; set; }

    /// <summary>The attached rewards have been received.</summary>
    public bool HasGet { get; set; }

    public bool HasRead { get; set; }

    public bool HasReward() => !string.IsNullOrWhiteSpace(Rewards);

    /// <summary>Nothing is left to receive: no rewards, or they were received.</summary>
    public bool IsGet() => !HasReward() || HasGet;
}
