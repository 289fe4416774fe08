using Orvio.Core;
using Orvio.Player;

namespace Orvio.Tests.Player;

public sealed class CoreStoreManagerTests : IDisposable
{
    private readonly PlayerTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // Goods: (kept days, tallies, wishes) needed; user: kept days, tallies, free tallies, wishes.
    [Theory]
    [InlineData(3, 50, 9, 3, 30, 20, 0, true)]
    [InlineData(3, 50, 9, 2, 30, 20, 0, false)]
    [InlineData(3, 50, 9, 3, 30, 19, 0, false)]
    [InlineData(3, 100, 2, 5, 10, 0, 2, true)]
    [InlineData(3, 100, 2, 5, 10, 0, 1, false)]
    [InlineData(0, int.MaxValue, int.MaxValue, 0, int.MaxValue, int.MaxValue, 0, true)]
    public void IsExistUserCanBuy_Table_NeedsDaysAndEitherTalliesOrWishes(
        int keepDaysLimit, int bonusLimit, int timeWishLimit, int keepDays, int bonus, int bonusFree, int timeWish, bool expected)
    {
        var sut = CreateSut();
        sut.BaseData =
        [
            new CoreStoreDomain { Id = "far", KeepDaysLimit = 999, BonusLimit = 0, TimeWishLimit = 0 },
            new CoreStoreDomain { Id = "g1", KeepDaysLimit = keepDaysLimit, BonusLimit = bonusLimit, TimeWishLimit = timeWishLimit },
        ];
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = PlayerTestBed.UserId, KeepDays = keepDays, Bonus = bonus, BonusFree = bonusFree, TimeWish = timeWish };

        Assert.Equal(expected, sut.IsExistUserCanBuy());
    }

    [Fact]
    public void IsExistUserCanBuy_EmptyOrUnloadedStoreOrNoUser_IsFalse()
    {
        var sut = CreateSut();
        PlayerManager.Instance.BaseData = new PlayerDomain { KeepDays = 99, Bonus = 99, TimeWish = 99 };
        Assert.False(sut.IsExistUserCanBuy());

        sut.BaseData = [];
        Assert.False(sut.IsExistUserCanBuy());

        sut.BaseData = [new CoreStoreDomain()];
        Assert.True(sut.IsExistUserCanBuy());
        PlayerManager.Instance.BaseData = null;
        Assert.False(sut.IsExistUserCanBuy());
    }

    private static CoreStoreManager CreateSut() => CoreStoreManager.Instance;
}
