/*
 * Checks the partner record's own sums without opening a page: the list of property rows, and the
 * attack and defence ranges made from WaveRange and the flat bonuses.
 */
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class TimeMateDomainTests : IDisposable
{
    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void GetProperties_FreshRecord_SixInTheirOrderLifeWithAnUpperOnly()
    {
        // BloodLower is set to 9 to prove that it is dropped: the row's Lower stays null, not 0.
        var properties = new TimeMateDomain { BloodUpper = 4, BloodLower = 9, SpeedLower = 2 }.GetProperties();

        Assert.Equal(
            [("生命", (int?)4, (int?)null), ("防御", 0, 0), ("攻击", 0, 0), ("命中", 0, 0), ("闪避", 0, 0), ("速度", 0, 2)],
            properties.Select(p => (p.Name, p.Upper, p.Lower)));
    }

    // The product is truncated toward zero before the bonus is added.
    [Theory]
    [InlineData(10, 55, 0, 0, 60, 49)]
    [InlineData(10, 55, 3, -1, 63, 48)]
    [InlineData(0, 7, 0, 0, 7, 7)]
    [InlineData(150, 10, 0, 0, 25, -5)]
    public void AttackRange_WaveAndBonus_TruncatedThenAdded(int wave, int attack, int upper, int lower, int high, int low)
    {
        // WaveRange is a percentage: 55 with 10 gives 60.5 and 49.5, cut to 60 and 49, then 63 and
        // 48 with bonuses 3 and -1. With 150 the low end is -5, as nothing stops it at zero.
        var mate = new TimeMateDomain { WaveRange = wave, Attack = attack, AttackUpper = upper, AttackLower = lower, Defense = attack, DefenseUpper = upper, DefenseLower = lower };

        Assert.Equal((high, low), (mate.GetAttackUpper(), mate.GetAttackLower()));
        Assert.Equal((high, low), (mate.GetDefenseUpper(), mate.GetDefenseLower()));
    }
}
