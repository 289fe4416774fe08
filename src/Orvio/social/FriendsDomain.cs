namespace Orvio.Social;

/// <summary>Someone who joined through the user's invitations; every text is shown as the server formats it.</summary>
public class FriendsDomain : BaseDomain
{
    public string? Name { get; set; }

    public string? KeepDays { get; set; }

    public string? Yesterday { get; set; }

    public string? Status { get; set; }
}
