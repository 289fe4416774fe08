using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Tests.Player;

/// <summary>The gold-jar winnings page: the placeholder, one row per win of the jar, and a reward code the catalogue lacks.</summary>
public sealed class TimeRewardDetailsControllerTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Open_NoWins_KeepsThePlaceholder()
    {
        _bed.Harness.Run(() => RewardWinningRecordManager.Instance.BaseData = [new RewardWinningRecordDomain { BizCode = "FlowerHarvest", RewardContent = "TimeDew,3;" }]);

        var page = Open();

        var only = Assert.Single(page.DetailParent.Children, c => !c.IsDestroyed);
        Assert.Equal(TimeRewardDetailsTemplate.EmptyText, only.GetComponent<DefaultTextController>()!.Text!.Text);
    }

    [Fact]
    public void Open_JarWins_PlaceholderGoneRowsWithTheirCellsAndTheUnknownCodeLogged()
    {
        _bed.Harness.Run(() => RewardWinningRecordManager.Instance.BaseData =
        [
            new RewardWinningRecordDomain { BizCode = "PranaBox", WinTime = new DateTime(2026, 12, 27, 21, 5, 9), RewardContent = "TimeDew,5;StarDust,1;Bonus,2;" },
            new RewardWinningRecordDomain { BizCode = "PranaBox", WinTime = new DateTime(2026, 12, 26, 8, 0, 0), RewardContent = "TimeWish,1;" },
        ]);

        var page = Open();

        var rows = page.DetailParent.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<TimeRewardDetailController>()).ToList();
        Assert.All(rows, Assert.NotNull);
        Assert.Equal(["2026-12-27 21:05:09", "2026-12-26 08:00:00"], rows.Select(r => r!.TimeText.Text));
        Assert.Equal([2, 1], rows.Select(r => r!.RewardParent.Children.Count));
        Assert.Contains(TimeRewardDetailController.UnknownRewardLog + "StarDust", _bed.Harness.Errors);
    }

    private TimeRewardDetailsController Open()
    {
        TimeRewardDetailsController page = null!;
        _bed.Harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(TimeRewardDetailsTemplate.Create(), null, true).GetComponent<TimeRewardDetailsController>()!);
        _bed.Harness.Step(2);
        return page;
    }
}
