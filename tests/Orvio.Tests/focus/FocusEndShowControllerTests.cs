/*
 * Checks the page shown after a focus round: which encouraging line fits the flower's days and
 * rounds, and that the page can be closed only after that line has been typed out. Flower builds
 * the input, with rounds counted through the real counter.
 */
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class FocusEndShowControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Every flower lives 7 days. Seven kept days give the ripe line, six with two rounds the
    /// nearly-there line, and four with two rounds the steady one.
    /// </summary>
    [Theory]
    [InlineData(7, 1, "恭喜您完成了一轮岚客之路，小花已成熟，可以收获啦")]
    [InlineData(4, 2, "稳稳的接近目标，一步一步，不着急，不着急")]
    [InlineData(6, 2, "距离目标越来越近了，这轮岚客路即将抵达终点")]
    [InlineData(1, 1, "恭喜岚客踏出了第一步")]
    [InlineData(2, 0, "小花茁壮成长，岚客的目标也越来越近")]
    [InlineData(3, 1, "小花生长状态良好，岚客当可谓一诺千金")]
    public void DescriptionFor_KeptDaysAndRoundsToday_PicksTheLine(int keepDays, int roundsToday, string expected)
    {
        var flower = Flower(keepDays, roundsToday);

        Assert.Equal(expected, FocusEndShowController.DescriptionFor(flower));
    }

    [Fact]
    public void Close_BeforeTheDescriptionIsOut_DoesNothingThenClosesOnce()
    {
        var closed = 0;
        FocusEndShowController sut = null!;
        var flower = Flower(3, 1);
        _harness.Run(() =>
        {
            sut = GlobalPrefabManager.Instance.OpenPage(FocusEndShowTemplate.Create()).GetComponent<FocusEndShowController>()!;
            sut.DataInit(flower, () => closed++);
        });
        _harness.Step();

        Assert.Equal(("第 三 天", "第1轮"), (sut.DayText.PlainText, sut.RoundText.PlainText));
        Assert.True(sut.FlowerLight.ActiveSelf);
        // The text is still being typed, so this close must be ignored and the callback not run.
        _harness.Run(sut.Close);
        Assert.Equal(0, closed);

        _harness.RunUntil(() => sut.IsCanClose, "the description typed out");
        _harness.Run(sut.Close);
        // A repeated close must not run the callback a second time.
        _harness.Run(sut.Close);
        _harness.RunFor(1);

        Assert.Equal(1, closed);
        Assert.True(sut.IsDestroyed);
        Assert.Equal("小花生长状态良好，岚客当可谓一诺千金", sut.Description.Label.PlainText);
    }

    private FlowerDomain Flower(int keepDays, int roundsToday)
    {
        var flower = new FlowerDomain { Id = "f" + keepDays + "x" + roundsToday, Title = "早起读书", LifeDay = 7, KeepDays = keepDays, Status = "Normal" };
        // Today's rounds go through IncreaseFocusTimesToday on the engine, as there is no round
        // count to set here.
        _harness.Run(() =>
        {
            for (var i = 0; i < roundsToday; i++)
            {
                flower.IncreaseFocusTimesToday();
            }
        });
        return flower;
    }
}
