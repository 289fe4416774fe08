namespace Orvio.Social;

/// <summary>One side of a partner battle as the server describes it.</summary>
public sealed class TimeMateSimpleDomain
{
    /// <summary>The owner's user id, which chooses the partner's picture.</summary>
    public string? UserId { get; set; }

    public int Level { get; set; }

    /// <summary>The owner's display name: outside input.</summary>
    public string? Name { get; set; }

    /// <summary>Life points at the start of the battle.</summary>
    public int Blood { get; set; }

    /// <summary>The text shown under the side.</summary>
    public string? Props { get; set; }
}
