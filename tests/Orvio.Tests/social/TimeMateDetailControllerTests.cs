/*
 * Opens the partner page on a MateBed and reads its texts back: for a new record, for one that
 * carries a summary from the server, and after the user leaves for the realm. The constructor
 * empties the yard and challenge data before each case, so the built summary counts from zero.
 * Each test puts its record into TimeMateManager.Instance before CreateSut, because the asserts
 * follow after a single engine step.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The partner page on the test engine: level, stats, the six property rows in their order, and the growth summary.</summary>
public sealed class TimeMateDetailControllerTests : IDisposable
{
    private readonly MateBed _bed = new();

    public TimeMateDetailControllerTests() => _bed.Harness.Run(() =>
    {
        YardManager.Instance.BaseData = [];
        ChallengeManager.Instance.BaseData = [];
    });

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_FreshPartner_ZeroOfSixtyAndLifeShowsOnlyItsUpper()
    {
        _bed.Harness.Run(() => TimeMateManager.Instance.BaseData = new TimeMateDomain());

        var sut = CreateSut();

        // The 60 comes from the record's default MaxProgress, since the test sets nothing on it.
        Assert.Equal(("vud的成长信息", "等级：0级 (0/60)", "乱斗排行：尚未挑战"), (sut.Title.Text, sut.LevelText.Text, sut.RunProgressText.Text));
        Assert.Equal(("0 ", "0", "0", "0 <size=-2>(时光晶石)"), (sut.BloodText.Text, sut.AttackText.Text, sut.DefenseText.Text, sut.PowerText.Text));
        var rows = sut.PropertiesParent.GetComponentsInChildren<TimeMatePropertyController>(includeInactive: true);
        Assert.Equal(["生命", "防御", "攻击", "命中", "闪避", "速度"], rows.Select(r => r.PropertyText.Text));
        // Life has no lower value, so the parent object of its lower text is switched off; the
        // other five rows hold zeros, which are shown as "0" and not hidden.
        Assert.Equal((true, false, "生命上限\n0\n"), (rows[0].UpperText.Owner.Parent!.ActiveSelf, rows[0].LowerText.Owner.Parent!.ActiveSelf, rows[0].TipText.Text));
        Assert.All(rows.Skip(1), r => Assert.Equal((true, true, "0", "0"), (r.UpperText.Owner.Parent!.ActiveSelf, r.LowerText.Owner.Parent!.ActiveSelf, r.UpperText.Text, r.LowerText.Text)));
        Assert.StartsWith("萌宠乱斗已胜利 <b>0</b> 场\n短期行动目标已种下 <b>0</b> 株\n", sut.RunTimeText.Text, StringComparison.Ordinal);
    }

    // The server's summary is shown as it is, empty too, and never as rich text.
    [Theory]
    [InlineData("")]
    [InlineData("已陪伴<b>3</b>天")]
    public void DataInit_SummaryFromTheServer_ShownInPlaceOfTheBuiltOne(string summary)
    {
        // Even an empty RunTimeText replaces the built summary; the first test, which leaves it
        // unset, gets the built one.
        _bed.Harness.Run(() => TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 3, Progress = 12, MaxProgress = 80, RunTimeText = summary });
        TimeMateManager.Instance.ArenaRank = 5;

        var sut = CreateSut();

        Assert.Equal(("等级：3级 (12/80)", "乱斗排行：第 5 名"), (sut.LevelText.Text, sut.RunProgressText.Text));
        Assert.Equal(Orvio.Engine.RichText.Escape(summary), sut.RunTimeText.Text);
        Assert.DoesNotContain("萌宠乱斗", sut.RunTimeText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void OpenTimeMateBattle_OpensTheRealmInPlaceOfThePage()
    {
        _bed.Harness.Run(() => TimeMateManager.Instance.BaseData = new TimeMateDomain());
        var sut = CreateSut();

        _bed.Harness.Run(sut.OpenTimeMateBattle);
        // One step is enough for the realm to be there, while the old page is only on its way out,
        // hence IsClosing.
        _bed.Harness.Step();

        Assert.True(sut.Popup!.IsClosing);
        Assert.Single(_bed.Pages<TreasureRangeController>());
    }

    private TimeMateDetailController CreateSut()
    {
        var page = _bed.Open<TimeMateDetailController>(GlobalPrefabEnum.TimeMateDetailPrefab);
        _bed.Harness.Step();
        return page;
    }
}
