namespace Orvio.Testing;

/// <summary>How <see cref="FakeRewardedVideoService"/> answers a load.</summary>
public enum FakeAdLoadOutcome
{
    /// <summary>Delivered, then cached: ready to show.</summary>
    Cached = 0,

    /// <summary>Delivered but never cached.</summary>
    LoadedOnly = 1,

    /// <summary>The load fails with the scripted code and message.</summary>
    Failed = 2,

    /// <summary>No answer until the test delivers one.</summary>
    Held = 3,
}
