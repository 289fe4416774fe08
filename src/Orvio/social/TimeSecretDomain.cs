namespace Orvio.Social;

/// <summary>One listed time secret: its text ("key", outside input) and when it was written ("value").</summary>
public class TimeSecretDomain : BaseDomain
{
    public string? Key { get; set; }

    public DateTime Value { get; set; }
}
