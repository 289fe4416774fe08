namespace Orvio.Core;

/// <summary>The steps of the 60-second sync, in the order a pass runs them.</summary>
public enum RepeatSyncStepEnum
{
    /// <summary>The server-time sync.</summary>
    ServerTime = 0,

    /// <summary>The user's balances.</summary>
    PlayerBalances = 1,

    /// <summary>The mail.</summary>
    Mail = 2,

    /// <summary>The time partner.</summary>
    TimeMate = 3,
}
