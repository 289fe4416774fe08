/*
 * Checks the reward catalogue and what receiving a reward does to the player. FindByCode turns a
 * code name into a catalogue entry, and ReceiveItem takes that entry, changes a balance on
 * PlayerManager's BaseData and may write an activity line to MessageManager. The constructor
 * installs the shell and a fresh player before each test, so the expected balances count from
 * those starting values.
 */
using Orvio.Core;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class RewardItemManagerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public RewardItemManagerTests()
    {
        RecordingShell.Install();
        // The starting 1 and 2 reappear in the balance table below wherever a reward leaves them
        // alone; the other balances start at 0.
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = "1234567890123456", Nickname = "晚舟", TimeDews = 1, TimeWish = 2 };
    }

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData("TimeDew", "时光晶石", "枚")]
    [InlineData("Bonus", "岚客玉符", "枚")]
    [InlineData("TimeWish", "时光心愿", "张")]
    [InlineData("BloodUpper", "生命上限", "点")]
    public void FindByCode_CodeName_FindsItsEntry(string code, string title, string unit)
    {
        var entry = CreateSut().FindByCode(code);

        Assert.NotNull(entry);
        Assert.Equal((code, title, unit), (entry.Code.ToString(), entry.Title, entry.UnitDesc));
        Assert.Equal(Art.Coin(code).Key, entry.ImageSprite!.Key);
    }

    /// <summary>
    /// Only the exact name matches. Enum.TryParse alone would accept "0" and the name with a
    /// trailing space.
    /// </summary>
    [Theory]
    [InlineData("timedew")]
    [InlineData("TimeDew ")]
    [InlineData("0")]
    [InlineData("GoldenKey")]
    [InlineData(null)]
    public void FindByCode_NotExactlyACodeName_FindsNothing(string? code) =>
        Assert.Null(CreateSut().FindByCode(code));

    [Fact]
    public void Catalogue_EveryRewardCode_HasOneEntryWithItsOwnPicture()
    {
        var entries = CreateSut().RewardItemSo.RewardItemDomains;

        // Compares as a sequence, so a missing, doubled or misplaced entry fails, not just a wrong
        // count.
        Assert.Equal(Enum.GetValues<RewardCodeEnum>(), entries.Select(e => e.Code));
        Assert.All(entries, e =>
        {
            Assert.False(string.IsNullOrWhiteSpace(e.Title));
            Assert.False(string.IsNullOrWhiteSpace(e.UnitDesc));
            // The unknown-reward picture would mean that the code has no art of its own.
            Assert.NotEqual(Art.UnknownReward.Key, e.ImageSprite!.Key);
            Assert.InRange(e.Rate, 0f, 1f);
        });
    }

    /// <summary>
    /// After the amount come the six balances expected afterwards. TimeDew goes from 1 to 1 + 3 =
    /// 4, while TimeWish ends at 3 rather than 2 + 3, so it is not a plain addition. AttackUpper
    /// and SpeedLower touch none of the six.
    /// </summary>
    [Theory]
    [InlineData("TimeDew", 3, 4, 0, 0, 0, 0, 2)]
    [InlineData("Bonus", 3, 1, 3, 0, 0, 0, 2)]
    [InlineData("TimeSeed", 3, 1, 0, 3, 0, 0, 2)]
    [InlineData("Power", 3, 1, 0, 0, 3, 0, 2)]
    [InlineData("BonusFragment", 3, 1, 0, 0, 0, 3, 2)]
    [InlineData("TimeWish", 3, 1, 0, 0, 0, 0, 3)]
    [InlineData("AttackUpper", 3, 1, 0, 0, 0, 0, 2)]
    [InlineData("SpeedLower", 3, 1, 0, 0, 0, 0, 2)]
    public void ReceiveItem_Code_CreditsItsBalanceOnly(string code, int amount, int timeDews, int bonus, int timeSeed, int power, int fragments, int wishes)
    {
        var sut = CreateSut();

        sut.ReceiveItem(sut.FindByCode(code)!, amount, "收获小花");

        var user = PlayerManager.Instance.BaseData!;
        Assert.Equal(
            (timeDews, bonus, timeSeed, power, fragments, wishes),
            (user.TimeDews, user.Bonus, user.MyCurrentMonthTimeSeed, user.Power, user.BonusFragment, user.TimeWish));
    }

    /// <summary>
    /// A line needs both a reason that is not blank and a reward that changes a balance, so
    /// AttackUpper writes none even with a reason.
    /// </summary>
    [Theory]
    [InlineData("TimeDew", "收获小花", 1)]
    [InlineData("TimeDew", " ", 0)]
    [InlineData("AttackUpper", "收获小花", 0)]
    public void ReceiveItem_ReasonText_WritesOneActivityLineWhenCredited(string code, string doSomething, int lines)
    {
        var sut = CreateSut();

        sut.ReceiveItem(sut.FindByCode(code)!, 2, doSomething);

        Assert.Equal(lines, MessageManager.Instance.GetMessageTop37().Count);
    }

    private static RewardItemManager CreateSut() => RewardItemManager.Instance;
}
