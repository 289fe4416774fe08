namespace Orvio.Core;

/// <summary>
/// The reward codes the server grants. Reward strings and replies name them by member name,
/// compared exactly; 6 to 17 are the time partner's attribute rewards.
/// </summary>
public enum RewardCodeEnum
{
    /// <summary>Time crystals (时光晶石).</summary>
    TimeDew = 0,

    /// <summary>Jade tallies (玉符).</summary>
    Bonus = 1,

    /// <summary>Time seeds (时光火种).</summary>
    TimeSeed = 2,

    /// <summary>One time wish (时光心愿).</summary>
    TimeWish = 3,

    /// <summary>Action points (岚客勋章).</summary>
    Power = 4,

    /// <summary>Jade tally fragments (玉符碎片).</summary>
    BonusFragment = 5,

    AttackUpper = 6,
    AttackLower = 7,
    DefenseUpper = 8,
    DefenseLower = 9,
    BloodUpper = 10,
    BloodLower = 11,
    HitUpper = 12,
    HitLower = 13,
    MissUpper = 14,
    MissLower = 15,
    SpeedUpper = 16,
    SpeedLower = 17,
}
