namespace Orvio.Social;

/// <summary>
/// The time partner as the server last described it. The focus page moves <see cref="Level"/> and
/// <see cref="Progress"/> between server updates: a level takes <see cref="MaxProgress"/> points.
/// </summary>
public class TimeMateDomain : BaseDomain
{
    /// <summary>Points per level when the server names none.</summary>
    public const int DefaultMaxProgress = 60;

    public int Level { get; set; }

    /// <summary>Points gathered toward the next level.</summary>
    public int Progress { get; set; }

    public int MaxProgress { get; set; } = DefaultMaxProgress;

    /// <summary>Spread of attack and defence, in percent.</summary>
    public int WaveRange { get; set; }

    public int Attack { get; set; }

    public int Defense { get; set; }

    public int Blood { get; set; }

    public int Power { get; set; }

    /// <summary>A ready growth summary from the server, when it sends one.</summary>
    public string? RunTimeText { get; set; }

    public int AttackUpper { get; set; }

    public int AttackLower { get; set; }

    public int DefenseUpper { get; set; }

    public int DefenseLower { get; set; }

    public int BloodUpper { get; set; }

    public int BloodLower { get; set; }

    public int HitUpper { get; set; }

    public int HitLower { get; set; }

    public int MissUpper { get; set; }

    public int MissLower { get; set; }

    public int SpeedUpper { get; set; }

    public int SpeedLower { get; set; }

    /// <summary>The six property lines in their fixed order; life has an upper value only.</summary>
    public List<TimeMatePropertyDomain> GetProperties() =>
    [
        new("生命", BloodUpper, null),
        new("防御", DefenseUpper, DefenseLower),
        new("攻击", AttackUpper, AttackLower),
        new("命中", HitUpper, HitLower),
        new("闪避", MissUpper, MissLower),
        new("速度", SpeedUpper, SpeedLower),
    ];

    public int GetAttackUpper() => Spread(Attack, 1) + AttackUpper;

    public int GetAttackLower() => Spread(Attack, -1) + AttackLower;

    public int GetDefenseUpper() => Spread(Defense, 1) + DefenseUpper;

    public int GetDefenseLower() => Spread(Defense, -1) + DefenseLower;

    // The product in double precision, truncated toward zero before the bonus is added.
    private int Spread(int value, int sign) => (int)Math.Truncate((1 + (sign * WaveRange / 100.0)) * value);
}
