/*
 * Pins which of five growth stages a flower is in: none gives 0, the stage then climbs with the
 * kept days, and it reaches 5 after six days or once the kept days equal the flower's life.
 */
using Orvio.Focus;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class FlowerStageTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void CalculateFlowerStageIndex_NoFlower_IsZero() => Assert.Equal(0, FlowerStage.CalculateFlowerStageIndex(null));

    /// <summary>
    /// Three and five kept days both stay at stage 4. A life of 0 or 2 days is matched by equally
    /// few kept days, so those rows jump to 5 early.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 1)]
    [InlineData(1, 7, 2)]
    [InlineData(2, 7, 3)]
    [InlineData(3, 7, 4)]
    [InlineData(5, 7, 4)]
    [InlineData(6, 7, 5)]
    [InlineData(6, 30, 5)]
    [InlineData(0, 0, 5)]
    [InlineData(2, 2, 5)]
    public void CalculateFlowerStageIndex_KeptDays_PicksTheStage(int keepDays, int lifeDay, int stage) =>
        Assert.Equal(stage, FlowerStage.CalculateFlowerStageIndex(new FlowerDomain { KeepDays = keepDays, LifeDay = lifeDay }));
}
