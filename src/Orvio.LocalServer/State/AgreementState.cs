namespace Orvio.LocalServer.State;

/// <summary>A user's consent to the user terms and the privacy policy: when it was first given, and how often it was sent.</summary>
public sealed class AgreementState
{
    public DateTimeOffset? SignedAt { get; set; }

    public int SignedCount { get; set; }
}
