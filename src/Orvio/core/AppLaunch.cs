namespace Orvio.Core;

/// <summary>What the host starts the application with: where this run talks to and how it leaves.</summary>
public sealed record AppLaunch
{
    /// <summary>The API host (scheme, host, port, no trailing slash); null: the build's.</summary>
    public string? ApiHost { get; init; }

    /// <summary>The two time sites of the server-time sync; null: the build's.</summary>
    public string? FirstTimeSiteUrl { get; init; }

    public string? SecondTimeSiteUrl { get; init; }

    /// <summary>The user terms and the privacy policy pages; null: the build's.</summary>
    public string? UserPolicyUrl { get; init; }

    public string? PrivacyPolicyUrl { get; init; }

    /// <summary>Leaves the program the way the host's platform does (closing the window); null: the engine only quits.</summary>
    public Action? Quit { get; init; }
}
