namespace Orvio.Testing;

/// <summary>How <see cref="FakeRewardedVideoService"/> plays a show.</summary>
public enum FakeAdShowOutcome
{
    /// <summary>Shown, reward verified, closed.</summary>
    Finished = 0,

    /// <summary>Shown, skipped, closed; no reward.</summary>
    Skipped = 1,

    /// <summary>Shown, playback failed, closed; no reward.</summary>
    PlaybackFailed = 2,

    /// <summary>The show fails at once; no close follows.</summary>
    ShowFailed = 3,

    /// <summary>No answer until the test delivers one.</summary>
    Held = 4,
}
