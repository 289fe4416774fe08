namespace Orvio.Player;

/// <summary>The boards that earn rewards by rank; travels as the member name.</summary>
public enum RewardConfigBizCodeEnum
{
    /// <summary>The time-seed boards.</summary>
    TimeSeedRank = 0,

    /// <summary>A team's monthly members board.</summary>
    DaoRangeMonthRank = 1,

    RunnerMonthRank = 2,

    /// <summary>The exploration's all-time board; the arena boards use it too.</summary>
    RunnerTotalRank = 3,

    MateLevelRank = 4,
}
